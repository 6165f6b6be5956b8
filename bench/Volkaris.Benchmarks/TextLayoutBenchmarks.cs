using System.Numerics;
using BenchmarkDotNet.Attributes;
using Volkaris.Engine.Text;

namespace Volkaris.Benchmarks;

/// <summary>What laying out a menu text costs when it changes, when it does not, and with best fit.</summary>
[MemoryDiagnoser]
public class TextLayoutBenchmarks
{
    // Two texts of a menu card that alternate, as a price does after a purchase.
    private static readonly string[] Texts = ["武器升级：冲锋枪 → 步枪\n价格 1200 金币", "武器升级：步枪 → 霰弹枪\n价格 2400 金币"];
    private static readonly Vector2 Card = new(520, 120);

    private readonly TextLayout layout = new();
    private TextLayoutSettings settings;
    private TextLayoutSettings bestFit;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        var font = new FontLibrary().CreateFont(32, "Microsoft YaHei", "SimHei", "Noto Sans CJK SC", "Arial", "Droid Sans Fallback");
        settings = new TextLayoutSettings(font, 33) { Alignment = TextAlignment.MiddleLeft, LineSpacing = 0.9f, RasterScale = 1.25f };
        bestFit = settings with { BestFit = true, MinSize = 24, MaxSize = 52 };
        // Glyphs are rasterised once per run; the benchmarks measure the layout that follows.
        foreach (var text in Texts)
        {
            layout.Update(text, Card, settings);
            layout.Update(text, Card, bestFit);
        }
    }

    [Benchmark(Baseline = true)]
    public int ChangedText() => Lay(settings);

    [Benchmark]
    public int ChangedTextWithBestFit() => Lay(bestFit);

    [Benchmark]
    public bool UnchangedText() => layout.Update(Texts[0], Card, settings);

    private int Lay(in TextLayoutSettings layoutSettings)
    {
        layout.Update(Texts[next ^= 1], Card, layoutSettings);
        return layout.Quads.Length;
    }
}
