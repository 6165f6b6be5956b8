using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Volkaris.Engine.Raylib;

/// <summary>
/// The overlay canvases kept as one texture. Each frame their quads are recorded, not drawn; only when the
/// record differs from the one last drawn (a text, a fill, a frame of a toast's animation), a texture was
/// uploaded meanwhile or the window changed size are they drawn again, into the texture. Otherwise the
/// frame costs one textured quad over the rectangle they cover: a software rasteriser no longer blends the
/// interface's every layer in every frame.
/// </summary>
/// <remarks>The texture holds colour times coverage with the coverage in alpha (blended into it with the
/// alpha added separately), and is laid over the frame as premultiplied: the same result as blending each
/// layer over the frame in turn, to the rounding of one more 8-bit step.</remarks>
internal sealed class OverlayCache : IDisposable
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private QuadVertex[] recorded = new QuadVertex[1024];
    private QuadVertex[] drawn = new QuadVertex[1024];
    private int recordedCount, drawnCount;
    private uint brushTexture;
    private uint brushColor;
    private int uploadsDrawn = -1;
    private RenderTexture2D target;
    private Vector2 coveredMin, coveredMax;

    /// <summary>How often the overlay was drawn again into its texture.</summary>
    public int Redraws { get; private set; }

    /// <summary>Texture changes in the last redraw, as the interface's draw calls count them.</summary>
    public int RedrawCalls { get; private set; }

    public void BeginRecording() => recordedCount = 0;

    /// <summary>The texture and colour of the vertices that follow.</summary>
    public void SetBrush(uint texture, Raylib_cs.Color color)
    {
        brushTexture = texture;
        brushColor = (uint)(color.R | color.G << 8 | color.B << 16 | color.A << 24);
    }

    /// <summary>One corner, in window pixels; four make a quad.</summary>
    public void Vertex(Vector3 position, Vector2 uv)
    {
        if (recordedCount == recorded.Length) Array.Resize(ref recorded, recorded.Length * 2);
        recorded[recordedCount++] = new QuadVertex(position.X, position.Y, uv.X, uv.Y, brushTexture, brushColor);
    }

    /// <summary>Draws the recorded quads again if they changed, then lays the texture over the frame; true when it redrew.</summary>
    /// <param name="uploads">The texture cache's upload count, so new pixels under unchanged quads are seen.</param>
    public bool Present(int width, int height, int uploads)
    {
        var redraw = target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height
                     || uploads != uploadsDrawn || !SameAsDrawn();
        if (redraw)
        {
            Redraw(width, height);
            uploadsDrawn = uploads;
            (recorded, drawn) = (drawn, recorded);
            (recordedCount, drawnCount) = (drawnCount, recordedCount);
        }
        Composite();
        return redraw;
    }

    private bool SameAsDrawn() =>
        recordedCount == drawnCount
        && MemoryMarshal.AsBytes(recorded.AsSpan(0, recordedCount)).SequenceEqual(MemoryMarshal.AsBytes(drawn.AsSpan(0, drawnCount)));

    private void Redraw(int width, int height)
    {
        // Read first: making a render texture binds the window's framebuffer when it is done.
        Rlgl.DrawRenderBatchActive();
        var frame = Rlgl.GetActiveFramebuffer();
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0) RL.UnloadRenderTexture(target);
            target = RL.LoadRenderTexture(width, height);
            RL.SetTextureFilter(target.Texture, TextureFilter.Point);
        }
        Redraws++;
        RedrawCalls = 0;
        coveredMin = new Vector2(float.MaxValue);
        coveredMax = new Vector2(float.MinValue);
        // Into the texture with the frame's own projection (it has the frame's size), then back to whatever
        // the frame is drawn into: the window, or the off-screen picture of a screenshot.
        Rlgl.EnableFramebuffer(target.Id);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        var texture = uint.MaxValue;
        for (var i = 0; i < recordedCount; i++)
        {
            ref readonly var v = ref recorded[i];
            if (i % 4 == 0 && v.Texture != texture)
            {
                if (texture != uint.MaxValue) Rlgl.End();
                texture = v.Texture;
                RedrawCalls++;
                Rlgl.SetTexture(texture);
                Rlgl.Begin(DrawMode.Quads);
            }
            Rlgl.Color4ub((byte)v.Color, (byte)(v.Color >> 8), (byte)(v.Color >> 16), (byte)(v.Color >> 24));
            Rlgl.TexCoord2f(v.U, v.V);
            Rlgl.Vertex3f(v.X, v.Y, 0f);
            coveredMin = Vector2.Min(coveredMin, new Vector2(v.X, v.Y));
            coveredMax = Vector2.Max(coveredMax, new Vector2(v.X, v.Y));
        }
        if (texture != uint.MaxValue) Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        RL.EndBlendMode();
        if (frame == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(frame);
    }

    /// <summary>The covered rectangle of the texture, whole pixels, over the frame.</summary>
    private void Composite()
    {
        if (drawnCount == 0) return;
        var min = Vector2.Max(Vector2.Zero, new Vector2(MathF.Floor(coveredMin.X), MathF.Floor(coveredMin.Y)));
        var max = Vector2.Min(new Vector2(target.Texture.Width, target.Texture.Height), new Vector2(MathF.Ceiling(coveredMax.X), MathF.Ceiling(coveredMax.Y)));
        if (max.X <= min.X || max.Y <= min.Y) return;
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        // A render texture's rows run bottom up.
        var source = new Rectangle(min.X, target.Texture.Height - max.Y, max.X - min.X, -(max.Y - min.Y));
        RL.DrawTextureRec(target.Texture, source, min, new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
    }

    public void Dispose()
    {
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        target = default;
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct QuadVertex(float X, float Y, float U, float V, uint Texture, uint Color);
}
