/*
 * Checks what SceneRenderer puts on screen by reading back the pixels of a drawn frame. A test
 * builds nodes in the scene of its own headless host, lets the shared window draw them, and uses
 * the camera's projection to find the pixel where a world point should show. Some tests call
 * Prepare or Draw themselves, or build a second renderer to compare with the window's. A captured
 * image holds native memory, so the tests unload it once its pixels are read.
 */
using System.Numerics;
using Raylib_cs;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;
using Volkaris.Engine.Text;
using Material = Volkaris.Engine.Rendering.Material;
using RL = Raylib_cs.Raylib;

namespace Volkaris.Engine.Raylib.Tests;

/// <summary>
/// Draws small scenes in a real window and reads the pixels back. Parts glow with emission in a scene
/// without light or ambient, so their colour on screen is exact.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SceneRendererTests(TestWindow window)
{
    /// <summary>
    /// Channels of only 0 or 1 stay put under a power curve, so the expected bytes are plainly 0 or
    /// 255.
    /// </summary>
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Green = new(0f, 1f, 0f, 1f);
    private static readonly Color Blue = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// xunit makes a new instance of the class for a test, so nodes and render settings do not
    /// carry over to the next one, while the window and its renderer do.
    /// </summary>
    private readonly HeadlessHost host = new();

    private Scene.Scene Scene => host.Scene;

    /// <summary>
    /// Must run before a capture, as it sets the scene's main camera. The black ambient keeps unlit
    /// parts at their emission alone; a test that wants ambient light sets it afterwards. The
    /// camera stays at its node's default place, looking along +z, unless the test moves it.
    /// </summary>
    private Camera PlaceCamera()
    {
        Scene.RenderSettings.AmbientColor = Color.Black;
        var camera = Scene.CreateNode("Camera").AddComponent<Camera>(c => c.FieldOfView = 60f);
        Scene.MainCamera = camera;
        return camera;
    }

    /// <summary>
    /// The black base colour leaves light nothing to reflect, so the part shows its emission. The
    /// alpha of the colour goes into the base colour, but has an effect only once the test also
    /// calls SetAlphaBlended on the material.
    /// </summary>
    private MeshRenderer Glowing(Vector3 position, Color color, float size = 1f, PrimitiveKind kind = PrimitiveKind.Cube)
    {
        var node = Scene.CreateNode("Part");
        node.LocalPosition = position;
        node.LocalScale = new Vector3(size);
        var material = new Material { BaseColor = Color.Black.WithAlpha(color.A) };
        material.EnableEmission(color);
        return node.AddComponent<MeshRenderer>(r => (r.Primitive, r.Material) = (kind, material));
    }

    /// <summary>
    /// The point must project inside the window, as no bounds are checked here. With a height of
    /// 200, a screen Y of 100 becomes row 200 - 1 - 100 = 99.
    /// </summary>
    private static Raylib_cs.Color PixelAt(Image image, Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world, new Vector2(TestWindow.Width, TestWindow.Height));
        // Screen points count from the bottom; the image's rows from the top.
        return RL.GetImageColor(image, (int)screen.X, TestWindow.Height - 1 - (int)screen.Y);
    }

    /// <summary>Leftmost and rightmost green pixel of each row with any, top row first, in a box around a world point.</summary>
    private static List<(int Left, int Right)> InkRows(Image image, Camera camera, Vector3 world)
    {
        var centre = camera.WorldToScreenPoint(world, new Vector2(TestWindow.Width, TestWindow.Height));
        int cx = (int)centre.X, cy = TestWindow.Height - 1 - (int)centre.Y;
        // A row without ink adds nothing, so an index counts inked rows and not screen rows: the
        // first entry is the top of the glyph and the last its foot.
        var rows = new List<(int, int)>();
        // The box reaches 40 pixels each way and is clipped to the window, so a point near the
        // border does not read outside the image.
        for (var y = Math.Max(0, cy - 40); y < Math.Min(TestWindow.Height, cy + 40); y++)
        {
            // The starting values are crossed over, so left stays greater than right until a pixel
            // is found; that is how an empty row is told apart below.
            int left = int.MaxValue, right = int.MinValue;
            for (var x = Math.Max(0, cx - 40); x < Math.Min(TestWindow.Width, cx + 40); x++)
            {
                // Half of full green is the threshold, so faint pixels on a smoothed edge do not
                // widen the row.
                if (RL.GetImageColor(image, x, y).G < 128) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
            if (left <= right) rows.Add((left, right));
        }
        return rows;
    }

    /// <summary>
    /// Three steps of 255 leave room for rounding: a half-covered channel is 127.5 and may land on
    /// 127 or 128.
    /// </summary>
    private static void AssertNear(int expected, int actual, string channel) =>
        Assert.True(Math.Abs(expected - actual) <= 3, $"{channel}: expected about {expected}, got {actual}");

    /// <summary>
    /// Alpha is not compared, only the three visible channels.
    /// </summary>
    private static void AssertColour(Raylib_cs.Color actual, int r, int g, int b)
    {
        AssertNear(r, actual.R, "red");
        AssertNear(g, actual.G, "green");
        AssertNear(b, actual.B, "blue");
    }

    [WindowFact]
    public void PartsAppearWhereTheCameraProjectsThem()
    {
        var camera = PlaceCamera();
        // The camera is moved and turned so that a renderer ignoring either its position or its
        // rotation would miss the expected pixels.
        camera.Node.LocalPosition = new Vector3(0.5f, 1f, -2f);
        camera.Node.LocalEulerAngles = new Vector3(10f, 15f, 0f);
        var right = Glowing(new Vector3(2.5f, 0f, 8f), Red);
        var left = Glowing(new Vector3(-1.5f, 0f, 8f), Blue);
        var up = Glowing(new Vector3(0.5f, 2.5f, 8f), Green);

        var image = window.Capture(Scene);

        AssertColour(PixelAt(image, camera, right.Node.WorldPosition), 255, 0, 0);
        AssertColour(PixelAt(image, camera, left.Node.WorldPosition), 0, 0, 255);
        AssertColour(PixelAt(image, camera, up.Node.WorldPosition), 0, 255, 0);
        var screen = new Vector2(TestWindow.Width, TestWindow.Height);
        // The pixel checks alone would still pass if projection and renderer were mirrored alike.
        // These two pin the directions: greater world x lies further right, and greater y higher
        // up.
        Assert.True(camera.WorldToScreenPoint(right.Node.WorldPosition, screen).X > camera.WorldToScreenPoint(left.Node.WorldPosition, screen).X + 50f);
        Assert.True(camera.WorldToScreenPoint(up.Node.WorldPosition, screen).Y > camera.WorldToScreenPoint(left.Node.WorldPosition, screen).Y + 30f);
        RL.UnloadImage(image);
    }

    [WindowFact]
    public void ABlendedPartTintsWhatIsBehindItWithoutHidingIt()
    {
        var camera = PlaceCamera();
        // Half-opaque white over red keeps red at 255 and lifts green and blue to 0.5 * 255, about
        // 128, which is the colour checked below.
        var glass = Glowing(new Vector3(0f, 0f, 5f), new Color(1f, 1f, 1f, 0.5f), size: 2f);
        glass.Material.SetAlphaBlended();
        // Behind the opaque part, a second pane must not show over it.
        var hidden = Glowing(new Vector3(0f, 0f, 12f), new Color(0f, 1f, 0f, 0.5f), size: 10f);
        hidden.Material.SetAlphaBlended();
        // Flattened to 0.1 deep, the pane lies wholly behind the red part. As a full cube of 10 it
        // would reach from z 7 to 17 and enclose the red part, which spans 8 to 10.
        hidden.Node.LocalScale = new Vector3(10f, 10f, 0.1f);
        Glowing(new Vector3(0f, 0f, 9f), Red, size: 2f);

        var image = window.Capture(Scene);

        AssertColour(PixelAt(image, camera, new Vector3(0f, 0f, 9f)), 255, 128, 128);
        // This point is beside both the red part and the glass, so only the pane covers it: half
        // green over the black background. It proves that the pane was drawn at all, and that its
        // absence over the red part is due to depth.
        AssertColour(PixelAt(image, camera, new Vector3(3.5f, 0f, 12f)), 0, 128, 0);
        RL.UnloadImage(image);
    }

    [WindowFact]
    public void AFrameIsDrawnAsItWasPreparedAndAPreparationOfAnEarlierFrameIsNeverShown()
    {
        var camera = PlaceCamera();
        var part = Glowing(new Vector3(-2f, 0f, 8f), Red);
        // The window's own renderer is used, because Capture draws with it and so picks up what
        // was prepared here.
        var renderer = window.Renderer!;

        // Prepared after its update, the frame is drawn as it stood then.
        renderer.Prepare(Scene, TestWindow.Width, TestWindow.Height);
        // Taken before the move, as the node's world position follows it afterwards.
        var left = part.Node.WorldPosition;
        // The scene is not stepped between Prepare and the capture, so it is still the same frame
        // and the move must not show yet.
        part.Node.LocalPosition = new Vector3(2f, 0f, 8f);
        var asPrepared = window.Capture(Scene);
        AssertColour(PixelAt(asPrepared, camera, left), 255, 0, 0);
        AssertColour(PixelAt(asPrepared, camera, part.Node.WorldPosition), 0, 0, 0);

        // Once the scene has moved on a frame, what was prepared before is stale: the frame is worked out afresh.
        renderer.Prepare(Scene, TestWindow.Width, TestWindow.Height);
        part.Node.LocalPosition = new Vector3(-2f, 0f, 8f);
        // The step is what makes the preparation stale. The part was prepared at x = 2 and has
        // since gone back to -2, so red at the left shows that the current positions were used.
        host.Step();
        var afresh = window.Capture(Scene);
        AssertColour(PixelAt(afresh, camera, left), 255, 0, 0);
        AssertColour(PixelAt(afresh, camera, new Vector3(2f, 0f, 8f)), 0, 0, 0);
        RL.UnloadImage(asPrepared);
        RL.UnloadImage(afresh);
    }

    [WindowFact]
    public void TheFramesClearLeavesItsColourAndNoDepthOfTheFrameBefore()
    {
        var camera = PlaceCamera();
        var near = Glowing(new Vector3(0f, 0f, 4f), Red, size: 2f);
        // This frame is drawn only to leave the near part's depth behind; its pixels are not
        // needed.
        RL.UnloadImage(window.Capture(Scene));
        // With the near part switched off, only depth left over from the first frame could still
        // hide the far one.
        near.Node.SetActive(false);
        var far = Glowing(new Vector3(0f, 0f, 12f), Blue, size: 3f);

        // The frame is drawn by hand because Capture clears with ClearBackground, while FrameClear
        // is what is tested here.
        RL.BeginDrawing();
        FrameClear.To(new Raylib_cs.Color(0, 255, 0, 255));
        window.Renderer!.Draw(Scene, TestWindow.Width, TestWindow.Height);
        // Read before EndDrawing, which swaps the buffers; after a swap the drawn frame need no
        // longer be in the buffer that is read.
        var image = RL.LoadImageFromScreen();
        RL.EndDrawing();

        // Where the near part stood the frame before, the far one shows: its depth went with the clear.
        AssertColour(PixelAt(image, camera, far.Node.WorldPosition), 0, 0, 255);
        // No part reaches this corner, so it shows the bare clear colour.
        AssertColour(RL.GetImageColor(image, 2, 2), 0, 255, 0);
        RL.UnloadImage(image);
    }

    [WindowFact]
    public void FogTakesOverBetweenItsStartAndEnd()
    {
        var camera = PlaceCamera();
        var settings = Scene.RenderSettings;
        (settings.FogEnabled, settings.FogColor, settings.FogStart, settings.FogEnd) = (true, Blue, 10f, 20f);
        // Its front face is at z 5.5, short of the fog's start at 10, and so keeps its red. The
        // far part's front is at 28.5, past the end at 20, and so is wholly fog colour.
        var near = Glowing(new Vector3(-1f, 0f, 6f), Red);
        var far = Glowing(new Vector3(3f, 0f, 30f), Red, size: 3f);

        var image = window.Capture(Scene);

        // Half a unit nearer than the node is the middle of the front face. The part stands off
        // the view axis, so its centre would project to a slightly different pixel.
        AssertColour(PixelAt(image, camera, near.Node.WorldPosition - new Vector3(0f, 0f, 0.5f)), 255, 0, 0);
        AssertColour(PixelAt(image, camera, far.Node.WorldPosition), 0, 0, 255);
        RL.UnloadImage(image);
    }

    [WindowFact]
    public void ADirectionalLightLightsTheFacesItShinesOn()
    {
        var camera = PlaceCamera();
        var facing = Scene.CreateNode("Lit");
        facing.LocalPosition = new Vector3(0f, 0f, 6f);
        facing.LocalScale = new Vector3(2f);
        // Smoothness 0 keeps a highlight from deciding the brightness of the face.
        facing.AddComponent<MeshRenderer>(r => r.Material = new Material { BaseColor = Color.White, Smoothness = 0f });
        var light = Scene.CreateNode("Light").AddComponent<Light>();

        // Shining along +z, from behind the camera onto the face it sees.
        var lit = window.Capture(Scene);
        // The cube is 2 wide and centred at z 6, so the face towards the camera lies at z 5.
        var front = PixelAt(lit, camera, new Vector3(0f, 0f, 5f));
        // Half a turn about y makes the light shine along -z. The face seen then points away from
        // it, and with black ambient almost nothing is left to light it.
        light.Node.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var backLit = window.Capture(Scene);
        var back = PixelAt(backLit, camera, new Vector3(0f, 0f, 5f));

        Assert.True(front.R > 200, $"front face lit to {front.R}");
        Assert.True(back.R < 30, $"front face with the light behind it at {back.R}");
        RL.UnloadImage(lit);
        RL.UnloadImage(backLit);
    }

    /// <summary>
    /// The values are metallic, smoothness, kind of light and whether fog is on, in the order of
    /// the test's parameters.
    /// </summary>
    public static TheoryData<float, float, LightKind, bool> Surfaces => new()
    {
        { 0f, 0f, LightKind.Directional, false },     // matte
        { 0f, 0.8f, LightKind.Directional, false },   // glossy, a highlight at the face's middle
        { 1f, 0.5f, LightKind.Directional, false },   // metal
        { 0f, 0.5f, LightKind.Point, false },
        { 0f, 0.5f, LightKind.Directional, true },    // in the fog
    };

    [WindowTheory]
    [MemberData(nameof(Surfaces))]
    public void LitOnTheProcessorAPartLooksAsThePixelShaderLightsIt(float metallic, float smoothness, LightKind kind, bool fog)
    {
        var camera = PlaceCamera();
        var settings = Scene.RenderSettings;
        (settings.AmbientColor, settings.FogEnabled, settings.FogColor, settings.FogStart, settings.FogEnd) = (new Color(0.2f, 0.25f, 0.3f, 1f), fog, Blue, 2f, 9f);
        // A large cube: gridded, so the middle of the face the camera sees is a corner lit on the processor.
        var part = Scene.CreateNode("Lit");
        part.LocalPosition = new Vector3(0f, 0f, 6f);
        part.LocalScale = new Vector3(3f);
        part.AddComponent<MeshRenderer>(r => r.Material = new Material { BaseColor = new Color(0.9f, 0.6f, 0.3f, 1f), Metallic = metallic, Smoothness = smoothness });
        // A range of 12 takes in the face when the light is a point, as its middle is about 4.6
        // away.
        var light = Scene.CreateNode("Light").AddComponent<Light>(l => (l.Kind, l.Range, l.Intensity) = (kind, 12f, 1.5f));
        // Position matters to a point light and rotation to a directional one; setting both lets
        // one scene serve either kind.
        light.Node.LocalPosition = new Vector3(0.5f, 1f, 0f);
        light.Node.LocalEulerAngles = new Vector3(10f, -5f, 0f);
        // The front face of a cube 3 wide at z 6 is at 6 - 1.5 = 4.5. That is between the fog's
        // start at 2 and end at 9, so the fog case checks a partial mix.
        var middle = new Vector3(0f, 0f, 4.5f);

        var perVertex = window.Capture(Scene);
        // If the window's renderer lit per pixel, both captures would come from the same method
        // and their agreement would prove nothing.
        Assert.True(window.Renderer!.LightsPerVertex, "this window is expected to light per vertex");
        using var pixelRenderer = new SceneRenderer(window.Log!, window.Glyphs!, LightingMode.PerPixel);
        var perPixel = window.Capture(Scene, pixelRenderer);

        // The pixel shader's result is the reference. Only the middle is compared, since between
        // corners per-vertex light is merely interpolated and may differ.
        var expected = PixelAt(perPixel, camera, middle);
        AssertColour(PixelAt(perVertex, camera, middle), expected.R, expected.G, expected.B);
        RL.UnloadImage(perVertex);
        RL.UnloadImage(perPixel);
    }

    [WindowTheory]
    [InlineData(LightingMode.PerPixel)]
    [InlineData(LightingMode.PerVertex)]
    public void PartsPlacedOnTheProcessorLookAsInstancesPlacedByTheShader(LightingMode lighting)
    {
        PlaceCamera();
        Scene.RenderSettings.AmbientColor = new Color(0.2f, 0.25f, 0.3f, 1f);
        // One light at a slant, so that wrongly turned normals would change the shading and not
        // only wrong outlines would be noticed.
        Scene.CreateNode("Light").AddComponent<Light>().Node.LocalEulerAngles = new Vector3(30f, -20f, 0f);
        var kinds = new[] { PrimitiveKind.Sphere, PrimitiveKind.Capsule, PrimitiveKind.Cylinder, PrimitiveKind.Cube };
        for (var i = 0; i < 12; i++)
        {
            var part = Scene.CreateNode("Part");
            // Four columns and three rows, where i / 4 is a whole-number division: part 6 stands
            // at x = -3 + 2 * 2 = 1, y = -1 + 1.2 = 0.2 and z = 6.
            part.LocalPosition = new Vector3(-3f + i % 4 * 2f, -1f + i / 4 * 1.2f, 6f + i % 3);
            part.LocalEulerAngles = new Vector3(i * 25f, i * 40f, i * 10f);
            // The three axes are scaled differently, which tests normals as well: under uneven
            // scaling they cannot simply be turned along with the positions.
            part.LocalScale = new Vector3(0.8f, 0.5f + i % 3 * 0.3f, 0.6f);
            part.AddComponent<MeshRenderer>(r => (r.Primitive, r.Material) = (kinds[i % 4],
                new Material { BaseColor = new Color(0.3f + i * 0.05f, 0.8f - i * 0.04f, 0.5f, 1f), Smoothness = i % 2 * 0.7f, Metallic = i % 5 == 0 ? 1f : 0f }));
        }

        // The two renderers differ only in where parts are placed; the lighting mode is the same,
        // so a difference in pixels comes from the placing.
        using var placed = new SceneRenderer(window.Log!, window.Glyphs!, lighting, placeOnProcessor: true);
        using var instanced = new SceneRenderer(window.Log!, window.Glyphs!, lighting, placeOnProcessor: false);
        var a = window.Capture(Scene, placed);
        var b = window.Capture(Scene, instanced);

        var apart = 0;
        for (var y = 0; y < TestWindow.Height; y++)
            for (var x = 0; x < TestWindow.Width; x++)
            {
                Raylib_cs.Color p = RL.GetImageColor(a, x, y), q = RL.GetImageColor(b, x, y);
                // The channel that differs most decides, so a pixel is counted once however many
                // of its channels are off.
                if (Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))) > 2) apart++;
            }
        // Only the odd pixel on an edge may fall the other way.
        Assert.True(apart <= 8, $"{apart} pixels differ by more than two steps");
        RL.UnloadImage(a);
        RL.UnloadImage(b);
    }

    [WindowFact]
    public void TextReadsLeftToRightInItsNodesPlaneAndHidesBehindSolidParts()
    {
        var camera = PlaceCamera();
        var fonts = new FontLibrary(new FontconfigLocator(), host.Log);
        var font = fonts.CreateFont(48, "Noto Sans CJK SC", "Droid Sans Fallback");
        // Without a usable font there would be no ink, and the later checks would fail for a
        // misleading reason.
        Assert.True(font.CanRender);
        var label = Scene.CreateNode("Label");
        label.LocalPosition = new Vector3(-1.2f, 0f, 6f);
        label.AddComponent<WorldText>(t => (t.Text, t.Font, t.Color) = ("L", font, Green));
        var covered = Scene.CreateNode("Covered");
        covered.LocalPosition = new Vector3(1.2f, 0f, 6f);
        covered.AddComponent<WorldText>(t => (t.Text, t.Font, t.Color) = ("一", font, Green));
        // The camera's line to the covered text at (1.2, 0, 6) passes (0.8, 0, 4), inside this
        // cube, which spans x from 0.7 to 1.7.
        Glowing(new Vector3(1.2f, 0f, 4f), Red);

        var image = window.Capture(Scene);

        // An L: its top row of ink sits at the left end of its bottom row, not mirrored, not upside down.
        var ink = InkRows(image, camera, label.WorldPosition);
        // Also makes sure that the first and last rows taken below exist.
        Assert.True(ink.Count > 10, "the letter was not drawn");
        var (top, bottom) = (ink[0], ink[^1]);
        // An L has a narrow stem above and a wide foot below; upside down, the wide row would come
        // first.
        Assert.True(bottom.Right - bottom.Left > 2 * (top.Right - top.Left), "the foot of the L must be at the bottom");
        // Mirrored, the stem would stand at the right end of the foot, many pixels from its left
        // end. Two pixels allow for uneven glyph edges.
        Assert.True(top.Left - bottom.Left <= 2, "the stem of the L must be at its left");
        AssertColour(PixelAt(image, camera, covered.WorldPosition), 255, 0, 0);
        RL.UnloadImage(image);
    }

    [WindowFact]
    public void PartsOfOneMeshDrawnInOneCallEachShowTheirOwnColour()
    {
        var camera = PlaceCamera();
        var colours = new[] { Red, Green, Blue, new Color(1f, 1f, 0f, 1f), new Color(0f, 1f, 1f, 1f), new Color(1f, 0f, 1f, 1f) };
        // The centres run from -3.75 to 3.75 in steps of 1.5 and the cubes are 1 wide, so the
        // parts leave gaps and no centre is hidden by a neighbour.
        var parts = colours.Select((c, i) => Glowing(new Vector3(-3.75f + 1.5f * i, 0f, 10f), c)).ToArray();

        var image = window.Capture(Scene);

        for (var i = 0; i < parts.Length; i++)
        {
            var expected = RaylibHost.ToNative(colours[i]);
            AssertColour(PixelAt(image, camera, parts[i].Node.WorldPosition), expected.R, expected.G, expected.B);
        }
        // LastFrame still describes the capture above. Six opaque cubes share a mesh and differ
        // only in colour, so they must go out in a single draw call; the colour checks before show
        // that the call did not give them one colour.
        Assert.Equal((1, parts.Length), (window.Renderer!.LastFrame.DrawCalls, window.Renderer.LastFrame.Parts));
        RL.UnloadImage(image);
    }

    [WindowFact]
    public void RoundPartsNearAndFarKeepTheirColoursAtEveryDetail()
    {
        var camera = PlaceCamera();
        // Near and large (full detail) down to far and small (the coarsest mesh), each shape in two colours.
        var parts = new List<(MeshRenderer Part, Color Colour)>();
        // Each shape has its own row. The row height is multiplied by more for the distant parts,
        // since perspective would otherwise draw the three rows together until they overlapped.
        foreach (var (kind, row) in new[] { (PrimitiveKind.Sphere, 1.2f), (PrimitiveKind.Capsule, 0f), (PrimitiveKind.Cylinder, -1.2f) })
        {
            parts.Add((Glowing(new Vector3(-1.5f, row * 0.9f, 5f), Red, 0.6f, kind), Red));
            parts.Add((Glowing(new Vector3(2.5f, row * 4f, 30f), Green, 0.5f, kind), Green));
            parts.Add((Glowing(new Vector3(6f, row * 3f, 25f), Blue, 0.35f, kind), Blue));
        }

        var image = window.Capture(Scene);

        foreach (var (part, colour) in parts)
        {
            var expected = RaylibHost.ToNative(colour);
            AssertColour(PixelAt(image, camera, part.Node.WorldPosition), expected.R, expected.G, expected.B);
        }
        RL.UnloadImage(image);
    }

    [WindowFact]
    public void TheStatisticsOverlayShowsOnlyWhenAskedInTheBottomLeftCorner()
    {
        PlaceCamera();
        using var ui = new UiRenderer();
        var statistics = new FrameStatistics();
        // One frame of 0.02 seconds is recorded so that the overlay has something to report.
        statistics.Record(0.02);
        var overlay = new StatisticsOverlay(statistics, window.Renderer!, ui);

        // Draws one frame with the overlay shown or hidden and counts the bright pixels in the 120
        // by 60 box at the bottom left. Image rows run from the top, so that box is rows 140 to
        // 199.
        int InkIn(bool visible)
        {
            overlay.Visible = visible;
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            overlay.Draw(Scene, TestWindow.Width, TestWindow.Height);
            // Raylib holds its 2D drawing back in a batch. Without this flush, whatever is still
            // queued would not be in the buffer when it is read on the next line.
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            RL.EndDrawing();
            var ink = 0;
            for (var y = TestWindow.Height - 60; y < TestWindow.Height; y++)
                for (var x = 0; x < 120; x++)
                    if (RL.GetImageColor(image, x, y).R > 200) ink++;
            var top = RL.GetImageColor(image, 10, 10);
            // The sampled pixel is already copied out, so the image is freed before an assertion
            // can end the method.
            RL.UnloadImage(image);
            Assert.Equal(0, top.R + top.G + top.B);
            return ink;
        }

        Assert.Equal(0, InkIn(false));
        Assert.True(InkIn(true) > 50, "the figures were not drawn");
    }

    [WindowFact]
    public void ASteadySceneDrawsWithoutAllocating()
    {
        PlaceCamera();
        // 200 parts in a grid of 20 by 10, mixing shapes, with every third one blended, so that
        // both the opaque and the blended way of drawing are measured.
        for (var i = 0; i < 200; i++)
        {
            var part = Glowing(new Vector3(i % 20 - 10f, i / 20 - 5f, 20f), Red, 0.5f, (PrimitiveKind)(i % 4));
            if (i % 3 == 0) part.Material.SetAlphaBlended();
        }
        Scene.CreateNode("Light").AddComponent<Light>();
        // Buffers and caches that fill on first use do so in these frames, which leaves only the
        // cost of a steady frame to be measured.
        for (var i = 0; i < 3; i++) RL.UnloadImage(window.Capture(Scene));

        // The limit is exactly zero: even one small object per frame fails the test.
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (var i = 0; i < 5; i++)
            {
                RL.BeginDrawing();
                // Draws directly, without reading an image back, so that the measurement covers
                // the frame alone.
                window.Renderer!.Draw(Scene, TestWindow.Width, TestWindow.Height);
                RL.EndDrawing();
            }
        }));
    }
}
