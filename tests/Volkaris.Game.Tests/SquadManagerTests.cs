/*
 * Checks how a squad is laid out, counted, armed, steered and posed, using a combat stage with a
 * fixed frame time. Most tests spawn a squad first, because members, health and formation come
 * from that call. Steering tests then attach a per-frame callback that runs the squad's input
 * tick, and each host step supplies one input snapshot to it. The resulting control offset is
 * compared with speed times elapsed time, or with the ground point under the pointer. Pointer
 * tests also need a main camera, placed before the first step.
 */
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Input;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Ui;

namespace Volkaris.Game.Tests;

public class SquadManagerTests
{
    /// <summary>
    /// Length of one host step in seconds; the expected travel distances hold just as long as the
    /// stage steps at this rate.
    /// </summary>
    private const float Dt = 1f / 120f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no squad, camera or callback
    /// carries over between cases.
    /// </summary>
    private readonly CombatStage stage = new();
    private SquadManager Squad => stage.Squad;
    private static readonly WeaponDefinition Rifle = WeaponCatalog.Get(2);

    /// <summary>
    /// Repeats the sideways offset that the squad adds to each home position. It depends on the
    /// list index alone, so a member keeps its jitter when the squad is resized. Index 0 gives
    /// sin(12.989) × 0.08 ≈ 0.033.
    /// </summary>
    private static float Jitter(int listIndex) => MathF.Sin((listIndex + 1) * 12.989f) * 0.08f;

    /// <summary>
    /// Rows hold five, 0.55 apart, and each further row lies 0.48 behind the last. A short last row
    /// has its own spacing: with 7 members the last two stand at ±0.44, and with 13 the last three
    /// span ±0.66. A size of 0 still yields one member, or reading index 0 would fail.
    /// </summary>
    public static TheoryData<int, int, float, float> Formation => new()
    {
        // squad size, list index, x before jitter, z
        { 0, 0, 0f, 0f },
        { 1, 0, 0f, 0f },
        { 6, 0, -1.1f, 0f },
        { 6, 2, 0f, 0f },
        { 6, 4, 1.1f, 0f },
        { 6, 5, 0f, -0.48f },
        { 7, 1, -0.55f, 0f },
        { 7, 5, -0.44f, -0.48f },
        { 7, 6, 0.44f, -0.48f },
        { 13, 10, -0.66f, -0.96f },
        { 13, 12, 0.66f, -0.96f },
    };

    [Theory]
    [MemberData(nameof(Formation))]
    public void RowsAreCentredAndAShortLastRowIsNarrower(int size, int index, float x, float z)
    {
        Squad.SpawnSquad(size, Rifle);

        var home = Squad.Members[index].HomeLocalPosition;
        Assert.Equal(x + Jitter(index), home.X, 4);
        Assert.Equal(0f, home.Y);
        Assert.Equal(z, home.Z, 4);
    }

    [Fact]
    public void SpawningNamesMembersWithTwoDigitsUnderTheSquadNodeAndReplacesTheOldSquad()
    {
        Squad.SpawnSquad(4, Rifle);
        var old = Squad.Members[0];
        Squad.SpawnSquad(10, Rifle);

        Assert.True(old.Node.IsDestroyed);
        Assert.Equal(10, Squad.AliveCount);
        Assert.Equal("Runner_01", Squad.Members[0].Node.Name);
        Assert.Equal("Runner_10", Squad.Members[9].Node.Name);
        Assert.All(Squad.Members, m => Assert.Same(Squad.Node, m.Node.Parent));
        // Ten members at 30 health each; the 4 members of the replaced squad no longer count.
        Assert.Equal(300f, Squad.MaxHealth);
        Assert.Equal(300f, Squad.CurrentHealth);
    }

    [Fact]
    public void ARandomLivingMemberIsDrawnFromTheLivingOnlyAndNoneWhenAllAreDown()
    {
        Squad.SpawnSquad(4, Rifle);
        Squad.Members[1].TakeDamage(100f);
        var drawn = new HashSet<CharacterUnit>();

        // With three living members drawn evenly, the chance that 200 draws miss one of them is
        // about 3 × (2/3)^200, so the set comparison is stable in spite of the randomness.
        for (var draw = 0; draw < 200; draw++) drawn.Add(Squad.GetRandomAliveCharacter()!);

        Assert.Equal(new[] { Squad.Members[0], Squad.Members[2], Squad.Members[3] }.ToHashSet(), drawn);
        foreach (var member in Squad.Members) member.TakeDamage(100f);
        Assert.Null(Squad.GetRandomAliveCharacter());
    }

