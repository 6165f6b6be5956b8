using BenchmarkDotNet.Running;
using Volkaris.Benchmarks;

if (args is ["--dump-sprites", var directory])
{
    SpriteDump.WriteAll(directory);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(SpriteDump).Assembly).Run(args);
