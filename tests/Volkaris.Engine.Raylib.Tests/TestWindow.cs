using Raylib_cs;
using Volkaris.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Volkaris.Engine.Raylib.Tests;

/// <summary>The test classes that draw share one window: Raylib keeps one window per process.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<TestWindow>
{
    public const string Name = "window";
}

/// <summary>One small window for every class that draws, with a scene renderer.</summary>
public sealed class TestWindow : IDisposable
{
    public const int Width = 320;
    public const int Height = 200;

    public TestWindow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeWindow.Open(Width, Height, "renderer test");
        Log = new MemoryLogger();
        Glyphs = new UiTextureCache();
        Renderer = new SceneRenderer(Log, Glyphs);
    }

    public MemoryLogger? Log { get; }
    public UiTextureCache? Glyphs { get; }
    public SceneRenderer? Renderer { get; }

    /// <summary>Draws one frame of <paramref name="scene"/> over a black background and reads it back, top row first (with this window's renderer unless another is given).</summary>
    public Image Capture(Scene.Scene scene, SceneRenderer? renderer = null)
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        (renderer ?? Renderer)!.Draw(scene, Width, Height);
        var image = RL.LoadImageFromScreen();
        RL.EndDrawing();
        return image;
    }

    public void Dispose()
    {
        if (Renderer is null) return;
        Renderer.Dispose();
        Glyphs!.Dispose();
        RL.CloseWindow();
    }
}
