using BenchmarkDotNet.Running;
using Volkaris.Benchmarks;

if (args is ["--dump-sprites", var directory])
{
    SpriteDump.WriteAll(directory);
    return;
}
if (args is ["--render-mix", var mixDirectory])
{
    MixPreview.WriteAll(mixDirectory);
    return;
}
if (args is ["--dump-text", var textDirectory])
{
    TextDump.Write(textDirectory);
    return;
}
if (args is ["--draw-crowd", .. var drawArgs])
{
    var seconds = drawArgs.Length > 0 ? float.Parse(drawArgs[0], System.Globalization.CultureInfo.InvariantCulture) : 20f;
    CrowdDrawRun.Run(seconds, drawArgs.Length > 2 ? int.Parse(drawArgs[1]) : 1600, drawArgs.Length > 2 ? int.Parse(drawArgs[2]) : 1000);
    return;
}
if (args is ["--draw-menu", .. var menuArgs])
{
    var seconds = menuArgs.Length > 0 ? float.Parse(menuArgs[0], System.Globalization.CultureInfo.InvariantCulture) : 10f;
    MenuDrawRun.Run(seconds, menuArgs.Length > 2 ? int.Parse(menuArgs[1]) : 1600, menuArgs.Length > 2 ? int.Parse(menuArgs[2]) : 1000);
    return;
}
if (args is ["--squad-scale", .. var sizes])
{
    SquadScaleRun.Run(sizes.Length > 0 ? Array.ConvertAll(sizes, int.Parse) : [10, 40, 100, 400, 2000]);
    return;
}
if (args is ["--count-menu-draws"])
{
    var (nodes, quads, drawCalls) = MenuFrameBenchmarks.MenuDrawCounts();
    Console.WriteLine($"Main menu at 1600x1000: {nodes} nodes, {quads} quads in {drawCalls} draw calls");
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(SpriteDump).Assembly).Run(args);
