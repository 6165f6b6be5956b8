using System.Collections;
using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Routines;
using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>
/// The driver of the whole game: wires its sibling components, decides at start-up where to go,
/// owns the progress record, runs a level frame by frame and moves the game through its states.
/// </summary>
public sealed class GameManager : Component, IProgressOwner
{
    public const string LevelStartFailedMessage = "关卡启动失败，请重试。若持续出现，请重新打包游戏。";
    public const string LoginPrompt = "登录云存档，或选择本地试玩。";
    public const string CloudRecordAdoptedMessage = "另一台设备上的存档进度更多，已换用云端存档。";

    private static readonly Color RewardTextColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    private static readonly Color GoodColor = new(0f, 1f, 0f, 1f);
    private static readonly Color MoveGoodColor = new(0f, 1f, 1f, 1f);
    private static readonly Color BadColor = new(1f, 0f, 0f, 1f);

    public bool localOnlyMode = true;
    public float baseScrollSpeed = 3.4f;
    public int minWavesPerLevel = 8;
    public int maxWavesPerLevel = 12;
    public int baseReward = 55;
    public const float DefaultTrophySequenceSeconds = 4.2f;
    public const float DefaultTrophyLightDelay = 1.55f;

    public float trophySequenceSeconds = DefaultTrophySequenceSeconds;
    public float trophyLightDelay = DefaultTrophyLightDelay;
    public float trophyLightRiseOffset = 3f;

    private ObjectPool pool = null!;
    private SquadManager squad = null!;
    private LevelGenerator levelGenerator = null!;
    private UpgradeManager upgradeManager = null!;
    private UiController ui = null!;
    private LocalSaveCache localCache = null!;
    private ApiClient apiClient = null!;
    private AuthManager authManager = null!;
    private SimpleEffects effects = null!;
    private RuntimeAudio audioSystem = null!;
    private AppReleaseChecker appReleaseChecker = null!;

    private GateWall? currentGate;
    private PlayerProgress progress = new();
    private GameState state = GameState.Boot;
    private float attackSpeedMultiplier = 1f;
    private float moveSpeedMultiplier = 1f;
    private float damageMultiplier = 1f;
    private int levelNumber;
    private int targetWaves;
    private int clearedWaves;
    private int passedGates;
    private int lastReward;
    private float levelSeconds;
    private GameDifficulty levelDifficulty;
    private bool trophySequenceRunning;
    private bool signInLostUnshown;
    private long levelStepFrame = -1;

    /// <summary>Raised when a level is accepted to start, before anything of it is rolled: where a replay
    /// of the level begins.</summary>
    public event Action<LevelStart>? LevelStarting;

    public PlayerProgress Progress => progress;
    public GameState State => state;
    public int LevelNumber => levelNumber;
    public int ClearedWaves => clearedWaves;
    public int TargetWaves => targetWaves;
    public int PassedGates => passedGates;
    public int LastReward => lastReward;
    public bool LocalOnlyMode => localOnlyMode;
    public GateWall? CurrentGate => currentGate;
    public float AttackSpeedMultiplier => attackSpeedMultiplier;
    public float MoveSpeedMultiplier => moveSpeedMultiplier;
    public float DamageMultiplier => damageMultiplier;

    /// <summary>However many slowing gates were taken, the world never moves slower than a quarter of the base speed.</summary>
    public float CurrentScrollSpeed => baseScrollSpeed * MathF.Max(0.25f, moveSpeedMultiplier);

    /// <summary>A level is on the road: the world scrolls and the squad steers.</summary>
    public bool IsLevelRunning => state.IsLevelRunning();

