/*
 * Checks that the interface renderer reuses its overlay drawing while nothing changes and redraws
 * it in the very frame after a change. Each test puts one panel on an overlay canvas, draws whole
 * frames into the shared test window, and compares the pixels read back with the running count in
 * OverlayRedraws. The count alone would miss a stale picture, and the pixels alone would miss
 * needless redraws.
 */
using System.Numerics;
using Raylib_cs;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Ui;
using RL = Raylib_cs.Raylib;

namespace Volkaris.Engine.Raylib.Tests;

/// <summary>The overlay canvases are drawn into their texture again only when something on them changed.</summary>
[Collection(WindowCollection.Name)]
public sealed class OverlayCacheTests(TestWindow window) : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly UiRenderer ui = new();

    private UiImage Panel(Vector2 position, Engine.Color color)
    {
        var canvas = UiCanvas.AddTo(host.Scene.CreateNode("Canvas"), UiCanvasMode.Overlay);
        var panel = canvas.Root.CreateChild("Panel");
        panel.Place(position, new Vector2(120f, 80f));
        var image = panel.Node.AddComponent<UiImage>();
        image.Color = color;
        return image;
    }

    /// <summary>One frame as the game draws it, the scene (here empty, over a dark grey) then the interface, read back as its pixels.</summary>
    private Raylib_cs.Color[] Frame()
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(40, 40, 40, 255));
        window.Renderer!.Draw(host.Scene, TestWindow.Width, TestWindow.Height);
        ui.Draw(host.Scene, TestWindow.Width, TestWindow.Height);
        // Raylib batches its draws, so they are flushed here; otherwise the read-back could miss
        // the last of them. The read also comes before EndDrawing, which swaps the buffers.
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        RL.EndDrawing();
        var pixels = new Raylib_cs.Color[TestWindow.Width * TestWindow.Height];
        for (var y = 0; y < TestWindow.Height; y++)
            for (var x = 0; x < TestWindow.Width; x++)
                pixels[y * TestWindow.Width + x] = RL.GetImageColor(image, x, y);
        // The image's pixels are in native memory that the garbage collector doesn't free.
        RL.UnloadImage(image);
        return pixels;
    }

    /// <summary>
    /// Pixels are stored row by row, so the index is y times the width plus x.
    /// </summary>
    private static Raylib_cs.Color Centre(Raylib_cs.Color[] pixels) => pixels[TestWindow.Height / 2 * TestWindow.Width + TestWindow.Width / 2];

    [WindowFact]
    public void AnUnchangedOverlayIsDrawnOnceAndShowsTheSamePixelsEveryFrame()
    {
        Panel(Vector2.Zero, new Engine.Color(1f, 0f, 0f, 0.5f));

        var first = Frame();
        var second = Frame();
        var third = Frame();

        Assert.Equal(1, ui.OverlayRedraws);
        Assert.Equal(first, second);
        Assert.Equal(first, third);
        // Half red over the grey, as if blended straight into the frame (to an 8-bit step or two).
        var centre = Centre(first);
        // Red is 0.5 × 255 + 0.5 × 40 = 147.5, and green is 0.5 × 40 = 20.
        Assert.InRange(centre.R, 145, 150);
        Assert.InRange(centre.G, 18, 22);
        // The first pixel is a corner of the window, outside the panel, and must keep the clear
        // colour exactly.
        Assert.Equal(first[0], new Raylib_cs.Color(40, 40, 40, 255));
    }

    [WindowFact]
    public void AChangedColourOrPlaceIsDrawnAgainAtOnce()
    {
        var panel = Panel(Vector2.Zero, new Engine.Color(1f, 0f, 0f, 1f));
        Frame();

        panel.Color = new Engine.Color(0f, 1f, 0f, 1f);
        var recoloured = Frame();
        // The first frame drew the overlay once, so the new colour makes two.
        Assert.Equal(2, ui.OverlayRedraws);
        Assert.Equal(new Raylib_cs.Color(0, 255, 0, 255), Centre(recoloured));

        // A shift of 200 exceeds the panel's width of 120, so it no longer covers the centre and
        // the grey shows there again.
        panel.UiNode.AnchoredPosition = new Vector2(200f, 0f);
        var moved = Frame();
        Assert.Equal(3, ui.OverlayRedraws);
        Assert.Equal(new Raylib_cs.Color(40, 40, 40, 255), Centre(moved));

        // A further frame with no change must leave the count at three.
        Frame();
        Assert.Equal(3, ui.OverlayRedraws);
    }

    public void Dispose() => ui.Dispose();
}
