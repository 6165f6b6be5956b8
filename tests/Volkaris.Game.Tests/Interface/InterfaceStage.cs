using System.Numerics;
using Volkaris.Engine.Hosting;
using Volkaris.Engine.Input;
using Volkaris.Engine.Text;
using Volkaris.Engine.Ui;
using Volkaris.Game.Tests.Level;

namespace Volkaris.Game.Tests.Interface;

/// <summary>
/// The whole game on a screen of the orientation's reference size, so one canvas unit is one pixel,
/// with helpers that find interface nodes by path and press them with the mouse as a player would.
/// </summary>
public sealed class InterfaceStage
{
    public InterfaceStage(bool landscape, Action<GameHost>? configure = null, PlayerProgress? stored = null,
        CountingPreferences? preferences = null, int screenWidth = 0, int screenHeight = 0, FontLibrary? fonts = null)
    {
        Application = new HeadlessApplication
        {
            PortraitProfile = !landscape,
            ScreenWidth = screenWidth > 0 ? screenWidth : landscape ? 2560 : 1272,
            ScreenHeight = screenHeight > 0 ? screenHeight : landscape ? 1600 : 2800,
        };
        Game = new GameStage(game =>
        {
            // Sign-in requests fail at once instead of reaching a service.
            game.Get<ApiClient>().baseUrl = "http://127.0.0.1:1/api";
            configure?.Invoke(game);
        }, stored, application: Application, preferences: preferences, fonts: fonts);
        Game.Step();
    }

    public GameStage Game { get; }
    public HeadlessApplication Application { get; }
    public UiController Ui => Game.Ui;
    public UiCanvas Canvas => Ui.Canvas!;

    public static TheoryData<bool> Orientations => new() { true, false };

    /// <summary>
    /// The node at a path of names below the canvas, such as "MainMenu/开始下一关/Face"; "Text#3" is
    /// the third child named "Text".
    /// </summary>
    public UiNode Find(string path)
    {
        var node = Canvas.Node;
        foreach (var step in path.Split('/'))
        {
            var (name, nth) = step.Split('#') is [var n, var k] ? (n, int.Parse(k)) : (step, 1);
            node = node.Children.Where(c => c.Name == name).Skip(nth - 1).FirstOrDefault()
                ?? throw new KeyNotFoundException($"No '{step}' on the way to '{path}'.");
        }
        return node.GetComponent<UiNode>()!;
    }

    /// <summary>The node's rectangle on the canvas (scale included), as centre and size.</summary>
    public static (Vector2 Centre, Vector2 Size) CanvasBox(UiNode node)
    {
        var rect = node.Rect;
        var min = Vector2.Transform(rect.Min, node.LocalToCanvas);
        var max = Vector2.Transform(rect.Max, node.LocalToCanvas);
        return ((min + max) / 2f, max - min);
    }

    public Vector2 ScreenPoint(UiNode node) => CanvasBox(node).Centre * Canvas.ScaleFactor;

    public void Hover(Vector2 at) => Game.Host.Step(new InputSnapshot(mousePosition: at));

    public void Press(Vector2 at) => Game.Host.Step(new InputSnapshot(mousePosition: at, mouseHeld: true, mousePressed: true));

    public void Hold(Vector2 at) => Game.Host.Step(new InputSnapshot(mousePosition: at, mouseHeld: true));

    public void Release(Vector2 at) => Game.Host.Step(new InputSnapshot(mousePosition: at, mouseReleased: true));

    /// <summary>Moves over the element, presses and releases there.</summary>
    public void Click(string path)
    {
        var at = ScreenPoint(Find(path));
        Hover(at);
        Press(at);
        Release(at);
    }

    public void Type(string text) => Game.Host.Step(new InputSnapshot(typedText: text));
}