    protected override void Created()
    {
        FrameRateSettings.ApplySaved(Platform);
        pool = Sibling<ObjectPool>();
        squad = Sibling<SquadManager>();
        levelGenerator = Sibling<LevelGenerator>();
        upgradeManager = Sibling<UpgradeManager>();
        ui = Sibling<UiController>();
        localCache = Sibling<LocalSaveCache>();
        apiClient = Sibling<ApiClient>();
        authManager = Sibling<AuthManager>();
        effects = Sibling<SimpleEffects>();
        audioSystem = Sibling<RuntimeAudio>();
        appReleaseChecker = Sibling<AppReleaseChecker>();

        effects.Init(pool);
        audioSystem.Init();
        upgradeManager.Init(this);
        ui.Init(this);
        // The release check starts here, so its answer may already be in by the first menu.
        appReleaseChecker.Init(ui);
        levelGenerator.Init(this, pool, effects);
        authManager.Init(apiClient, localCache, this);
        authManager.SignInLost += OnSignInLost;
        authManager.CloudRecordAdopted += OnCloudRecordAdopted;
    }

    protected override void BeforeFirstFrame()
    {
        EnsureCamera();
        EnsureSceneLighting();
        progress = localCache.LoadProgress();
        if (localOnlyMode)
        {
            // A token left from a cloud build is dropped: this build never signs in.
            apiClient.Token = "";
            localCache.SaveToken("");
            EnterMenu();
            return;
        }

        apiClient.Token = localCache.LoadToken();
        if (string.IsNullOrEmpty(apiClient.Token))
        {
            state = GameState.Login;
            ui.ShowLogin(LoginPrompt);
            return;
        }

        if (localCache.IsUploadOwed)
        {
            // Progress made while the service was out of reach goes up instead of the older cloud record coming down.
            EnterMenu();
            authManager.SaveCloudProgress(progress);
            return;
        }

        // Boot lasts until the cloud answers; a failed load is not reported and the device copy plays.
        authManager.TryLoadCloudProgress(
            cloudProgress =>
            {
                if (cloudProgress is not null) progress = cloudProgress;
                EnterMenu();
            },
            _ => EnterMenu());
    }

    protected override void Update()
    {
        // A level started before this point of a frame is stepped in that frame, one started after it from the next.
        levelStepFrame = Time.FrameCount;
        if (IsLevelRunning)
        {
            if (ControlBindings.BackPressed(Input))
            {
                ExitCurrentLevel();
                return;
            }
            // A paused level holds still; only leaving it is possible.
            if (Scene.Paused) return;
            levelSeconds += Time.DeltaTime;
            squad.TickInput(true);
            squad.TickVisuals();
            levelGenerator.Tick(CurrentScrollSpeed);
            ui.UpdateHud(squad.AliveCount, clearedWaves, targetWaves, progress.coins, squad.CurrentHealth, squad.MaxHealth);
        }

        if (state is GameState.Combat or GameState.Melee)
        {
            squad.TickCombat(levelGenerator.ActiveEnemies, attackSpeedMultiplier, damageMultiplier, pool, effects);
            if (state == GameState.Combat && levelGenerator.HasEnemyAtContactLine())
            {
                state = GameState.Melee;
                audioSystem.PlayCombatMusic();
                levelGenerator.LockEnemiesForMelee();
            }
            if (state == GameState.Melee) levelGenerator.TickMelee(squad);
            if (squad.AliveCount <= 0)
            {
                FailLevel();
                return;
            }
            if (levelGenerator.AreAllEnemiesDefeated()) OnEnemyWaveCleared();
        }

        if (state == GameState.Victory) squad.Celebrate();
    }

    public void EnterMenu()
    {
        state = GameState.Menu;
        trophySequenceRunning = false;
        levelGenerator.ClearLevel();
        squad.Clear();
        localCache.SaveProgress(progress);
        if (signInLostUnshown) ShowSignInLost();
        else ui.ShowMenu(progress);
        audioSystem.PlayMenuMusic();
    }