    [Fact]
    public void ANewWeaponReachesEveryMemberWithoutHealingOrMovingAnyone()
    {
        Squad.SpawnSquad(3, Rifle);
        Squad.Members[0].TakeDamage(10f);
        var places = Squad.Members.Select(m => m.HomeLocalPosition).ToArray();

        Squad.ApplyWeapon(WeaponCatalog.Get(5));

        Assert.Same(WeaponCatalog.Get(5), Squad.Weapon);
        Assert.All(Squad.Members, m => Assert.Same(WeaponCatalog.Get(5), m.CurrentWeapon));
        // 3 × 30 minus the 10 damage dealt before the swap: a refill would show 90 here.
        Assert.Equal(80f, Squad.CurrentHealth);
        Assert.Equal(places, Squad.Members.Select(m => m.HomeLocalPosition));
    }

    [Fact]
    public void ClearRemovesEveryMemberAndHealthSumsNeverDivideByZero()
    {
        Squad.SpawnSquad(3, Rifle);
        Squad.Clear();

        Assert.Empty(Squad.Members);
        Assert.Equal(0, Squad.AliveCount);
        Assert.Equal(0f, Squad.CurrentHealth);
        // An empty squad reports a maximum of 1 and a current health of 0, so a health ratio comes
        // out as 0 and not as a division by zero.
        Assert.Equal(1f, Squad.MaxHealth);
    }

    [Fact]
    public void ShrinkingDeactivatesAndGrowingReusesMembersInListOrder()
    {
        Squad.SpawnSquad(8, Rifle);
        // A copy of the list, since the later comparison has to show that the same member objects,
        // in the same order, come back after shrinking and growing.
        var original = Squad.Members.ToArray();

        Squad.SetAliveCount(2, null);
        Assert.Equal(2, Squad.AliveCount);
        // Members beyond the count stay in the list with inactive nodes, so the list length is not
        // the number alive; AliveCount is.
        Assert.Equal(8, Squad.Members.Count);
        Assert.All(original.Skip(2), m => Assert.False(m.Node.ActiveSelf));
        // The kept members are laid out anew for the smaller count: index 0 moves from -1.1 in a
        // row of five to -0.44 in a row of two.
        Assert.Equal(-0.44f + Jitter(0), original[0].HomeLocalPosition.X, 4);

        Squad.SetAliveCount(5, null);
        Assert.Equal(5, Squad.AliveCount);
        Assert.Equal(original, Squad.Members.ToArray());
        Assert.Equal(1.1f + Jitter(4), original[4].HomeLocalPosition.X, 4);

        // Past the 8 pooled members the list itself has to grow, here by three.
        Squad.SetAliveCount(11, null);
        Assert.Equal(11, Squad.Members.Count);
        Assert.Equal(11, Squad.AliveCount);
    }

    [Fact]
    public void SettingTheCountRevivesTheDeadAmongTheKeptMembersAndKeepsAtLeastOne()
    {
        Squad.SpawnSquad(3, Rifle);
        Squad.Members[0].TakeDamage(100f);
        Squad.Members[1].TakeDamage(12f);
        Assert.Equal(2, Squad.AliveCount);

        Squad.SetAliveCount(3, null);
        Assert.Equal(3, Squad.AliveCount);
        // Before the call the members hold 0, 18 and 30. The total of 90 shows that the wounded
        // survivor is refilled along with the dead one, even though the count asked for equals the
        // list length.
        Assert.Equal(90f, Squad.CurrentHealth);

        // A request for 0 is raised to 1, and the member kept is the first in the list.
        Squad.SetAliveCount(0, null);
        Assert.Equal(1, Squad.AliveCount);
        Assert.True(Squad.Members[0].IsAlive);
    }

    /// <summary>
    /// The text shows the change that really took place, after the minimum of one is applied. From
    /// 1 to 0 nothing changes, so no text appears, just as for 3 to 3.
    /// </summary>
    public static TheoryData<int, int, string?> AliveChanges => new()
    {
        { 3, 8, "+5人" },
        { 3, 1, "-2人" },
        { 3, 3, null },
        { 1, 0, null },
        { 5, 10, "+5人" },
    };

