/*
 * Checks how the keyboard and gamepad focus picks, reaches, presses and marks a control, on a
 * headless stage. The test framework builds the class anew for each test case, so the
 * constructor's menu, navigator and click counts start fresh. The tests of the reading order and
 * of the nearest control hand nodes straight to the static ReadingOrder and Nearest; the rest
 * drive the installed navigator and look at what is then focused, clicked, drawn or typed. Mouse
 * movement and typed text reach it through frames stepped on the stage.
 */
using System.Numerics;
using Volkaris.Engine.Input;
using Volkaris.Engine.Ui;

namespace Volkaris.Engine.Tests.Ui;

/// <summary>The keyboard and gamepad focus over a small menu: three cards, a row of four buttons and a wide one.</summary>
public class UiFocusNavigatorTests
{
    private readonly UiStage stage = new();
    private readonly UiFocusNavigator navigator;
    private readonly UiNode screen;
    private readonly Dictionary<string, int> clicks = new();

    public UiFocusNavigatorTests()
    {
        navigator = UiFocusNavigator.Install(stage.Host.Scene);
        screen = UiStage.Box(stage.Root, "Screen", Vector2.Zero, new Vector2(1600, 1000));
        screen.Node.AddComponent<UiFocusScope>();
        // Cards a little out of line, as hand-placed layouts are.
        Button(screen, "CardA", new(-500, 300), new(300, 200));
        // The card centres differ by up to 10 units in height, so a plain sort by height would put
        // CardB first; the reading order must still take the three as one row.
        Button(screen, "CardB", new(0, 306), new(300, 200));
        Button(screen, "CardC", new(500, 296), new(300, 200));
        for (int i = 0; i < 4; i++) Button(screen, "Level" + i, new(-450 + 300 * i, 0), new(200, 80));
        Button(screen, "Start", new(0, -200), new(900, 90));
        stage.Host.Step();
    }

    /// <summary>
    /// Adds a button whose clicks are counted under its name. A name used twice would set the first
    /// count back to zero and share it.
    /// </summary>
    private UiButton Button(UiNode parent, string name, Vector2 centre, Vector2 size)
    {
        var node = UiStage.Box(parent, name, centre, size);
        UiStage.Panel(node, "Face", Vector2.Zero, size);
        var button = node.Node.AddComponent<UiButton>();
        clicks[name] = 0;
        button.Clicked += () => clicks[name]++;
        return button;
    }

    /// <summary>
    /// Walks down from the canvas node by child names, as in "Screen/CardA/FocusRing". Nothing
    /// checks for a missing name, so a wrong path ends in a null reference.
    /// </summary>
    private UiNode Node(string path)
    {
        var node = stage.Canvas.Node;
        foreach (var name in path.Split('/')) node = node.FindChild(name)!;
        return node.GetComponent<UiNode>()!;
    }

    private string? FocusedName => navigator.Focused?.Node.Name;

    [Fact]
    public void TheReadingOrderGoesRowByRowFromTheTopEachRowLeftToRight()
    {
        // Reversed so that the right order can come only from the positions, not from the order
        // the buttons were made in.
        var order = UiFocusNavigator.ReadingOrder(screen.Node.Children.Select(c => c.GetComponent<UiNode>()!).Reverse());

        Assert.Equal(["CardA", "CardB", "CardC", "Level0", "Level1", "Level2", "Level3", "Start"], order.Select(n => n.Node.Name));
    }

    /// <summary>
    /// Heights grow upwards, and a null expectation means there is nowhere to go. Level1 and Level2
    /// lie equally far from CardB and from Start, so those cases also fix the tie: it goes to
    /// Level1. Between centres, Level0 lies 450 left of Start and 200 up, but Level1 only 150 left
    /// and 200 up, which is more across than that way.
    /// </summary>
    [Theory]
    [InlineData("CardA", UiDirection.Right, "CardB")]
    [InlineData("CardB", UiDirection.Right, "CardC")]
    [InlineData("CardC", UiDirection.Right, null)]
    [InlineData("CardB", UiDirection.Down, "Level1")]
    [InlineData("CardC", UiDirection.Down, "Level3")]
    [InlineData("Level2", UiDirection.Up, "CardB")]
    [InlineData("Level3", UiDirection.Up, "CardC")]
    [InlineData("Level0", UiDirection.Down, "Start")]
    [InlineData("Start", UiDirection.Up, "Level1")]
    [InlineData("Level1", UiDirection.Left, "Level0")]
    [InlineData("Start", UiDirection.Down, null)]
    // Nothing in line: the nearest of those lying more that way than across.
    [InlineData("Start", UiDirection.Left, "Level0")]
    // Level0 lies that way too and within reach aside, but out of line: CardA, in line, wins.
    [InlineData("CardB", UiDirection.Left, "CardA")]
    public void AnArrowMovesToTheNearestControlThatWay(string from, UiDirection direction, string? expected)
    {
        // The list holds the starting control too, so Nearest has to leave it out.
        var controls = screen.Node.Children.Select(c => c.GetComponent<UiNode>()!).ToList();

        var next = UiFocusNavigator.Nearest(Node("Screen/" + from), controls, direction);

        Assert.Equal(expected, next?.Node.Name);
    }

    [Fact]
    public void ASliverOfOverlapIsNotInLineSoTheNearerControlWins()
    {
        // From spans -125 to 125 across. Sliver ends at -120 and shares only 5 units with it, 850
        // higher up; Near begins at 100, shares 25 and is only 200 higher.
        var group = UiStage.Box(stage.Root, "Group", Vector2.Zero, new Vector2(1600, 1000));
        var from = UiStage.Box(group, "From", new(0, -450), new(250, 60));
        var sliver = UiStage.Box(group, "Sliver", new(-280, 400), new(320, 60));
        var near = UiStage.Box(group, "Near", new(250, -250), new(300, 60));

        Assert.Same(near, UiFocusNavigator.Nearest(from, [sliver, near], UiDirection.Up));
        // Without a better choice the barely overlapping control is still reached, rather than
        // none.
        Assert.Same(sliver, UiFocusNavigator.Nearest(from, [sliver], UiDirection.Up));
    }