    /// <summary>
    /// The service refused the token: the player is asked to sign in again. From the menu (or while the
    /// start waits for the cloud) at once; a level or its result is not cut short, the login comes
    /// instead of the next menu.
    /// </summary>
    /// <summary>The menu shows the record taken from the cloud at once; a level under way ends on it.</summary>
    private void OnCloudRecordAdopted()
    {
        if (state != GameState.Menu) return;
        RefreshMenu();
        ui.ShowMenuMessage(CloudRecordAdoptedMessage);
    }

    private void OnSignInLost()
    {
        signInLostUnshown = true;
        if (state is GameState.Boot or GameState.Login or GameState.Menu) ShowSignInLost();
    }

    private void ShowSignInLost()
    {
        signInLostUnshown = false;
        state = GameState.Login;
        ui.ShowLogin(AuthManager.SignInExpired);
    }

    public void StartNextLevel()
    {
        if (state is not (GameState.Menu or GameState.Defeat)) return;
        LevelStarting?.Invoke(new LevelStart(levelStepFrame == Time.FrameCount));
        audioSystem.PlayButton();
        levelNumber = ProgressLimits.OneMore(progress.completedLevels);
        try
        {
            var difficulty = levelDifficulty = progress.Difficulty;
            var tuning = DifficultyProfile.Get(difficulty);
            targetWaves = Random.Range(minWavesPerLevel + tuning.ExtraWaves, maxWavesPerLevel + tuning.ExtraWaves + 1);
            clearedWaves = 0;
            passedGates = 0;
            lastReward = 0;
            levelSeconds = 0f;
            trophySequenceRunning = false;
            attackSpeedMultiplier = moveSpeedMultiplier = damageMultiplier = 1f;
            squad.SpawnSquad(progress.squadBaseCount, WeaponCatalog.Get(progress.weaponLevel));
            levelGenerator.BeginLevel(levelNumber, targetWaves, difficulty);
            state = GameState.Running;
            ui.ShowHud();
            ui.ShowLevelNumber(levelNumber);
            audioSystem.PlayRunMusic();
        }
        catch (Exception e)
        {
            // Whatever broke, the player is back in the menu with the progress untouched.
            Platform.Log.Error($"Level {levelNumber} could not start.", e);
            state = GameState.Menu;
            ui.ShowMenu(progress);
            ui.ShowMenuMessage(LevelStartFailedMessage);
        }
    }

    /// <summary>
    /// Going on from the result screen by key: after a defeat the same level again, as "再试一次" does;
    /// after a win the next level at once, by way of the menu so the device copy is written as when
    /// the player goes back by the button. A win's result may come up after the player left to the
    /// menu: from there the next level simply starts. Only the result screen calls this.
    /// </summary>
    public void ContinueFromResult()
    {
        switch (state)
        {
            case GameState.Defeat:
                RetryLevel();
                break;
            case GameState.Victory:
                EnterMenu();
                StartNextLevel();
                break;
            case GameState.Menu:
                StartNextLevel();
                break;
        }
    }

    /// <summary>After a lost level this replays the same level; after a won one only the click sounds.</summary>
    public void RetryLevel()
    {
        audioSystem.PlayButton();
        StartNextLevel();
    }

    public void ExitCurrentLevel()
    {
        if (state is GameState.Boot or GameState.Login or GameState.Menu) return;
        audioSystem.PlayButton();
        trophySequenceRunning = false;
        EnterMenu();
    }

    /// <summary>The squad stays where it fell; nothing is paid or saved.</summary>
    public void FailLevel()
    {
        if (state == GameState.Defeat) return;
        state = GameState.Defeat;
        trophySequenceRunning = false;
        levelGenerator.ClearLevel();
        ui.ShowResult(false, 0);
        ui.ShowResultFigures(Figures(0));
        audioSystem.PlayMenuMusic();
        audioSystem.PlayDefeat();
    }

