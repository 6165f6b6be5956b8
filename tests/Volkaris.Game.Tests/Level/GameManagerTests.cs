/*
 * Plays the game through a simulated stage, frame by frame, and checks the manager's states, level
 * rules, rewards and saved record. A test picks a stored record and, where needed, a callback that
 * changes settings before the game runs; it then steps frames, presses keys or calls the manager,
 * and reads back the state, screen, stored text and sound count. The first step carries the game
 * out of boot, so tests that need the menu take it before acting. Waiting is done by running until
 * a condition holds, with a limit in frames. Each case has its own stage.
 */
using System.Numerics;
using Volkaris.Engine.Audio;
using Volkaris.Engine.Input;
using Volkaris.Engine.Platform;

namespace Volkaris.Game.Tests.Level;

public class GameManagerTests
{
    /// <summary>
    /// Simulated frames per second, used to turn seconds into steps: 60 * Fps allows 7200 frames.
    /// The timing ranges below hold only while one step of the stage lasts 1/120 second.
    /// </summary>
    private const int Fps = 120;

    /// <summary>A squad that clears waves quickly: the last weapon and twenty members.</summary>
    private static PlayerProgress Strong(int completedLevels = 0, int coinMultiplierLevel = 0) => new()
    {
        weaponLevel = 5,
        squadBaseCount = 20,
        completedLevels = completedLevels,
        coinMultiplierLevel = coinMultiplierLevel,
    };

    /// <summary>One pistol on Hell: the first wave reaches the squad and wipes it out.</summary>
    private static PlayerProgress Doomed() => new() { squadBaseCount = 1, difficulty = 3 };

    /// <summary>
    /// Passed to GameStage as its settings callback. With equal bounds the drawn wave count has one
    /// possible outcome, so a level is short and TargetWaves is 1.
    /// </summary>
    private static void OneWave(GameHost game) => (game.Game.minWavesPerLevel, game.Game.maxWavesPerLevel) = (1, 1);

    /// <summary>
    /// Uses the default settings, where play is local: the token left by an earlier sign-in is
    /// blanked and no login is asked for. The record is compared as literal text, which also pins
    /// the key names and their order, so renaming a field of PlayerProgress breaks this test along
    /// with existing saves.
    /// </summary>
    [Fact]
    public void TheDefaultBuildPlaysLocallyErasesAnOldTokenAndWritesTheDefaultRecord()
    {
        var game = new GameStage(storedToken: "old-token");

        game.Step();

        Assert.Equal(GameState.Menu, game.State);
        Assert.Equal(UiScreen.Menu, game.Ui.Screen);
        Assert.Equal("", game.Tokens.Get(LocalSaveCache.TokenKey));
        Assert.Equal("""{"coins":200,"weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":0}""",
            game.StoredProgress);
        Assert.Equal("menu_loop", Music(game).Clip?.Name);
    }

    /// <summary>
    /// With local play switched off and no stored token there is nobody to load a record for, so
    /// boot ends at the login screen instead of the menu.
    /// </summary>
    [Fact]
    public void ACloudBuildWithoutATokenShowsTheLoginScreen()
    {
        var game = new GameStage(g => g.Game.localOnlyMode = false);

        game.Step();

        Assert.Equal(GameState.Login, game.State);
        Assert.Equal((UiScreen.Login, "登录云存档，或选择本地试玩。"), (game.Ui.Screen, game.Ui.LoginScreen.Status));
    }

