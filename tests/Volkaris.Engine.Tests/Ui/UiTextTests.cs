/*
 * Checks the text element's defaults, its line spacing and the way it shortens a message to its
 * box. Each test puts a UiText on a fresh stage and gives it a font and size where the layout
 * matters, then reads Text or the lines from UpdateLayout. SetTextShortenedToFit keeps the whole
 * message behind the shortened one, so ShortenToFitAgain can work from it after a change of size,
 * until Text is set directly.
 */
using System.Numerics;
using Volkaris.Engine.Tests.Text;
using Volkaris.Engine.Text;
using Volkaris.Engine.Ui;

namespace Volkaris.Engine.Tests.Ui;

public class UiTextTests
{
    [Fact]
    public void ANewTextElementStartsWithTheLayoutDefaults()
    {
        var text = new UiStage().Root.CreateChild("Text").Node.AddComponent<UiText>();
        var defaults = new TextLayoutSettings();

        Assert.Equal(
            (1f, defaults.Alignment, defaults.HorizontalOverflow, defaults.VerticalOverflow, defaults.MinSize, defaults.MaxSize),
            (text.LineSpacing, text.Alignment, text.HorizontalOverflow, text.VerticalOverflow, text.BestFitMinSize, text.BestFitMaxSize));
    }

    [Fact]
    public void AWrappedTextWhoseSpacingWasNeverSetDrawsItsLinesOneBelowTheOther()
    {
        var node = UiStage.Box(new UiStage().Root, "Text", Vector2.Zero, new Vector2(100, 200));
        var text = node.Node.AddComponent<UiText>();
        text.Font = TestFonts.NotoFont();
        text.FontSize = 20;
        // Thirteen characters at size 20 are far wider than the box of 100, and there are no
        // spaces, so the line breaks must fall between characters.
        text.Text = "金币不足该项目已经达到上限";

        var lines = text.UpdateLayout(1f).Lines;

        Assert.True(lines.Count >= 2);
        // Baselines fall from line to line, so the upper minus the lower is the gap. With no
        // spacing it would be 0 and the lines would lie on top of each other.
        for (int i = 1; i < lines.Count; i++)
            Assert.True(lines[i - 1].Baseline - lines[i].Baseline >= 20f, $"line {i} sits {lines[i - 1].Baseline - lines[i].Baseline} below the one above");
    }

    /// <summary>
    /// Each message comes with whether it is too long for a 200 × 70 box at size 20. The last is
    /// too tall by its own line breaks: six lines of 20 make 120.
    /// </summary>
    public static TheoryData<string, bool> Messages => new()
    {
        { "金币不足", false },
        { "金币不足，或该项目已经达到当前上限。金币不足，或该项目已经达到当前上限。金币不足，或该项目已经达到当前上限。", true },
        { "<html>\r\n<head><title>502 Bad Gateway</title></head>\r\n<body>\r\n<h1>502 Bad Gateway</h1>\r\n</body>\r\n</html>", true },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void AMessageTooLongForItsBoxShowsItsLongestStartThatFitsFollowedByAnEllipsis(string message, bool tooLong)
    {
        var node = UiStage.Box(new UiStage().Root, "Text", Vector2.Zero, new Vector2(200, 70));
        var text = node.Node.AddComponent<UiText>();
        text.Font = TestFonts.NotoFont();
        text.FontSize = 20;

        text.SetTextShortenedToFit(message);

        if (!tooLong)
        {
            Assert.Equal(message, text.Text);
            return;
        }
        Assert.EndsWith("…", text.Text);
        // The ellipsis is one character, so dropping the last leaves what must be an unchanged
        // start of the message.
        Assert.StartsWith(text.Text[..^1], message);
        // A separate layout that lets lines run past the bottom counts the lines the shortened
        // text really needs.
        var whole = new TextLayout();
        whole.Update(text.Text, node.Rect.Size, new TextLayoutSettings(text.Font, 20) { VerticalOverflow = VerticalOverflow.Overflow });
        // Nothing of the shortened text is cut, and it fills the box: the truncated message shows as many lines.
        Assert.Equal(whole.Lines.Count, text.UpdateLayout(1f).Lines.Count);
        text.Text = message;
        Assert.Equal(whole.Lines.Count, text.UpdateLayout(1f).Lines.Count);
    }

    [Fact]
    public void AShortenedMessageShowsAgainAsMuchAsFitsAfterItsSizeChangesUntilATextIsSetDirectly()
    {
        var node = UiStage.Box(new UiStage().Root, "Text", Vector2.Zero, new Vector2(200, 70));
        var text = node.Node.AddComponent<UiText>();
        text.Font = TestFonts.NotoFont();
        const string message = "金币不足，或该项目已经达到当前上限。金币不足，或该项目已经达到当前上限。金币不足，或该项目已经达到当前上限。";
        text.FontSize = 40;
        text.SetTextShortenedToFit(message);
        var atForty = text.Text;

        text.FontSize = 20;
        text.ShortenToFitAgain();

        // The text can only grow if it is cut again from the whole message, not from what was left
        // at size 40.
        Assert.True(text.Text.Length > atForty.Length, $"'{text.Text}' after '{atForty}'");
        Assert.StartsWith(text.Text[..^1], message);
        // Setting Text directly drops the kept message; otherwise the last call would bring its
        // start back.
        text.Text = "金币不足";
        text.FontSize = 40;
        text.ShortenToFitAgain();
        Assert.Equal("金币不足", text.Text);
    }
}