    private void OnEnemyWaveCleared()
    {
        clearedWaves++;
        levelGenerator.ClearEnemies();
        audioSystem.PlayRunMusic();
        state = GameState.Running;
        // Every wave of a double encounter counts, and the trophy comes as soon as the count is reached.
        if (clearedWaves >= targetWaves) levelGenerator.SpawnTrophy();
        else if (!levelGenerator.TryScheduleNextEncounterWave()) levelGenerator.ScheduleGate();
    }

    public void BeginCombat()
    {
        if (state is GameState.Victory or GameState.Defeat) return;
        state = GameState.Combat;
        audioSystem.PlayCombatMusic();
    }

    public void BeginTrophySequence(Vector3 trophyPosition)
    {
        if (trophySequenceRunning || state == GameState.Victory) return;
        StartRoutine(TrophySequence(trophyPosition));
    }

    public void CompleteLevel() => BeginTrophySequence(Vector3.Zero);

    /// <summary>
    /// Once begun it always runs to its end and pays, even when the player has left meanwhile;
    /// the running flag is cleared only by leaving the level or starting the next one.
    /// </summary>
    private IEnumerator TrophySequence(Vector3 trophyPosition)
    {
        trophySequenceRunning = true;
        state = GameState.Victory;
        audioSystem.PlayTrophy();
        squad.Celebrate();
        float lightDelay = MathF.Min(MathF.Max(trophyLightDelay, 0f), trophySequenceSeconds);
        yield return new WaitSeconds(lightDelay);

        float remaining = trophySequenceSeconds - lightDelay;
        ui.PlayVictoryLight(MathF.Max(0.8f, remaining), trophyPosition + new Vector3(0f, trophyLightRiseOffset, 0f));
        yield return new WaitSeconds(MathF.Max(0f, remaining));

        int reward = GameMath.RoundToInt(progress.CoinMultiplier * ((long)baseReward * levelNumber));
        lastReward = reward;
        progress.coins = ProgressLimits.AddCoins(progress.coins, reward);
        progress.completedLevels = ProgressLimits.OneMore(progress.completedLevels);
        SaveProgress();
        audioSystem.PlayCoin();
        effects.SpawnFloatingText(new Vector3(0f, 1.5f, 0f), $"+{reward} 金币", RewardTextColor);
        // A player who left and already started the next level keeps playing it; the result would cover it.
        if (IsLevelRunning) yield break;
        ui.ShowResult(true, lastReward);
        ui.ShowResultFigures(Figures(lastReward));
    }

    /// <summary>The level just ended, as its result screen tells it; the time stops when the trophy is touched.</summary>
    private LevelFigures Figures(int coins) =>
        new(levelNumber, levelDifficulty, squad.AliveCount, levelGenerator.DefeatedEnemies, levelSeconds, coins);

    public void RefreshMenu() => ui.ShowMenu(progress);

    /// <summary>Stored as given; readers clamp.</summary>
    public void SetDifficulty(GameDifficulty difficulty)
    {
        progress.difficulty = (int)difficulty;
        SaveProgress();
        RefreshMenu();
    }

    /// <summary>Writes the device copy; a cloud build also uploads it when signed in.</summary>
    public void SaveProgress()
    {
        localCache.SaveProgress(progress);
        if (!localOnlyMode) authManager.SaveCloudProgress(progress);
    }

    public void PlayPurchaseFeedback() => audioSystem.PlayCoin();

    /// <summary>Adopts a record received from the cloud; the screen is not refreshed here.</summary>
    public void ReplaceProgress(PlayerProgress? newProgress)
    {
        progress = newProgress ?? new PlayerProgress();
        localCache.SaveProgress(progress);
    }

    /// <summary>Back to a new player's record; the device is signed out so a cloud build asks for a login next time.</summary>
    public void ResetGame()
    {
        audioSystem.PlayButton();
        progress = new PlayerProgress();
        localCache.SaveProgress(progress);
        localCache.SaveToken("");
        EnterMenu();
    }

    public void Register(string username, string password)
    {
        audioSystem.PlayButton();
        ui.ShowLogin("正在注册...");
        authManager.Register(username, password, EnterMenu, ui.ShowLogin);
    }

