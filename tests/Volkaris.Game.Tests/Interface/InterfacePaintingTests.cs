/*
 * Checks that rebuilding the interface reuses the sprites and glyphs of the first build.
 * ShowEveryScreen runs twice with one FontLibrary: the first pass fills the caches, and the second
 * must leave both counters unchanged. PaintCount is static, so painting by a test running in
 * parallel would disturb it; tests that share an xUnit collection do not run in parallel with each
 * other.
 */
using Volkaris.Engine.Platform;
using Volkaris.Engine.Text;
using Volkaris.Engine.Ui;

namespace Volkaris.Game.Tests.Interface;

[Collection(PaintedSpriteCollection.Name)]
public class InterfacePaintingTests
{
    /// <summary>Builds the interface in both orientations, shows every screen and lays out every text as drawing would.</summary>
    private static void ShowEveryScreen(FontLibrary fonts)
    {
        foreach (var landscape in new[] { true, false })
        {
            var stage = new InterfaceStage(landscape, fonts: fonts);
            var ui = stage.Ui;
            ui.ShowLogin("登录云存档，或选择本地试玩。");
            LayOutTexts(stage);
            // Selects each of the four difficulties once, so both looks of each selector are
            // requested in the first pass.
            for (int difficulty = 0; difficulty < 4; difficulty++)
                ui.ShowMenu(new PlayerProgress { difficulty = difficulty, coins = 1234 });
            LayOutTexts(stage);
            ui.ShowHud();
            ui.UpdateHud(12, 3, 9, 1500, 40f, 100f);
            ui.ShowGateResolved(1, GateEffect.MemberMultiply(doubled: true));
            LayOutTexts(stage);
            ui.ShowResult(victory: true, 275);
            LayOutTexts(stage);
            ui.ShowResult(victory: false, 0);
            LayOutTexts(stage);
            stage.Click("MainMenu/HighRefreshToggle");
        }
    }

    private static void LayOutTexts(InterfaceStage stage)
    {
        // Nothing is drawn here, so the layout is forced by hand at the canvas's scale.
        foreach (var text in stage.Game.Host.Scene.FindComponents<UiText>())
            text.UpdateLayout(stage.Canvas.ScaleFactor);
    }

    [Fact]
    public void BuildingAndShowingEveryScreenAgainPaintsNoSpriteAndRasterisesNoGlyph()
    {
        var fonts = new FontLibrary(new FontconfigLocator(), new MemoryLogger());
        ShowEveryScreen(fonts);
        int painted = UiGradientFactory.PaintCount;
        int rasterised = fonts.RasterisationCount;
        // Without this, the later comparison could pass as 0 against 0 with no text rasterised.
        Assert.True(rasterised > 0);

        ShowEveryScreen(fonts);

        Assert.Equal(painted, UiGradientFactory.PaintCount);
        Assert.Equal(rasterised, fonts.RasterisationCount);
    }
}