    /// <summary>
    /// The device holds 123 coins in all three rows. Only an answer that contains a progress object
    /// replaces them, giving 777; a 200 without one and a 500 both fall back to the stored 123, and
    /// the player still reaches the menu.
    /// </summary>
    [Theory]
    [InlineData(200, """{"progress":{"coins":777,"weaponLevel":2,"squadBaseCount":5,"coinMultiplierLevel":1,"completedLevels":9,"difficulty":1}}""", 777)]
    [InlineData(200, """{"message":"no record yet"}""", 123)]
    [InlineData(500, """{"message":"down"}""", 123)]
    public void ACloudBuildWithATokenWaitsInBootForTheCloudRecord(int status, string body, int coinsInMenu)
    {
        // Holds the server's answer back until SetResult, so that the check for Boot is made while
        // the request is surely still open. Without it a quick answer could move the game on
        // first.
        var answer = new TaskCompletionSource();
        var server = new Online.FakeCloud(status, body) { AnswerWhen = answer.Task };
        var web = new Online.AwaitableWeb(server);
        var game = new GameStage(g =>
        {
            g.Game.localOnlyMode = false;
            g.Get<ApiClient>().baseUrl = Online.FakeCloud.BaseUrl;
        }, stored: new PlayerProgress { coins = 123 }, storedToken: "tok", web: web);

        game.Step();
        Assert.Equal(GameState.Boot, game.State);
        answer.SetResult();
        // The answer arrives outside the frame loop: the wait lets it come in, and the step lets
        // the game act on it. Ten rounds are the limit, so a game stuck in Boot fails at the
        // assertion below instead of hanging.
        for (int frame = 0; frame < 10 && game.State == GameState.Boot; frame++)
        {
            web.WaitForAnswers();
            game.Step();
        }

        Assert.Equal(GameState.Menu, game.State);
        Assert.Equal(coinsInMenu, game.Manager.Progress.coins);
        // The device's copy has to agree with the memory, so a record taken from the cloud is also
        // written locally.
        Assert.Equal(coinsInMenu, JsonMapper.FromJson<PlayerProgress>(game.StoredProgress)!.coins);
        // Fails on a second call to the API as well as on none. Requests to other paths are left
        // out by the filter.
        var request = Assert.Single(server.Requests, r => r.Path.StartsWith("/api/"));
        Assert.Equal(("GET", "/api/progress", "Bearer tok"), (request.Method, request.Path, request.Authorization));
    }

    /// <summary>
    /// The first row brings a record with 640 coins. The second, a registration, gets only a token,
    /// so the player keeps the default 200. The third is refused: the server's own message is shown
    /// and the progress stays as it was.
    /// </summary>
    [Theory]
    [InlineData(true, 200, """{"token":"new-token","progress":{"coins":640}}""", null, 640)]
    [InlineData(false, 200, """{"token":"new-token"}""", null, 200)]
    [InlineData(true, 401, """{"message":"用户名或密码错误"}""", "用户名或密码错误", 200)]
    public void SigningInEntersTheMenuAndARefusalStaysOnTheLoginScreenWithItsText(bool login, int status, string body,
        string? error, int coins)
    {
        var web = new Online.AwaitableWeb(new Online.FakeCloud(status, body));
        var game = new GameStage(g =>
        {
            g.Game.localOnlyMode = false;
            g.Get<ApiClient>().baseUrl = Online.FakeCloud.BaseUrl;
        }, web: web);
        game.Step();

        if (login) game.Manager.Login("ann", "secret1");
        else game.Manager.Register("ann", "secret1");
        // Read before any frame runs, so it is the text shown while the request is open. The loop
        // then ends on a change of state, for a success, or on a change of this text, for a
        // refusal that stays in Login.
        string pending = game.Ui.LoginScreen.Status;
        for (int frame = 0; frame < 10 && game.State == GameState.Login && game.Ui.LoginScreen.Status == pending; frame++)
        {
            web.WaitForAnswers();
            game.Step();
        }

        Assert.Equal(login ? "正在登录..." : "正在注册...", pending);
        Assert.Equal(error is null ? GameState.Menu : GameState.Login, game.State);
        Assert.Equal(coins, game.Manager.Progress.coins);
        if (error is not null) Assert.Equal(error, game.Ui.LoginScreen.Status);
        else Assert.Equal("new-token", game.Tokens.Get(LocalSaveCache.TokenKey));
    }