    [Theory]
    [MemberData(nameof(AliveChanges))]
    public void AChangeOfTheAliveCountShowsAboveTheSquadInGreenOrRed(int from, int to, string? text)
    {
        Squad.SpawnSquad(from, Rifle);
        Squad.SetAliveCount(to, stage.Effects);

        var shown = stage.ActiveNodesNamed("FloatingText");
        if (text is null)
        {
            Assert.Empty(shown);
            return;
        }
        var label = Assert.Single(shown).GetComponent<WorldText>()!;
        Assert.Equal(text, label.Text);
        Assert.Equal(text[0] == '+' ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f), label.Color);
        Assert.Equal(Squad.GetCenterWorldPosition() + new Vector3(0f, 1.4f, 0f), label.Node.WorldPosition);
    }

    [Fact]
    public void WithoutEffectsTheSquadChangesSilently()
    {
        Squad.SpawnSquad(3, Rifle);
        Squad.SetAliveCount(8, null);

        Assert.Empty(stage.ActiveNodesNamed("FloatingText"));
    }

    /// <summary>
    /// Runs the input tick inside the host's frame, where the snapshot given to Step is the current
    /// input. Call it once per stage: a second call adds a second callback and the squad would be
    /// steered twice a frame.
    /// </summary>
    private void SteerEveryFrame(bool canMove = true) =>
        stage.Main.AddComponent<EveryFrame>().Tick = () => Squad.TickInput(canMove);

    /// <summary>
    /// Expected direction per key set, to be scaled by speed and time. Opposite keys cancel, and a
    /// diagonal is normalised to length 1, which gives √0.5 ≈ 0.707 on each axis.
    /// </summary>
    public static TheoryData<Key[], float, float> KeyMoves => new()
    {
        { new[] { Key.D }, 1f, 0f },
        { new[] { Key.Right }, 1f, 0f },
        { new[] { Key.A }, -1f, 0f },
        { new[] { Key.Left }, -1f, 0f },
        { new[] { Key.W }, 0f, 1f },
        { new[] { Key.Up }, 0f, 1f },
        { new[] { Key.S }, 0f, -1f },
        { new[] { Key.Down }, 0f, -1f },
        { new[] { Key.A, Key.D }, 0f, 0f },
        { new[] { Key.D, Key.W }, MathF.Sqrt(0.5f), MathF.Sqrt(0.5f) },
        { new[] { Key.Left, Key.Down }, -MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f) },
    };

    [Theory]
    [MemberData(nameof(KeyMoves))]
    public void KeysSteerAtTheKeyboardSpeedAndADiagonalIsNoFaster(Key[] keys, float dx, float dz)
    {
        Squad.SpawnSquad(3, Rifle);
        SteerEveryFrame();

        for (var frame = 0; frame < 6; frame++) stage.Host.Step(new InputSnapshot(held: keys));

        // Speed 7.8 over six frames of 1/120 s gives 0.39 units, well inside the steering limits,
        // so clamping can't disturb the comparison.
        var travelled = 7.8f * Dt * 6;
        Assert.Equal(dx * travelled, Squad.ControlX, 4);
        Assert.Equal(dz * travelled, Squad.ControlZ, 4);
        Assert.All(Squad.Members, m => Assert.Equal(new Vector3(Squad.ControlX, 0f, Squad.ControlZ), m.ControlOffset));
    }

    /// <summary>
    /// A stick at (0.15, -0.1), about 0.18 from the centre, counts as resting. Beyond the dead zone
    /// the deflection is used as it is: half back gives -0.5, not a rescaled value. Key, stick and
    /// d-pad pointing the same way add up to no more than full speed.
    /// </summary>
    public static TheoryData<string, InputSnapshot, float, float> PadMoves => new()
    {
        { "stick right", Pad(new Vector2(1f, 0f)), 1f, 0f },
        { "stick half back", Pad(new Vector2(0f, -0.5f)), 0f, -0.5f },
        { "stick resting off centre", Pad(new Vector2(0.15f, -0.1f)), 0f, 0f },
        { "stick diagonal", Pad(new Vector2(1f, 1f)), MathF.Sqrt(0.5f), MathF.Sqrt(0.5f) },
        { "d-pad left", Pad(default, GamepadButton.DpadLeft), -1f, 0f },
        { "d-pad up", Pad(default, GamepadButton.DpadUp), 0f, 1f },
        { "d-pad, stick and key together", new InputSnapshot(held: [Key.D], gamepad: GamepadState.Of(Vector2.UnitX, [GamepadButton.DpadRight])), 1f, 0f },
    };

    private static InputSnapshot Pad(Vector2 stick, params GamepadButton[] held) => new(gamepad: GamepadState.Of(stick, held));

    [Theory]
    [MemberData(nameof(PadMoves))]
    public void TheGamepadSteersLikeTheKeysTheStickAsFarAsItIsPushed(string how, InputSnapshot input, float dx, float dz)
    {
        Squad.SpawnSquad(3, Rifle);
        SteerEveryFrame();

        for (var frame = 0; frame < 6; frame++) stage.Host.Step(input);

        var travelled = 7.8f * Dt * 6;
        // Written as a tolerance check so that the case name can be passed as the failure message.
        Assert.True(MathF.Abs(dx * travelled - Squad.ControlX) < 1e-4f, how);
        Assert.Equal(dz * travelled, Squad.ControlZ, 4);
    }

    [Theory]
    [InlineData(Key.D, 3.05f, 0f)]
    [InlineData(Key.A, -3.05f, 0f)]
    [InlineData(Key.W, 0f, 0.72f)]
    [InlineData(Key.S, 0f, -2.85f)]
    public void HoldingAKeyStopsAtTheSteeringLimit(Key key, float x, float z)
    {
        Squad.SpawnSquad(3, Rifle);
        SteerEveryFrame();

        // 120 frames are one second, or 7.8 units of travel unhindered, which exceeds the limit in
        // each direction. The forward and backward limits differ, 0.72 against 2.85.
        for (var frame = 0; frame < 120; frame++) stage.Host.Step(new InputSnapshot(held: new[] { key }));

        Assert.Equal(x, Squad.ControlX, 5);
        Assert.Equal(z, Squad.ControlZ, 5);
    }

    [Fact]
    public void NothingMovesWhenInputIsDisabledOrNobodyIsAlive()
    {
        Squad.SpawnSquad(1, Rifle);
        SteerEveryFrame(canMove: false);
        stage.Host.Step(new InputSnapshot(held: new[] { Key.D }));
        Assert.Equal(0f, Squad.ControlX);

        // A second stage is used because the first already carries a callback with movement
        // disabled. Here movement is allowed and the lone member is dead, so the missing survivor
        // is what stops the squad.
        var squad2 = new CombatStage();
        squad2.Squad.SpawnSquad(1, Rifle);
        squad2.Squad.Members[0].TakeDamage(1000f);
        squad2.Main.AddComponent<EveryFrame>().Tick = () => squad2.Squad.TickInput(true);
        squad2.Host.Step(new InputSnapshot(held: new[] { Key.D }));
        Assert.Equal(0f, squad2.Squad.ControlX);
    }

    /// <summary>
    /// The same squad seen by the game's camera, by no camera (every member posed, every frame) and not shown
    /// at all: a member behind the camera holds its legs still, yet its gun is where the fully posed one's is
    /// whenever it fires; a member in view is posed as always.
    /// </summary>
    [Fact]
    public void OutOfViewAMemberHoldsItsLegsStillAndItsMuzzleIsWhereAPosedOnesIs()
    {
        SceneSetup.EnsureCamera(stage.Host.Scene);
        var posedEverywhere = new CombatStage();
        var notShown = new CombatStage();
        notShown.Host.Scene.IsShown = false;
        CombatStage[] stages = [stage, posedEverywhere, notShown];
        foreach (var each in stages)
        {
            each.Squad.SpawnSquad(200, Rifle);
            each.Main.AddComponent<EveryFrame>().Tick = each.Squad.TickVisuals;
        }
        // With rows of five, index 199 stands in the 40th row, 39 × 0.48 = 18.72 units behind the
        // front one. The assertion below confirms that this is really behind the camera.
        const int front = 0, behindTheCamera = 199;
        Assert.True(Squad.Members[behindTheCamera].Node.WorldPosition.Z < SceneSetup.CameraPosition.Z - 5f);
        Vector3 LeftLeg(CombatStage of, int member) => of.Squad.Members[member].ModelRoot!.FindChild("LeftLegPivot")!.LocalEulerAngles;
        var standing = LeftLeg(stage, behindTheCamera);

        for (var frame = 0; frame < 30; frame++)
        {
            // All three stages advance in lockstep, so their poses can be compared exactly frame
            // by frame.
            foreach (var each in stages) each.Host.Step();
            Assert.Equal(LeftLeg(posedEverywhere, front), LeftLeg(stage, front));
            // This also runs after the muzzle queries of earlier frames, so it shows that asking
            // for a muzzle position doesn't leave the legs in a new pose.
            Assert.Equal(standing, LeftLeg(stage, behindTheCamera));
            var posedMuzzle = posedEverywhere.Squad.Members[behindTheCamera].MuzzleWorldPosition();
            Assert.Equal(posedMuzzle, stage.Squad.Members[behindTheCamera].MuzzleWorldPosition());
            Assert.Equal(posedMuzzle, notShown.Squad.Members[behindTheCamera].MuzzleWorldPosition());
        }
        // Guards against an empty proof: the same member's legs did move where it was posed, so
        // standing still in the camera's stage is a result of being out of view.
        Assert.NotEqual(standing, LeftLeg(posedEverywhere, behindTheCamera));
    }

    /// <summary>
    /// Fixes the view and makes the camera the scene's main one, through which the pointer is
    /// turned into a ground point. It has to run before the first step with a pointer.
    /// </summary>
    private Camera PlaceCamera()
    {
        var node = stage.Host.Scene.CreateNode("Main Camera");
        node.WorldPosition = new Vector3(0f, 7.65f, -11.4f);
        node.LocalEulerAngles = new Vector3(27.5f, 0f, 0f);
        var camera = node.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        stage.Host.Scene.MainCamera = camera;
        return camera;
    }

    /// <summary>
    /// The inverse of what steering does: projects a point at height 0 to pixels for a 1600 × 1000
    /// screen, so tests can name the ground point they want the pointer to be over.
    /// </summary>
    private static Vector2 ScreenPointOf(Camera camera, float x, float z)
    {
        var screen = camera.WorldToScreenPoint(new Vector3(x, 0f, z), new Vector2(1600f, 1000f));
        return new Vector2(screen.X, screen.Y);
    }

    private static InputSnapshot Mouse(Vector2 at, bool pressed = false, bool held = false, bool released = false,
        params Key[] keys) =>
        new(held: keys, mousePosition: at, mousePressed: pressed, mouseHeld: held, mouseReleased: released);

    [Fact]
    public void AMouseDragPutsTheSquadOnTheGroundPointUnderThePointerUntilRelease()
    {
        var camera = PlaceCamera();
        Squad.SpawnSquad(3, Rifle);
        SteerEveryFrame();

        // The A key is held in the same frame, yet the offset lands on the pointer's point: a drag
        // overrides the keys.
        stage.Host.Step(Mouse(ScreenPointOf(camera, 1.2f, -0.5f), pressed: true, keys: Key.A));
        Assert.Equal(1.2f, Squad.ControlX, 3);
        Assert.Equal(-0.5f, Squad.ControlZ, 3);

        stage.Host.Step(Mouse(ScreenPointOf(camera, -2f, 0.3f), held: true));
        Assert.Equal(-2f, Squad.ControlX, 3);
        Assert.Equal(0.3f, Squad.ControlZ, 3);

        // The release frame doesn't move the squad to its own position, and a held button without
        // a new press doesn't resume the drag, so the offset stays at -2.
        stage.Host.Step(Mouse(ScreenPointOf(camera, 0f, 0f), released: true));
        stage.Host.Step(Mouse(ScreenPointOf(camera, 0f, 0f), held: true));
        Assert.Equal(-2f, Squad.ControlX, 3);
    }

    [Fact]
    public void AGroundPointBeyondTheLimitsIsClamped()
    {
        var camera = PlaceCamera();
        Squad.SpawnSquad(3, Rifle);
        SteerEveryFrame();

        stage.Host.Step(Mouse(ScreenPointOf(camera, 6f, 4f), pressed: true));

        Assert.Equal(3.05f, Squad.ControlX, 4);
        Assert.Equal(0.72f, Squad.ControlZ, 4);
    }

    /// <summary>An event system and a panel that catches the pointer over the left half of the screen.</summary>
    private void AddInterfacePanel()
    {
        UiEventSystem.Install(stage.Host.Scene);
        var canvas = UiCanvas.AddTo(stage.Host.Scene.CreateNode("Canvas"), UiCanvasMode.Overlay);
        var panel = canvas.Root.CreateChild("Panel");
        // Positions count from the canvas centre: a centre of -400 and a width of 800 span -800 to
        // 0, which is pixels 0 to 800 on the 1600-pixel screen.
        panel.Place(new Vector2(-400f, 0f), new Vector2(800f, 1000f));
        panel.Node.AddComponent<UiImage>().ReceivesPointerHits = true;
    }

    [Fact]
    public void APressOverTheInterfaceDoesNotDragButTheKeysStillSteer()
    {
        var camera = PlaceCamera();
        AddInterfacePanel();
        Squad.SpawnSquad(3, Rifle);
        SteerEveryFrame();
        var onPanel = ScreenPointOf(camera, -2f, 0f);
        Assert.InRange(onPanel.X, 0f, 800f);

        stage.Host.Step(Mouse(onPanel, pressed: true, keys: Key.D));
        // The pointer has left the panel, but the press began on it, so the drag stays refused
        // until release. Both frames steer by key alone: 2 × 7.8 / 120 = 0.13.
        stage.Host.Step(Mouse(ScreenPointOf(camera, 2f, 0f), held: true, keys: Key.D));
        Assert.Equal(7.8f * Dt * 2, Squad.ControlX, 4);

        stage.Host.Step(Mouse(ScreenPointOf(camera, 2f, 0f), released: true));
        stage.Host.Step(Mouse(ScreenPointOf(camera, 1f, 0f), pressed: true));
        Assert.Equal(1f, Squad.ControlX, 3);
    }

    [Fact]
    public void TheFirstTouchWinsOverTheMouseAndATouchOnTheInterfaceDoesNotDrag()
    {
        var camera = PlaceCamera();
        AddInterfacePanel();
        Squad.SpawnSquad(3, Rifle);
        SteerEveryFrame();

        // Each snapshot carries one finger plus a mouse press at x = -1, so an offset of -1 would
        // reveal that the mouse had been followed.
        InputSnapshot Touching(int finger, TouchPhase phase, float x, float z) => new(
            mousePosition: ScreenPointOf(camera, -1f, 0f), mousePressed: true,
            touches: new[] { new Touch(finger, phase, ScreenPointOf(camera, x, z)) });

        // Finger 7 goes down on the panel; moving off it later doesn't turn the touch into a drag.
        stage.Host.Step(Touching(7, TouchPhase.Began, -2f, 0f));
        stage.Host.Step(Touching(7, TouchPhase.Moved, 2f, 0f));
        Assert.Equal(0f, Squad.ControlX);

        stage.Host.Step(Touching(1, TouchPhase.Began, 1f, 0.2f));
        Assert.Equal(1f, Squad.ControlX, 3);
        // The position is followed even when the phase is Stationary, so it is the touch's point
        // that matters and not a Moved phase.
        stage.Host.Step(Touching(1, TouchPhase.Stationary, 1.5f, 0.2f));
        Assert.Equal(1.5f, Squad.ControlX, 3);
        // As with the mouse, the ending position is ignored, and a later Moved without a new Began
        // doesn't pick the drag up again.
        stage.Host.Step(Touching(1, TouchPhase.Ended, 0.5f, 0.2f));
        stage.Host.Step(Touching(1, TouchPhase.Moved, 0.5f, 0.2f));
        Assert.Equal(1.5f, Squad.ControlX, 3);
    }

    [Fact]
    public void WithoutACameraThePointerLeavesTheOffsetAlone()
    {
        Squad.SpawnSquad(3, Rifle);
        SteerEveryFrame();

        stage.Host.Step(Mouse(new Vector2(1500f, 500f), pressed: true));

        Assert.Equal(0f, Squad.ControlX);
        Assert.Equal(0f, Squad.ControlZ);
    }
}
