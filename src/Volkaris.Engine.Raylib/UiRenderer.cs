using System.Numerics;
using Raylib_cs;
using Volkaris.Engine.Text;
using Volkaris.Engine.Ui;

namespace Volkaris.Engine.Raylib;

/// <summary>
/// Draws the interface: world canvases in 3D with the scene camera's view, tested against the
/// scene's depth, then overlay canvases by sort order, each in <see cref="UiDrawOrder"/>. The overlay
/// canvases are recorded and drawn through <see cref="OverlayCache"/>, again only when they changed.
/// Nothing is allocated per frame once textures are uploaded.
/// </summary>
public sealed class UiRenderer : IFrameRenderer, IUiPainter, IDisposable
{
    /// <summary>Width of an input field's caret, in canvas units.</summary>
    private const float CaretWidth = 3f;

    private readonly List<UiCanvas> canvases = new();
    private readonly UiTextureCache textures = new();
    private readonly OverlayCache overlay = new();
    private CanvasSpace space;
    private uint boundTexture;
    private bool recording;

    /// <summary>The device copies of the textures and glyph pages drawn so far.</summary>
    public UiTextureCache Textures => textures;

    /// <summary>
    /// Draw calls of the last frame: one per change of texture between consecutive quads of the world
    /// canvases and, in a frame that redrew the overlay, of the overlay's, plus one per pass into the 3D
    /// view and one for laying the overlay over the frame (Raylib's batch adds one more whenever it fills up).
    /// </summary>
    public int DrawCallCount { get; private set; }

    /// <summary>How often the overlay canvases were drawn again since this renderer was made.</summary>
    public int OverlayRedraws => overlay.Redraws;

    public void Draw(Scene.Scene scene, int width, int height)
    {
        UiCanvases.Collect(scene, canvases);
        DrawCallCount = 0;
        boundTexture = uint.MaxValue;
        var screen = new Vector2(width, height);
        foreach (var canvas in canvases) canvas.SetScreenSize(screen);

        Rlgl.DisableBackfaceCulling();
        if (scene.MainCamera is { } camera && HasWorldCanvas()) DrawWorldCanvases(camera, width, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        overlay.BeginRecording();
        recording = true;
        foreach (var canvas in canvases)
        {
            if (canvas.Mode != UiCanvasMode.Overlay) continue;
            space = CanvasSpace.Overlay(canvas.ScaleFactor, height);
            UiDrawOrder.Walk(canvas.Root, this);
        }
        recording = false;
        DrawCallCount += overlay.Present(width, height, textures.Uploads) ? overlay.RedrawCalls + 1 : 1;
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        overlay.Dispose();
        textures.Dispose();
    }

    private bool HasWorldCanvas()
    {
        foreach (var canvas in canvases)
            if (canvas.Mode == UiCanvasMode.World) return true;
        return false;
    }

    private void DrawWorldCanvases(Rendering.Camera camera, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(CameraMatrices.Projection(camera, width / (float)Math.Max(height, 1)));
        Rlgl.SetMatrixModelView(CameraMatrices.View(camera));
        Rlgl.EnableDepthTest();
        boundTexture = uint.MaxValue;
        // Labels are see-through: they hide behind the scene but do not hide each other.
        Rlgl.DisableDepthMask();
        foreach (var canvas in canvases)
        {
            if (canvas.Mode != UiCanvasMode.World) continue;
            space = CanvasSpace.World(canvas.Node.LocalToWorld, canvas.WorldRasterScale);
            UiDrawOrder.Walk(canvas.Root, this);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        boundTexture = uint.MaxValue;
    }

    void IUiPainter.Paint(UiGraphic graphic, Vector2 offset, Color color)
    {
        switch (graphic)
        {
            case UiImage image:
                DrawImage(image, offset, color);
                break;
            case UiText text:
                DrawText(text, offset, color);
                break;
        }
    }

    void IUiPainter.PaintCaret(UiText text)
    {
        var rect = text.UiNode.Rect;
        var caret = text.UpdateLayout(space.RasterScale).GetCaret(text.Text.Length);
        var bottom = rect.Min + caret.Bottom;
        Begin(UiTextureCache.White, text.DrawColor);
        Quad(text.UiNode.LocalToCanvas, bottom, bottom + new Vector2(CaretWidth, caret.Height), Vector2.Zero, Vector2.One);
        End();
    }

    private void DrawImage(UiImage image, Vector2 offset, Color color)
    {
        var texture = image.Sprite is { } sprite ? textures.Get(sprite.Texture) : UiTextureCache.White;
        var matrix = image.UiNode.LocalToCanvas;
        Begin(texture, color);
        foreach (var quad in image.Quads) Quad(matrix, quad.Min + offset, quad.Max + offset, quad.UvMin, quad.UvMax);
        End();
    }

    private void DrawText(UiText text, Vector2 offset, Color color)
    {
        var layout = text.UpdateLayout(space.RasterScale);
        var quads = layout.Quads;
        if (quads.IsEmpty) return;
        var rect = text.UiNode.Rect;
        var matrix = space.SnapToPixels(text.UiNode.LocalToCanvas, rect.Min);
        AtlasPage? page = null;
        foreach (var glyph in quads)
        {
            if (glyph.Page != page)
            {
                if (page is not null) End();
                page = glyph.Page;
                Begin(textures.Get(page), color);
            }
            var size = (float)page.Size;
            var source = glyph.Source;
            Quad(matrix, rect.Min + glyph.Min + offset, rect.Min + glyph.Max + offset,
                new Vector2(source.X, source.Y) / size, new Vector2(source.X + source.Width, source.Y + source.Height) / size);
        }
        End();
    }

    private void Begin(uint texture, Color color)
    {
        var native = RaylibHost.ToNative(color);
        if (recording)
        {
            overlay.SetBrush(texture, native);
            return;
        }
        if (texture != boundTexture)
        {
            boundTexture = texture;
            DrawCallCount++;
        }
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(native.R, native.G, native.B, native.A);
    }

    private void End()
    {
        if (!recording) Rlgl.End();
    }

    /// <summary>One quad of a node's local space, corners in cyclic order.</summary>
    private void Quad(Matrix3x2 localToCanvas, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax)
    {
        Vertex(localToCanvas, min, uvMin);
        Vertex(localToCanvas, new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y));
        Vertex(localToCanvas, max, uvMax);
        Vertex(localToCanvas, new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y));
    }