    /// <summary>
    /// Follows a win along its time line, counted from the frame the trophy is touched: the light
    /// at 1.55 s, the result and the payment at 4.2 s. The light lasts the difference, 2.65 s.
    /// Moving one of these times means changing the others here too.
    /// </summary>
    [Fact]
    public void AWonFirstLevelPays55CoinsOnTimeAndTheNextStartIsLevelTwo()
    {
        var game = new GameStage(OneWave, stored: Strong());
        game.StartLevel();
        Assert.Equal((1, 1), (game.Manager.LevelNumber, game.Manager.TargetWaves));

        game.RunUntil(() => game.State == GameState.Victory, 60 * Fps);
        var contact = game.Host.Scene.Time.FrameCount;
        // Victory is already the state, yet nothing is paid at contact; the reward comes at the
        // end of the sequence.
        Assert.Equal(0, game.Manager.LastReward);

        game.RunUntil(() => game.Ui.LastVictoryLight is not null, 3 * Fps);
        // 1.55 s is 186 frames. The two spare frames allow for the rounding of summed frame times
        // and for the frame in which the change is noticed.
        Assert.InRange(game.Host.Scene.Time.FrameCount - contact, 1.55f * Fps, 1.55f * Fps + 2);
        var (duration, centre) = game.Ui.LastVictoryLight!.Value;
        Assert.Equal(2.65f, duration, 1e-5f);
        // Centred 3 above the cup, which stands 0.94 above the trophy's base where it touched the line.
        Assert.Equal(3.94f, centre!.Value.Y, 1e-5f);
        // The trophy scrolls towards the line in steps of 3.4 / 120, about 0.028, so it may
        // overshoot 1.8 by up to one step before contact is seen.
        Assert.InRange(centre.Value.Z, 1.8f - 3.4f / Fps, 1.8f);
        var burst = Assert.Single(game.Host.Scene.FindComponents<VictoryLightEffect>());
        Assert.Equal(2.65f, burst.Duration, 1e-5f);

        game.RunUntil(() => game.Ui.Screen == UiScreen.Result, 4 * Fps);
        Assert.InRange(game.Host.Scene.Time.FrameCount - contact, 4.2f * Fps, 4.2f * Fps + 2);
        Assert.Equal(GameState.Victory, game.State);
        // 200 starting coins plus the reward of 55. The payment also raises completedLevels, which
        // is what makes the next start level two.
        Assert.Equal((255, 1, 55), (game.Manager.Progress.coins, game.Manager.Progress.completedLevels, game.Manager.LastReward));
        Assert.Equal(JsonMapper.ToJson(game.Manager.Progress), game.StoredProgress);
        Assert.Equal(("通关成功", "获得 55 金币\n进度已保存到本机"), (game.Ui.ResultScreen.Title, game.Ui.ResultScreen.Info));

        game.Manager.EnterMenu();
        game.Press(Key.Space);
        Assert.Equal(2, game.Manager.LevelNumber);
    }

    /// <summary>
    /// Plays with the default wave range and real key input, to show that gates, fights and the
    /// trophy follow on from each other without help from the test.
    /// </summary>
    [Fact]
    public void AWholeDefaultLevelIsPlayedGateByGateToTheTrophy()
    {
        var game = new GameStage(stored: Strong());
        game.StartLevel();
        int target = game.Manager.TargetWaves;
        var seen = new HashSet<GameState>();

        // Weave between the lanes so the squad takes gates on both sides.
        var left = new InputSnapshot(held: [Key.A]);
        var right = new InputSnapshot(held: [Key.D]);
        // The stop condition runs as the frames go by, so it doubles as a recorder of the states
        // passed through. The input changes sides every four seconds of an eight-second cycle, and
        // the limit is 48,000 frames.
        game.Host.RunUntil(() =>
        {
            seen.Add(game.State);
            return game.Ui.Screen == UiScreen.Result;
        }, 400 * Fps, () => game.Host.Scene.Time.SinceStart % 8f < 4f ? left : right);

        Assert.Equal(GameState.Victory, game.State);
        Assert.Equal(target, game.Manager.ClearedWaves);
        // A wave may go by without its gate being taken, but at least half, rounded up, must be:
        // for 9 waves 5 to 9 gates, for 8 waves 4 to 8.
        Assert.InRange(game.Manager.PassedGates, (target + 1) / 2, target);
        // Asks that the three states were seen and allows more. Melee is left open, because a
        // strong squad may never let a wave get that close.
        Assert.Superset(new HashSet<GameState> { GameState.Running, GameState.Combat, GameState.Victory }, seen);
        Assert.Equal((255, 1), (game.Manager.Progress.coins, game.Manager.Progress.completedLevels));
    }

