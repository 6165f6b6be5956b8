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
BenchmarkSwitcher.FromAssembly(typeof(SpriteDump).Assembly).Run(args);
