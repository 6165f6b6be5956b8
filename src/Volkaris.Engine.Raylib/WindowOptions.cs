namespace Volkaris.Engine.Raylib;

public sealed record WindowOptions(
    int Width = 1600,
    int Height = 1000,
    bool FullScreen = false,
    string Title = "Volkaris",
    MultisamplingMode Multisampling = MultisamplingMode.Auto);