    /// <summary>
    /// The rows fit 55 coins times the level number, with a quarter more per multiplier level. 55 ×
    /// 1.25 = 68.75 gives 69; 55 × 1.5 = 82.5 goes to the even 82; 330 × 1.25 = 412.5 goes to 412.
    /// Rounding halves up would give 83 and 413.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 55)]
    [InlineData(1, 1, 69)]
    [InlineData(1, 2, 82)]
    [InlineData(6, 1, 412)]
    public void TheRewardRoundsHalfToEvenAfterTheCoinMultiplier(int levelNumber, int multiplierLevel, int reward)
    {
        // A start plays the level after the last completed one, hence the minus one.
        var game = new GameStage(OneWave, stored: Strong(levelNumber - 1, multiplierLevel));
        game.StartLevel();

        // Skips the waves and goes straight to the victory sequence. The reward is still paid only
        // when that ends, so the run has to reach the result screen before LastReward is read.
        game.Manager.CompleteLevel();
        game.RunUntil(() => game.Ui.Screen == UiScreen.Result, 5 * Fps);

        Assert.Equal(reward, game.Manager.LastReward);
        Assert.Equal(200 + reward, game.Manager.Progress.coins);
    }

    /// <summary>
    /// Covers both halves of a defeat: the record is neither changed nor written again, and a retry
    /// starts the same level number with the squad from the record.
    /// </summary>
    [Fact]
    public void ALostLevelSavesNothingAndRetryReplaysTheSameLevelWithAFreshSquad()
    {
        var game = new GameStage(stored: Doomed());
        game.StartLevel();
        int saves = game.Preferences.Saves;
        string stored = game.StoredProgress;

        game.RunUntil(() => game.State == GameState.Defeat, 60 * Fps);
        game.Step(2 * Fps);

        // Compares the number of saves as well as the text, since writing an identical record
        // would otherwise go unnoticed.
        Assert.Equal((saves, stored), (game.Preferences.Saves, game.StoredProgress));
        Assert.Equal((0, 200), (game.Manager.Progress.completedLevels, game.Manager.Progress.coins));
        Assert.Equal((UiScreen.Result, "关卡失败", "本关进度未推进，可以再试一次。"), (game.Ui.Screen, game.Ui.ResultScreen.Title, game.Ui.ResultScreen.Info));
        Assert.Equal(LevelGenerator.FlowPhase.Idle, game.Level.Phase);
        Assert.Equal("menu_loop", Music(game).Clip?.Name);

        int sounds = Effects(game).OneShotCount;
        game.Manager.RetryLevel();

        Assert.Equal(GameState.Running, game.State);
        // One of the two sounds is the click, which RetryAfterAWinOnlyClicks shows on its own; the
        // other comes with the start of the level.
        Assert.Equal(sounds + 2, Effects(game).OneShotCount);
        Assert.Equal((1, 1), (game.Manager.LevelNumber, game.Squad.AliveCount));
        // The wave count is drawn at random, so only its range on the highest difficulty can be
        // checked.
        Assert.InRange(game.Manager.TargetWaves, 13, 17);
    }

    /// <summary>
    /// A won level has already been paid and counted, so a retry must not replay it: the call makes
    /// its click but leaves the state and the result screen alone.
    /// </summary>
    [Fact]
    public void RetryAfterAWinOnlyClicks()
    {
        var game = new GameStage(OneWave, stored: Strong());
        game.StartLevel();
        game.Manager.CompleteLevel();
        game.RunUntil(() => game.Ui.Screen == UiScreen.Result, 5 * Fps);
        int sounds = Effects(game).OneShotCount;

        game.Manager.RetryLevel();

        Assert.Equal((GameState.Victory, UiScreen.Result), (game.State, game.Ui.Screen));
        Assert.Equal(sounds + 1, Effects(game).OneShotCount);
    }