    private void Vertex(Matrix3x2 localToCanvas, Vector2 local, Vector2 uv)
    {
        var p = space.Map(Vector2.Transform(local, localToCanvas));
        if (recording)
        {
            overlay.Vertex(p, uv);
            return;
        }
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Where canvas points land: screen pixels (y down, as Raylib draws in 2D) or world positions.</summary>
    private readonly struct CanvasSpace
    {
        private readonly bool world;
        private readonly Matrix4x4 toWorld;
        private readonly float scale;
        private readonly float height;

        private CanvasSpace(bool world, Matrix4x4 toWorld, float scale, float height, float rasterScale)
        {
            this.world = world;
            this.toWorld = toWorld;
            this.scale = scale;
            this.height = height;
            RasterScale = rasterScale;
        }

        /// <summary>Screen pixels per canvas unit at which texts are rasterised.</summary>
        public float RasterScale { get; }

        public static CanvasSpace Overlay(float scale, float screenHeight) => new(false, Matrix4x4.Identity, scale, screenHeight, scale);

        public static CanvasSpace World(Matrix4x4 localToWorld, float rasterScale) => new(true, localToWorld, 1f, 0f, rasterScale);

        public Vector3 Map(Vector2 canvas) => world
            ? Vector3.Transform(new Vector3(canvas, 0f), toWorld)
            : new Vector3(canvas.X * scale, height - canvas.Y * scale, 0f);

        /// <summary>Shifts an overlay text so its rectangle's corner sits on a whole pixel, where its glyphs are sharp.</summary>
        public Matrix3x2 SnapToPixels(Matrix3x2 localToCanvas, Vector2 corner)
        {
            if (world) return localToCanvas;
            var pixels = Vector2.Transform(corner, localToCanvas) * scale;
            var shift = (new Vector2(MathF.Round(pixels.X), MathF.Round(pixels.Y)) - pixels) / scale;
            localToCanvas.M31 += shift.X;
            localToCanvas.M32 += shift.Y;
            return localToCanvas;
        }
    }
}