    [Fact]
    public void TheFirstKeyOnlyShowsTheFocusThenTabGoesRoundInOrder()
    {
        Assert.Null(navigator.Focused);
        navigator.Next();
        Assert.Equal("CardA", FocusedName);
        // Going back from the first control wraps round to the last, and the next step forward
        // wraps to CardA again.
        navigator.Previous();
        Assert.Equal("Start", FocusedName);
        navigator.Next();
        navigator.Next();
        Assert.Equal("CardB", FocusedName);
        navigator.Move(UiDirection.Down);
        Assert.Equal("Level1", FocusedName);
    }

    [Fact]
    public void PressingClicksTheFocusedControlOnlyOnceTheFocusShows()
    {
        // This press is refused but brings up the focus on CardA, which is why the second one,
        // with no move between, clicks it.
        Assert.False(navigator.Press());
        Assert.Equal(0, clicks["CardA"]);

        Assert.True(navigator.Press());

        Assert.Equal(1, clicks["CardA"]);
    }

    [Fact]
    public void AScreensOwnOrderAndDisabledOrHiddenControlsDecideWhereTabGoes()
    {
        screen.Node.GetComponent<UiFocusScope>()!.Order = [Node("Screen/Start"), Node("Screen/CardC"), Node("Screen/Level2")];
        // Level2 stays in the list while hidden, so Tab has to pass it over and go from CardC
        // round to Start.
        Node("Screen/Level2").SetActive(false);
        navigator.Next();
        Assert.Equal("Start", FocusedName);
        navigator.Next();
        Assert.Equal("CardC", FocusedName);
        navigator.Next();
        Assert.Equal("Start", FocusedName);

        // CardB still stands between CardA and CardC, but the arrow must go past a control that
        // can't be used.
        Node("Screen/CardB").GetComponent<UiButton>()!.Interactable = false;
        navigator.FocusOn(Node("Screen/CardA"));
        navigator.Move(UiDirection.Right);
        Assert.Equal("CardC", FocusedName);
    }

    [Fact]
    public void ACardShownOverTheScreenKeepsTheFocusAndGivesItBackWhenItCloses()
    {
        var card = UiStage.Box(stage.Root, "Card", Vector2.Zero, new Vector2(600, 400));
        card.Node.AddComponent<UiFocusScope>();
        Button(card, "Yes", new(-150, 0), new(200, 80));
        Button(card, "No", new(150, 0), new(200, 80));
        // Hidden before the first key, so that the focus starts on the screen below and has a
        // place to come back to.
        card.SetActive(false);
        navigator.Next();
        navigator.Next();
        Assert.Equal("CardB", FocusedName);

        card.SetActive(true);
        Assert.Equal("Yes", FocusedName);
        // Start lies below on the covered screen, yet the arrow may not leave the card, so the
        // focus stays.
        navigator.Move(UiDirection.Down);
        Assert.Equal("Yes", FocusedName);
        navigator.Move(UiDirection.Right);
        navigator.Press();
        Assert.Equal(1, clicks["No"]);

        card.SetActive(false);
        Assert.Equal("CardB", FocusedName);
    }

    [Fact]
    public void TheRingIsDrawnOverTheFocusedControlAlongItsEdgesAndHidesWhenTheMouseMoves()
    {
        navigator.RingMargin = 12f;
        navigator.Next();
        stage.Host.Step();
        var ring = Node("Screen/CardA/FocusRing");
        // As the last child the ring is drawn over the button's face.
        Assert.Same(ring.Node, Node("Screen/CardA").Node.Children[^1]);
        Assert.True(ring.Node.ActiveInHierarchy);
        // The margin is added on both sides: 300 + 2 × 12 wide and 200 + 2 × 12 high.
        Assert.Equal(new Vector2(324, 224), ring.Rect.Size);
        // The ring covers the whole button, so it would catch the pointer in its place if it took
        // hits.
        Assert.False(ring.Node.GetComponent<UiImage>()!.ReceivesPointerHits);

        navigator.Next();
        Assert.Same(Node("Screen/CardB/FocusRing").Node, Node("Screen/CardB").Node.Children[^1]);

        // The first hover gives the pointer a place and the second moves it. Both points lie in
        // the gap between Level1 and Level2, over no control.
        stage.Hover(UiStage.Screen(10, 10));
        stage.Hover(UiStage.Screen(20, 10));
        Assert.Null(navigator.Focused);
        Assert.False(Node("Screen/CardB/FocusRing").Node.ActiveInHierarchy);
    }

    [Fact]
    public void AFieldReachedByTheFocusTakesTheTypedKeys()
    {
        var fieldNode = UiStage.Box(screen, "Name", new(0, -400), new(600, 80));
        UiStage.Panel(fieldNode, "Back", Vector2.Zero, new(600, 80));
        var field = fieldNode.Node.AddComponent<UiInputField>();
        navigator.FocusOn(fieldNode);

        stage.Host.Step(new InputSnapshot(typedText: "ab"));
        Assert.Equal("ab", field.Text);

        // Start lies above the field, so the focus leaves it and the next typed letter must not
        // arrive.
        navigator.Move(UiDirection.Up);
        stage.Host.Step(new InputSnapshot(typedText: "c"));
        Assert.Equal("ab", field.Text);
    }
}