    /// <summary>
    /// The doomed squad passes through all three states on its way to defeat, so one record serves
    /// the three rows. Running holds as soon as the level starts; the others are reached within 40
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(GameState.Running)]
    [InlineData(GameState.Combat)]
    [InlineData(GameState.Melee)]
    public void EscapeDuringALevelLeavesToTheMenuWithOneClick(GameState during)
    {
        var game = new GameStage(stored: Doomed());
        game.StartLevel();
        game.RunUntil(() => game.State == during, 40 * Fps);
        int sounds = Effects(game).OneShotCount;

        game.Press(Key.Escape);

        Assert.Equal((GameState.Menu, UiScreen.Menu), (game.State, game.Ui.Screen));
        // Exactly one more sound, so leaving must not also set off the sound of a lost level. The
        // squad, enemies and gate below have to be gone at once, or they would stand behind the
        // menu.
        Assert.Equal(sounds + 1, Effects(game).OneShotCount);
        Assert.Equal(0, game.Squad.AliveCount);
        Assert.Empty(game.Level.ActiveEnemies);
        Assert.Null(game.Level.ActiveGate);
    }

    /// <summary>Escape leaves only a running level; the result's exit button leaves a finished one.</summary>
    [Theory]
    [InlineData(GameState.Menu, false)]
    [InlineData(GameState.Login, false)]
    [InlineData(GameState.Victory, true)]
    [InlineData(GameState.Defeat, true)]
    public void OutsideARunningLevelEscapeDoesNothingAndTheExitButtonLeavesOnlyAResult(GameState state, bool exitLeaves)
    {
        var game = ReachState(state);
        int sounds = Effects(game).OneShotCount;

        // Escape is tried first, while the state is still the one asked for; the exit call below
        // may change it. The silent sound count shows that the key was ignored and not merely
        // without a visible result.
        game.Press(Key.Escape);
        Assert.Equal(state, game.State);
        Assert.Equal(sounds, Effects(game).OneShotCount);

        game.Manager.ExitCurrentLevel();
        Assert.Equal(exitLeaves ? GameState.Menu : state, game.State);
    }

    /// <summary>
    /// Calls that arrive in a state they do not belong to must change nothing: a start during a
    /// level, then a fight and a failure after a defeat.
    /// </summary>
    [Fact]
    public void RequestsInTheWrongStateAreIgnored()
    {
        var game = new GameStage(stored: Doomed());
        game.StartLevel();
        int level = game.Manager.LevelNumber, waves = game.Manager.TargetWaves, sounds = Effects(game).OneShotCount;
        game.Manager.StartNextLevel();
        // A fresh draw could hit the same wave count by chance, so the level number and the sound
        // count are compared with it.
        Assert.Equal((level, waves, sounds), (game.Manager.LevelNumber, game.Manager.TargetWaves, Effects(game).OneShotCount));

        game.RunUntil(() => game.State == GameState.Defeat, 60 * Fps);
        game.Manager.BeginCombat();
        game.Manager.FailLevel();
        game.Step();
        Assert.Equal((GameState.Defeat, UiScreen.Result), (game.State, game.Ui.Screen));
    }

    /// <summary>
    /// Three requests for the ending, two contacts and one completion, must yield one payment. The
    /// extra five seconds give a second sequence, which lasts 4.2, time to show itself as more
    /// coins or a second completed level.
    /// </summary>
    [Fact]
    public void ASecondTrophyContactDoesNotStartASecondSequence()
    {
        var game = new GameStage(OneWave, stored: Strong());
        game.StartLevel();

        game.Manager.BeginTrophySequence(Vector3.Zero);
        game.Manager.BeginTrophySequence(Vector3.One);
        game.Manager.CompleteLevel();
        game.RunUntil(() => game.Ui.Screen == UiScreen.Result, 5 * Fps);
        game.Step(5 * Fps);

        Assert.Equal((255, 1), (game.Manager.Progress.coins, game.Manager.Progress.completedLevels));
        // The first contact at zero sets the light, 3 above it. The second one would have put it
        // at (1, 4, 1).
        Assert.Equal(new Vector3(0f, 3f, 0f), game.Ui.LastVictoryLight!.Value.WorldPosition);
    }

    /// <summary>Leaving while the trophy sequence plays still pays when it ends; its result shows over the
    /// menu, but a level started in the meantime keeps its HUD.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LeavingDuringTheTrophySequenceStillPaysTheReward(bool startsAnotherLevel)
    {
        var game = new GameStage(OneWave, stored: Strong());
        game.StartLevel();
        game.Manager.CompleteLevel();
        // One second is less than the 1.55 before the light, so the level is left early in the
        // sequence, with nothing paid yet.
        game.Step(Fps);

        game.Manager.ExitCurrentLevel();
        Assert.Equal((GameState.Menu, 200), (game.State, game.Manager.Progress.coins));
        if (startsAnotherLevel) game.Manager.StartNextLevel();
        // With another level started the result screen does not come up, so waiting for it would
        // run into the limit; the raised completedLevels is then the only sign that the sequence
        // has ended.
        game.RunUntil(() => game.Manager.Progress.completedLevels == 1 && (startsAnotherLevel || game.Ui.Screen == UiScreen.Result), 5 * Fps);
        game.Step();

        Assert.Equal((255, 1), (game.Manager.Progress.coins, game.Manager.Progress.completedLevels));
        Assert.Equal(JsonMapper.ToJson(game.Manager.Progress), game.StoredProgress);
        Assert.Equal(startsAnotherLevel, game.Manager.IsLevelRunning);
        Assert.Equal(startsAnotherLevel ? UiScreen.Hud : UiScreen.Result, game.Ui.Screen);
    }

    /// <summary>
    /// The floor applies to the speed and not to the multiplier. Each gate multiplies by 0.93, and
    /// 3.4 × 0.93^19 is still about 0.856, while the 20th gate would give about 0.796 and is held
    /// at 0.85. The multiplier goes on falling, to about 0.055 after 40, so later speed-up gates
    /// start from that low value.
    /// </summary>
    [Fact]
    public void SlowingGatesNeverTakeTheScrollSpeedBelowAQuarterOfTheBase()
    {
        var game = new GameStage();
        game.StartLevel();
        var slower = GateEffect.Percent(GateEffectType.MoveSpeedPercent, -0.07f);

        float previous = game.Manager.MoveSpeedMultiplier;
        for (int gate = 0; gate < 40; gate++)
        {
            game.Manager.ApplyGateEffect(slower);
            Assert.True(game.Manager.MoveSpeedMultiplier < previous);
            previous = game.Manager.MoveSpeedMultiplier;
            Assert.True(game.Manager.CurrentScrollSpeed >= 0.85f);
        }
        Assert.Equal(0.85f, game.Manager.CurrentScrollSpeed, 1e-6f);
    }

    /// <summary>
    /// Two equal gates multiply and do not add: 1.2 × 1.2 = 1.44 where adding would give 1.4, 0.9 ×
    /// 0.9 = 0.81 and not 0.8.
    /// </summary>
    [Theory]
    [InlineData(GateEffectType.AttackSpeedPercent, 0.2f, 1.44f)]
    [InlineData(GateEffectType.DamagePercent, -0.1f, 0.81f)]
    [InlineData(GateEffectType.MoveSpeedPercent, 0.05f, 1.1025f)]
    public void PercentageGatesCompoundWithinALevelAndResetAtTheNext(GateEffectType type, float fraction, float twice)
    {
        var game = new GameStage();
        game.StartLevel();
        // A local function and not a stored value, so it reads the manager afresh at each call,
        // before and after the new level.
        float Multiplier() => type switch
        {
            GateEffectType.AttackSpeedPercent => game.Manager.AttackSpeedMultiplier,
            GateEffectType.DamagePercent => game.Manager.DamageMultiplier,
            _ => game.Manager.MoveSpeedMultiplier,
        };

        game.Manager.ApplyGateEffect(GateEffect.Percent(type, fraction));
        game.Manager.ApplyGateEffect(GateEffect.Percent(type, fraction));
        Assert.Equal(twice, Multiplier(), 1e-5f);

        // Escape goes back to the menu and Return starts a level from there, which must put the
        // multipliers back to exactly 1.
        game.Press(Key.Escape);
        game.Press(Key.Return);
        Assert.Equal(1f, Multiplier());
    }

    /// <summary>
    /// 2.5 goes to 2, 1.5 to 2 and 3.5 to 4, the even neighbour each time. Half of one member is
    /// 0.5, which rounds to 0 and is then raised to 1, since a gate must not empty the squad.
    /// </summary>
    [Theory]
    [InlineData(5, 0.5f, 2)]
    [InlineData(3, 0.5f, 2)]
    [InlineData(7, 0.5f, 4)]
    [InlineData(1, 0.5f, 1)]
    [InlineData(4, 2f, 8)]
    public void MemberGatesRoundHalfToEvenAndKeepOneMember(int members, float factor, int after)
    {
        var game = new GameStage(stored: new PlayerProgress { squadBaseCount = members });
        game.StartLevel();

        game.Manager.ApplyGateEffect(new GateEffect { type = GateEffectType.MemberMultiply, value = factor });

        Assert.Equal(after, game.Squad.AliveCount);
    }

    /// <summary>
    /// The default squad has three members, so taking five would leave −2; the result is held at
    /// one, as for the halving gates.
    /// </summary>
    [Fact]
    public void RemovingMoreMembersThanThereAreLeavesOne()
    {
        var game = new GameStage();
        game.StartLevel();

        game.Manager.ApplyGateEffect(GateEffect.MemberAdd(-5));

        Assert.Equal(1, game.Squad.AliveCount);
    }

    /// <summary>
    /// Limits are applied when a level is built and not to the record: weapon 9 plays as 5, an
    /// empty squad as one member, and difficulty 7 with the wave range of the highest. The last
    /// assertion shows that the stored numbers remain as they were.
    /// </summary>
    [Fact]
    public void OutOfRangeStoredValuesPlayAsTheNearestAllowedOnes()
    {
        var game = new GameStage(stored: new PlayerProgress { weaponLevel = 9, squadBaseCount = 0, difficulty = 7 });

        game.StartLevel();

        Assert.Equal(1, game.Squad.AliveCount);
        Assert.Same(WeaponCatalog.Get(5), game.Squad.Weapon);
        Assert.InRange(game.Manager.TargetWaves, 13, 17);
        Assert.Equal((9, 0, 7), (game.Manager.Progress.weaponLevel, game.Manager.Progress.squadBaseCount, game.Manager.Progress.difficulty));
    }

    /// <summary>
    /// Comparing the whole set checks two things: no draw leaves the range, and each of its five
    /// values turns up. With even draws, 200 levels make a missing value practically impossible.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 12)]
    [InlineData(1, 9, 13)]
    [InlineData(2, 10, 14)]
    [InlineData(3, 13, 17)]
    [InlineData(7, 13, 17)]
    public void WaveCountsCoverTheDifficultyRangeAndNeverLeaveIt(int storedDifficulty, int fewest, int most)
    {
        var game = new GameStage(stored: new PlayerProgress { difficulty = storedDifficulty });
        var seen = new HashSet<int>();
        // Takes the game to the menu, so that the first Return starts a level. Escape at the end
        // of each round brings it back there for the next.
        game.Step();
        for (int level = 0; level < 200; level++)
        {
            game.Press(Key.Return);
            seen.Add(game.Manager.TargetWaves);
            game.Press(Key.Escape);
        }

        Assert.Equal(Enumerable.Range(fewest, most - fewest + 1), seen.Order());
    }

    [Fact]
    public void AFailureWhileStartingALevelReturnsToTheMenuWithAMessageAndTheProgressUnchanged()
    {
        // A squad layout with no room per row cannot place anyone.
        var game = new GameStage(g => g.Get<SquadManager>().membersPerRow = 0, stored: new PlayerProgress { coins = 321 });
        // The first step may write the record, so the text to compare with is read only after it.
        game.Step();
        string stored = game.StoredProgress;

        game.Press(Key.Return);

        Assert.Equal((GameState.Menu, UiScreen.Menu), (game.State, game.Ui.Screen));
        Assert.Equal("关卡启动失败，请重试。若持续出现，请重新打包游戏。", game.Ui.MenuScreen.Tip);
        Assert.Equal(stored, JsonMapper.ToJson(game.Manager.Progress));
        Assert.Contains(game.Log.Lines, line => line.StartsWith("error:"));
        // Another second of frames shows that the abandoned start leaves nothing running that
        // would later take the game out of the menu.
        game.Step(Fps);
        Assert.Equal(GameState.Menu, game.State);
    }

    /// <summary>
    /// The number 7 is kept as given in the record, while the menu names the nearest allowed
    /// difficulty. Storing the limited value would break the first check, showing the raw one the
    /// second.
    /// </summary>
    [Fact]
    public void ChangingTheDifficultyStoresTheRawValueAndRefreshesTheMenu()
    {
        var game = new GameStage();
        game.Step();

        game.Manager.SetDifficulty((GameDifficulty)7);

        Assert.Equal(7, JsonMapper.FromJson<PlayerProgress>(game.StoredProgress)!.difficulty);
        Assert.Contains("难度：地狱", game.Ui.MenuScreen.Info);
    }

    /// <summary>
    /// The token is set after the first step because a local boot blanks the stored one; set
    /// earlier, it would be gone already and the last check would prove nothing.
    /// </summary>
    [Fact]
    public void ResetBringsBackANewPlayersRecordAndSignsTheDeviceOut()
    {
        var game = new GameStage(stored: Strong(completedLevels: 4));
        game.Step();
        game.Tokens.Set(LocalSaveCache.TokenKey, "tok");

        game.Manager.ResetGame();

        Assert.Equal(GameState.Menu, game.State);
        Assert.Equal(JsonMapper.ToJson(new PlayerProgress()), game.StoredProgress);
        Assert.Equal("", game.Tokens.Get(LocalSaveCache.TokenKey));
    }

    [Fact]
    public void AStoredSquadNoPurchaseReachesPlaysAsTheCappedSquadAndTheRecordKeepsIt()
    {
        // The record is no longer held to what purchases reach: the level's own cap is the bound.
        var preferences = new CountingPreferences();
        // Written as text, past the usual saving code. The keys left out take the defaults of
        // PlayerProgress.
        preferences.SetString(LocalSaveCache.ProgressKey, """{"coins":321,"weaponLevel":1,"squadBaseCount":1000000000}""");
        var game = new GameStage(preferences: preferences);

        game.StartLevel();

        Assert.Equal(SquadManager.MaxMembers, game.Squad.AliveCount);
        Assert.Equal((321, 1, 1_000_000_000), (game.Manager.Progress.coins, game.Manager.Progress.weaponLevel, game.Manager.Progress.squadBaseCount));
        Assert.Contains("\"squadBaseCount\":1000000000", preferences.GetString(LocalSaveCache.ProgressKey));
        // The huge number does not make the record unusable: it is played with a cap, kept as it
        // is and not filed under the other key.
        Assert.False(preferences.HasKey(LocalSaveCache.UnusableProgressKey));
    }

    /// <summary>
    /// Starts 10 coins below the largest int with the level count already at it. Adding a reward,
    /// or one more level, with plain int arithmetic would wrap to a negative number and could be
    /// saved that way; both have to stop at int.MaxValue.
    /// </summary>
    [Fact]
    public void ARewardAtTheTopOfTheRangeStopsThereInsteadOfWrapping()
    {
        var top = new PlayerProgress
        {
            coins = int.MaxValue - 10,
            weaponLevel = 5,
            squadBaseCount = 20,
            coinMultiplierLevel = ProgressLimits.MaxCoinMultiplierLevel,
            completedLevels = int.MaxValue,
        };
        var game = new GameStage(OneWave, stored: top);
        game.StartLevel();
        Assert.Equal(int.MaxValue, game.Manager.LevelNumber);

        game.Manager.CompleteLevel();
        game.RunUntil(() => game.Ui.Screen == UiScreen.Result, 6 * Fps);

        Assert.Equal((int.MaxValue, int.MaxValue), (game.Manager.Progress.coins, game.Manager.Progress.completedLevels));
        // The reward grows with the level number and the multiplier, so here its own calculation
        // passes the int range too; a positive value shows that it did not wrap.
        Assert.True(game.Manager.LastReward > 0);
    }

    /// <summary>
    /// Brings a fresh game to one of four states: Login needs local play off, Defeat the weak
    /// squad, and Menu and Victory share the default arm. States within a running level have no
    /// branch and would fail at the closing assertion, which also guards the callers against
    /// testing from the wrong state.
    /// </summary>
    private static GameStage ReachState(GameState state)
    {
        var game = state switch
        {
            GameState.Login => new GameStage(g => g.Game.localOnlyMode = false),
            GameState.Defeat => new GameStage(stored: Doomed()),
            _ => new GameStage(OneWave, stored: Strong()),
        };
        game.Step();
        if (state is GameState.Victory or GameState.Defeat) game.StartLevel();
        if (state == GameState.Victory) game.Manager.CompleteLevel();
        if (state == GameState.Defeat) game.RunUntil(() => game.State == GameState.Defeat, 60 * Fps);
        Assert.Equal(state, game.State);
        return game;
    }

    /// <summary>
    /// The music is told apart by looping. Single throws if no source on the node loops, or more
    /// than one.
    /// </summary>
    private static AudioSource Music(GameStage game) => game.Game.Main.Components.OfType<AudioSource>().Single(s => s.Loop);

    /// <summary>
    /// Not looping is not taken as enough: the source must also have no limit on its voices. Tests
    /// compare OneShotCount before and after an action, so they count sounds started and not which
    /// ones.
    /// </summary>
    private static AudioSource Effects(GameStage game) =>
        game.Game.Main.Components.OfType<AudioSource>().Single(s => !s.Loop && s.MaxVoices == int.MaxValue);
}