    public void Login(string username, string password)
    {
        audioSystem.PlayButton();
        ui.ShowLogin("正在登录...");
        authManager.Login(username, password, EnterMenu, ui.ShowLogin);
    }

    /// <summary>Plays on the device only; later saves still pass the sign-in flow, which uploads nothing without a token.</summary>
    public void UseOfflineMode()
    {
        audioSystem.PlayButton();
        apiClient.Token = "";
        localCache.SaveToken("");
        EnterMenu();
    }

    public void CheckForAppUpdate()
    {
        appReleaseChecker.CheckForUpdates();
        ui.ShowMenuMessage("正在检查是否有新版本…");
    }

    public void DownloadAppUpdate() => appReleaseChecker.DownloadUpdate();

    public void QuitGame()
    {
        audioSystem.PlayButton();
        Platform.Application.Quit();
    }

    public void RequestGateChoice(GateWall gate)
    {
        currentGate = gate;
        ui.ShowGateChoice(gate.Effects);
        state = GameState.Running;
    }

    public float GetSquadFrontPassZ() => squad.FrontRowWorldZ;

    public int GetSquadLaneIndex() => LaneIndex(squad.ControlX, squad.HorizontalLimit);

    /// <summary>The lanes are the thirds of the squad's own sideways range; a boundary belongs to the lane on its right.</summary>
    public static int LaneIndex(float controlX, float horizontalLimit)
    {
        float t = horizontalLimit == 0f ? 0f : Math.Clamp((controlX + horizontalLimit) / (2f * horizontalLimit), 0f, 1f);
        return Math.Clamp((int)MathF.Floor(3f * t), 0, 2);
    }

    public void ResolveGateByPosition(GateWall? gate, int index)
    {
        if (state is GameState.Victory or GameState.Defeat || gate is null) return;
        if (!gate.IsResolved && gate != currentGate) return;
        currentGate = gate;
        index = Math.Clamp(index, 0, 2);
        var effect = gate.Effects[index];
        ApplyGateEffect(effect);
        passedGates++;
        ui.ShowGateResolved(index, effect);
        audioSystem.PlayGate();
        state = GameState.Running;
        levelGenerator.ScheduleEnemyWave(passedGates, progress.completedLevels);
    }

    public void ApplyGateEffect(GateEffect effect)
    {
        switch (effect.type)
        {
            case GateEffectType.MemberAdd:
                squad.SetAliveCount(squad.AliveCount + GameMath.RoundToInt(effect.value), effects);
                break;
            case GateEffectType.MemberMultiply:
                squad.SetAliveCount(GameMath.RoundToInt(effect.value * squad.AliveCount), effects);
                break;
            case GateEffectType.AttackSpeedPercent:
                attackSpeedMultiplier *= MathF.Max(0.2f, 1f + effect.value);
                ShowMultiplierText(effect, GoodColor);
                break;
            case GateEffectType.MoveSpeedPercent:
                moveSpeedMultiplier *= MathF.Max(0.2f, 1f + effect.value);
                ShowMultiplierText(effect, MoveGoodColor);
                break;
            case GateEffectType.DamagePercent:
                damageMultiplier *= MathF.Max(0.2f, 1f + effect.value);
                ShowMultiplierText(effect, GoodColor);
                break;
        }
    }

    private void ShowMultiplierText(GateEffect effect, Color goodColor) =>
        effects.SpawnFloatingText(new Vector3(0f, 1.1f, 0f), effect.label, effect.value >= 0f ? goodColor : BadColor);

    public void EnsureCamera() => SceneSetup.EnsureCamera(Scene);

    public void EnsureSceneLighting() => SceneSetup.EnsureSceneLighting(Scene);

    private T Sibling<T>() where T : Component =>
        GetComponent<T>() ?? throw new InvalidOperationException($"The game's main object has no {typeof(T).Name}.");
}
