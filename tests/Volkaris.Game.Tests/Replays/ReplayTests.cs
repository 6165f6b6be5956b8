/*
 * Records real game sessions to files and plays them back headless, expecting the same outcome.
 * RecordedRun drives the live game and writes the file; it must be disposed before the file is
 * read, so each test captures the live outcome inside the using block and opens the replay after
 * it. A replay carries two results: RecordedOutcome, read from the file's end, and Outcome,
 * reached by playing. Other tests cover hosts that stop early, paths that cannot be written or are
 * already taken, bad headers and damaged frames.
 */
using Volkaris.Engine.Input;
using Volkaris.Engine.Platform;

namespace Volkaris.Game.Tests.Replays;

public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own directory, so the fixed file names below cannot collide; Dispose
    /// deletes it.
    /// </summary>
    private readonly string directory = Directory.CreateTempSubdirectory("volkaris-replay-").FullName;

    /// <summary>A squad of one on the hardest difficulty: a level that ends in seconds.</summary>
    private static PlayerProgress Doomed(int coins = 200) => new() { coins = coins, squadBaseCount = 1, difficulty = 3 };

    private string PathOf(string name) => Path.Combine(directory, name);

    [Theory]
    [InlineData(DesktopSystem.Windows, "LOCALAPPDATA", @"C:\Users\Li\AppData\Local", @"C:\Users\Li\AppData\Local\Volkaris\last-level.vkreplay")]
    [InlineData(DesktopSystem.Linux, "HOME", "/home/p", "/home/p/.local/state/volkaris/last-level.vkreplay")]
    public void TheLastLevelIsKeptUnderItsNameInTheReplaysFolder(DesktopSystem system, string variable, string value, string expected)
    {
        // Only the named variable has a value and the others read as null, so the Linux row shows
        // the path built from HOME alone.
        var folders = GameFolders.For(system, name => name == variable ? value : null);
        Assert.Equal(expected, ReplayRecorder.LastLevelPath(folders));
    }

    [Fact]
    public void ARecordedSessionReplaysHeadlessToTheSameOutcome()
    {
        var path = PathOf("session.vkreplay");
        ReplayOutcome live;
        // The 345 coins differ from the default 200, so the last check passes only if the starting
        // record travels inside the replay.
        using (var run = new RecordedRun(path, lastLevelOnly: false, Doomed(coins: 345)))
        {
            run.PlayUntil(() => run.State == GameState.Menu, 1);
            run.Press(Key.Return);
            run.PlayUntil(() => run.State == GameState.Defeat);
            run.Click("ResultPanel/ResultCard/再试一次");
            Assert.Equal(GameState.Running, run.State);
            // Either end will do: the weak squad may clear a wave or lose again, and the replay
            // has to match in both cases.
            run.PlayUntil(() => run.Game.Game.ClearedWaves > 0 || run.State == GameState.Defeat);
            live = run.Outcome;
        }

        using var replay = ReplayPlayer.RunHeadless(File.OpenRead(path), new MemoryLogger());

        Assert.Null(replay.Problem);
        // The first comparison shows that the end was written and read correctly, the second that
        // playing the inputs really leads there.
        Assert.Equal(live, replay.RecordedOutcome);
        Assert.Equal(live, replay.Outcome);
        Assert.Equal(345, replay.Outcome.coins);
    }

    /// <summary>How the second level is started: Return in the menu (read after the game's step), the menu's
    /// start button (a click, before it), or N on the result screen of a lost level.</summary>
    public static TheoryData<string> SecondStarts => new() { "menu key", "menu button", "result key" };

    [Theory]
    [MemberData(nameof(SecondStarts))]
    public void TheLastLevelFileReplaysOnlyTheLevelLastStartedFromItsStart(string secondStart)
    {
        var path = PathOf("last-level.vkreplay");
        // The result key needs a lost level, so that row plays the doomed squad. The other two use
        // the default record, because they have to clear a wave before Escape leads back to the
        // menu.
        bool untilDefeat = secondStart == "result key";
        ReplayOutcome live;
        List<(long, GameState)> liveChanges;
        using (var run = new RecordedRun(path, lastLevelOnly: true, untilDefeat ? Doomed() : new PlayerProgress()))
        {
            run.PlayUntil(() => run.State == GameState.Menu, 1);
            run.Press(Key.Return);
            if (untilDefeat)
            {
                run.PlayUntil(() => run.State == GameState.Defeat);
            }
            else
            {
                run.PlayUntil(() => run.Game.Game.ClearedWaves == 1);
                run.Press(Key.Escape);
                Assert.Equal(GameState.Menu, run.State);
            }
            // Taken just before the second start, so the slice made at the end drops the first
            // level's changes and begins with the change to Running.
            int startIndex = run.Changes.Count;
            // The second level starts with bullets waiting in the pool and the random source well on.
            if (secondStart == "menu button") run.Click("MainMenu/开始下一关");
            else run.Press(untilDefeat ? Key.N : Key.Return);
            Assert.Equal(GameState.Running, run.State);
            run.PlayUntil(() => untilDefeat ? run.State == GameState.Defeat : run.Game.Game.ClearedWaves == 2);
            live = run.Outcome;
            liveChanges = run.Changes[startIndex..];
        }

        // The file must hold the second level only. Had the first been kept as well, its changes
        // would come first in the list and the comparison below would fail.
        var (replay, replayedChanges) = PlayBack(path);
        using var _ = replay;

        // Gate, waves, melee and defeat in the very same frames: nothing drifted by even one step.
        Assert.Equal(liveChanges, replayedChanges);
        Assert.True(replay.Header.IsLevel);
        Assert.True(replay.Header.projectilesWaiting > 0);
        // The header must tell on which side of the game's step the level began: false for the
        // button's click, true for both keys. A wrong value would put the playback out of line
        // with the live run.
        Assert.Equal(secondStart != "menu button", replay.Header.afterLevelStep);
        Assert.Null(replay.Problem);
        Assert.Equal(live, replay.Outcome);
        Assert.Equal(live, replay.RecordedOutcome);
    }

    /// <summary>A window stops asking for frames when the game quits or the player closes it: the end is read
    /// all the same, and frames it did not ask for are counted, not compared.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(25)]
    public void AHostThatStopsEarlyStillReadsTheRecordedEnd(int framesNotAskedFor)
    {
        var path = PathOf("session.vkreplay");
        ReplayOutcome live;
        using (var run = new RecordedRun(path, lastLevelOnly: false, Doomed()))
        {
            run.PlayUntil(() => run.State == GameState.Menu, 1);
            run.Press(Key.Return);
            run.PlayUntil(() => run.Loop.Scene.Time.FrameCount > 200);
            live = run.Outcome;
        }
        // Three lines are not frames: the format line, the header and the recorded end.
        int frames = File.ReadAllLines(path).Length - 3;

        using var replay = ReplayPlayer.Open(File.OpenRead(path));
        var application = new Volkaris.Engine.Hosting.HeadlessApplication { ScreenWidth = 1600, ScreenHeight = 1000 };
        // The order matters: the replay supplies the platform and the seed for the scene, the game
        // is built in that scene, and the replay is attached before the first frame runs.
        var loop = new Volkaris.Engine.Hosting.FrameLoop(new Volkaris.Engine.Scene.Scene(replay.CreatePlatform(new MemoryLogger(), application), replay.Header.seed));
        replay.Attach(GameHost.Build(loop.Scene), loop, (_, _) => { });
        // The count is tested before TryNextFrame, so in the second row the last 25 frames are
        // never taken from the replay.
        for (int i = 0; i < frames - framesNotAskedFor && replay.TryNextFrame(out var input, out var deltaTime); i++) loop.RunFrame(input, deltaTime);
        // Stopping moves past the frames not played to the recorded end; only then are the outcome
        // and the count of frames left over known.
        replay.StopPlaying();

        Assert.Equal(framesNotAskedFor, replay.FramesLeftUnplayed);
        Assert.Equal(live, replay.RecordedOutcome);
        Assert.Equal(frames - framesNotAskedFor, replay.FramesPlayed);
    }

    [Fact]
    public void AReplayThatCannotBeWrittenCostsOneLogLineAndTheGameGoesOn()
    {
        // A directory where the file should be.
        using var run = new RecordedRun(directory, lastLevelOnly: true, Doomed());
        run.PlayUntil(() => run.State == GameState.Menu, 1);
        run.Press(Key.Return);
        run.PlayUntil(() => run.State == GameState.Defeat);
        // This starts a second level, which would be another chance to write. The single log line
        // below shows that the failure is not reported again.
        run.Press(Key.N);

        Assert.Equal(GameState.Running, run.State);
        Assert.False(run.Recorder.IsRecording);
        Assert.Single(run.Log.Lines, line => line.Contains("could not be written"));
    }

    [Theory]
    [InlineData("link")]
    [InlineData("fifo")]
    public async Task ALinkOrFifoUnderTheLastLevelNameIsReplacedNotWrittenThrough(string planted)
    {
        var path = PathOf("last-level.vkreplay");
        var victim = PathOf("victim.txt");
        File.WriteAllText(victim, "someone else's file");
        if (planted == "link") File.CreateSymbolicLink(path, victim);
        else
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!;
            await mkfifo.WaitForExitAsync();
        }

        // Opening a FIFO to write waits for a reader that never comes; the limit fails the test instead.
        var level = Task.Run(() =>
        {
            using var run = new RecordedRun(path, lastLevelOnly: true, Doomed());
            run.PlayUntil(() => run.State == GameState.Menu, 1);
            run.Press(Key.Return);
            run.PlayUntil(() => run.State == GameState.Defeat);
            return run.Outcome;
        });
        var live = await level.WaitAsync(TimeSpan.FromSeconds(60));

        // Writing through the link would have changed this text, so the recorder must have put a
        // new file in the link's place.
        Assert.Equal("someone else's file", File.ReadAllText(victim));
        Assert.Null(new FileInfo(path).LinkTarget);
        using var replay = ReplayPlayer.RunHeadless(File.OpenRead(path), new MemoryLogger());
        // Reading the outcome back shows that the path now holds a complete replay, which neither
        // the link's target nor a FIFO would give.
        Assert.Equal(live, replay.RecordedOutcome);
    }

    /// <summary>
    /// Each row pairs a header with words its error must contain. The two duplicate rows differ in
    /// depth: one repeats a member of the header itself, the other a key inside the preferences.
    /// </summary>
    public static TheoryData<string, string> BrokenHeaders => new()
    {
        { "not json", "header is not readable" },
        { "{\"seed\":\"x\"}", "header is not readable" },
        { "null", "has no header" },
        { "{\"start\":\"space\"}", "does not know" },
        { "{\"start\":\"level\",\"randomSteps\":99999999999}", "random source" },
        { "{\"start\":\"level\",\"gameSeconds\":-1}", "clock" },
        { "{\"projectilesWaiting\":-5}", "bullet" },
        { "{\"preferences\":null}", "gives no preferences" },
        { "{\"seed\":1,\"seed\":2}", "Duplicate" },
        { "{\"preferences\":{\"vkr_muted\":1,\"vkr_muted\":0}}", "Duplicate" },
    };

    [Theory]
    [MemberData(nameof(BrokenHeaders))]
    public void AReplayWithAnUnusableHeaderIsRefusedWithWhatIsWrong(string header, string said)
    {
        // The format line and the frame line are the same in each row, so only the header can
        // cause a different message.
        var file = new MemoryStream(System.Text.Encoding.UTF8.GetBytes($"volkaris-replay 1\n{header}\n0.01 s1600x1000 .\n"));

        var error = Assert.Throws<Volkaris.Engine.Replay.ReplayFormatException>(() => ReplayPlayer.Open(file));

        Assert.Contains(said, error.Message);
    }

    [Fact]
    public void ADamagedSessionPlaysUpToTheDamageAndSaysWhere()
    {
        var path = PathOf("damaged.vkreplay");
        using (var run = new RecordedRun(path, lastLevelOnly: false, Doomed()))
        {
            run.PlayUntil(() => run.State == GameState.Menu, 1);
            run.Press(Key.Return);
            // More than 600 frames make sure that the line damaged below lies well inside the
            // recording.
            run.PlayUntil(() => run.Game.Game.LevelNumber == 1 && run.Loop.Scene.Time.FrameCount > 600);
        }
        var lines = File.ReadAllLines(path);
        lines[300] = "0.01 z!";
        File.WriteAllLines(path, lines);
        var cut = File.ReadAllBytes(path);

        using var damaged = ReplayPlayer.RunHeadless(new MemoryStream(cut), new MemoryLogger());
        // The inner search finds the end of the format line and the outer one the end of the
        // header, so this is the first byte of the first frame.
        int afterHeader = Array.IndexOf(cut, (byte)'\n', Array.IndexOf(cut, (byte)'\n') + 1) + 1;
        using var truncated = ReplayPlayer.RunHeadless(new MemoryStream(cut[..(afterHeader + 200)]), new MemoryLogger());

        Assert.Equal("Replay line 301: unreadable input 'z!'.", damaged.Problem);
        Assert.Equal(298, damaged.FramesPlayed);
        // The recorded end lies behind the damage and is not reached, so there is no outcome to
        // compare with.
        Assert.Null(damaged.RecordedOutcome);
        Assert.Contains("cut off", truncated.Problem);
        // A frame line takes at least two bytes with its line break, so 200 bytes hold 100 frames
        // at most.
        Assert.InRange(truncated.FramesPlayed, 1, 100);
    }

    /// <summary>Plays the file back headless, noting every change of state from the level's start.</summary>
    private static (ReplayPlayer Replay, List<(long, GameState)> Changes) PlayBack(string path)
    {
        var changes = new List<(long, GameState)>();
        var replay = ReplayPlayer.PlayHeadless(ReplayPlayer.Open(File.OpenRead(path)), new MemoryLogger(), game =>
        {
            var state = game.Game.State;
            // The menu is left out and repeats are dropped: Running, Running, Defeat gives two
            // entries, each with the frame in which that state was first seen.
            if (state != GameState.Menu && (changes.Count == 0 || changes[^1].Item2 != state))
                changes.Add((game.Main.Scene.Time.FrameCount, state));
        });
        return (replay, changes);
    }

    public void Dispose() => Directory.Delete(directory, recursive: true);
}
