namespace Volkaris.Game;

/// <summary>
/// Every screen a player can meet, each as a small setup on a freshly built game. The layout check
/// of the tests and the picture writer of the desktop program both walk this one list, so a new
/// screen or state is one more entry here.
/// </summary>
public static class ScreenSamples
{
    /// <summary>A named screen and how to bring it up on a built game.</summary>
    public sealed record Sample(string Name, Action<GameHost> Show);

    /// <summary>A window: its size in pixels, and whether it runs the upright layouts.</summary>
    public sealed record Shape(int Width, int Height, bool Upright)
    {
        public override string ToString() => $"{Width}x{Height}{(Upright ? " upright" : "")}";
    }

    /// <summary>The window shapes every screen must look right at.</summary>
    public static readonly IReadOnlyList<Shape> Shapes =
    [
        // The two screens the layouts are drawn for, one canvas unit per pixel.
        new(2560, 1600, false),
        new(1272, 2800, true),
        new(1600, 1000, false),
        new(1920, 1080, false),
        new(2560, 1440, false),
        new(2560, 1080, false),
        new(1280, 1024, false),
        new(1024, 768, false),
        new(800, 600, false),
        // Squarer than 6:5: narrower than the layouts' widest rows.
        new(1000, 900, false),
        new(800, 800, false),
        // Small enough that the menu's texts are drawn at about the smallest size, or raised to it.
        new(900, 700, false),
        new(640, 600, false),
        // A desktop window taller than wide gets the upright layouts, as a phone does.
        new(500, 1000, true),
        new(600, 1000, true),
        new(720, 1584, true),
        new(1080, 2400, true),
        // Only just taller than wide: the upright layouts' full height is kept in view, so their texts are raised most.
        new(800, 801, true),
    ];

    /// <summary>A failure body that is not JSON reaches the status line as it came, markup and all.</summary>
    public const string ErrorPage =
        "<html><head><title>502 Bad Gateway</title></head><body><h1>502 Bad Gateway</h1>"
        + "<p>The server received an invalid response from an upstream server while handling /api/auth/login.</p></body></html>";

    /// <summary>A proxy's whole error page, line breaks and all, longer than any status line holds.</summary>
    public static readonly string LongErrorPage = string.Join("\r\n",
        "<!DOCTYPE html>", "<html lang=\"en\">", "<head>", "<meta charset=\"utf-8\">", "<title>503 Service Unavailable</title>",
        "<style>body { font-family: sans-serif; margin: 4em auto; max-width: 40em; } h1 { color: #444; }</style>", "</head>", "<body>",
        "<h1>503 Service Unavailable</h1>",
        "<p>The server is temporarily unable to service your request due to maintenance downtime or capacity problems.</p>",
        "<p>Please try again later. If the problem persists, contact the administrator of this site and quote the request id below.</p>",
        "<p>Request id: 7f3c9a1e-52b4-4d0e-9c61-2b8f0d4e6a17</p>", "<hr>", "<address>gateway at 203.0.113.10 port 443</address>", "</body>", "</html>");

    public const string ReleaseNotes = "修复若干问题。";

    public const string LongReleaseNotes =
        "新增地狱难度的第二批敌潮与更密集的门墙组合；霰弹枪散布收窄，狙击枪射速提高；小队人数上限提高到两千人；"
        + "修复暂停后音乐不恢复、结算画面按键重复触发、部分窗口比例下按钮被遮挡等问题。";

    /// <summary>Large numbers everywhere, so every text is as long as a long campaign makes it.</summary>
    public static PlayerProgress VeteranProgress(int weaponLevel = 2, GameDifficulty difficulty = GameDifficulty.Hell) => new()
    {
        coins = 1_234_567,
        weaponLevel = weaponLevel,
        squadBaseCount = 24,
        coinMultiplierLevel = 12,
        completedLevels = 998,
        difficulty = (int)difficulty,
    };

    public static readonly IReadOnlyList<Sample> All =
    [
        new("login", game => Ui(game).ShowLogin(GameManager.LoginPrompt)),
        new("login-error-page", game => Ui(game).ShowLogin(ErrorPage)),
        new("login-long-error-page", game => Ui(game).ShowLogin(LongErrorPage)),
        new("login-short-password", game => Ui(game).ShowLogin(AuthManager.PasswordTooShort)),
        new("menu", game => Ui(game).ShowMenu(VeteranProgress())),
        new("menu-last-weapon", game => Ui(game).ShowMenu(VeteranProgress(WeaponCatalog.Weapons.Count - 1))),
        // The selected difficulty button grows, so each one's neighbours are checked with it grown.
        new("menu-easy", game => Ui(game).ShowMenu(VeteranProgress(difficulty: GameDifficulty.Easy))),
        new("menu-medium", game => Ui(game).ShowMenu(VeteranProgress(difficulty: GameDifficulty.Medium))),
        new("menu-hard", game => Ui(game).ShowMenu(VeteranProgress(difficulty: GameDifficulty.Hard))),
        new("menu-release", game =>
        {
            Ui(game).ShowMenu(VeteranProgress());
            Ui(game).ShowMenuMessage(new AppReleaseChecker.UpdateManifest { versionName = "1.12.3", releaseNotes = ReleaseNotes }.Announcement);
        }),
        new("menu-long-release", game =>
        {
            Ui(game).ShowMenu(VeteranProgress());
            Ui(game).ShowMenuMessage(new AppReleaseChecker.UpdateManifest { versionName = "1.12.3", releaseNotes = LongReleaseNotes }.Announcement);
        }),
        new("menu-refused", game =>
        {
            Ui(game).ShowMenu(VeteranProgress());
            Ui(game).TryUpgrade(() => false);
        }),
        new("menu-key-guide", game =>
        {
            Ui(game).ShowMenu(VeteranProgress());
            Ui(game).KeyGuide?.Show();
        }),
        new("menu-settings", game =>
        {
            Ui(game).ShowMenu(VeteranProgress());
            Ui(game).OpenSettings();
        }),
        new("menu-reset-question", game =>
        {
            Ui(game).ShowMenu(VeteranProgress());
            Ui(game).ResetQuestion?.Show();
        }),
        new("menu-reset-done", game => Ui(game).ResetQuestion?.ConfirmButton.Click()),
        // The focus on a control in the middle of the menu, its ring close to its neighbours.
        new("menu-focus", game =>
        {
            Ui(game).ShowMenu(VeteranProgress());
            var navigator = Engine.Ui.UiFocusNavigator.Install(game.Main.Scene);
            navigator.FocusOn(Ui(game).MenuScreen.DifficultyButtons[1]!.Node.GetComponent<Engine.Ui.UiNode>()!);
        }),
        new("hud-gate-toast", game =>
        {
            var ui = Ui(game);
            ui.ShowHud();
            ui.ShowLevelNumber(999);
            ui.UpdateHud(188, 12, 12, 1_234_567, 35f, 100f);
            ui.ShowGateResolved(2, GateEffect.Percent(GateEffectType.AttackSpeedPercent, -0.35f));
        }),
        new("pause", game =>
        {
            game.Game.StartNextLevel();
            game.Get<LevelPause>().Pause();
        }),
        new("hud-muted", game =>
        {
            var ui = Ui(game);
            ui.ShowHud();
            ui.ShowLevelNumber(12);
            ui.UpdateHud(24, 3, 12, 5_400, 80f, 100f);
            ui.ShowNotice(MenuTexts.Unmuted);
        }),
        new("menu-bought", game =>
        {
            game.Game.ReplaceProgress(VeteranProgress());
            game.Game.RefreshMenu();
            Ui(game).MenuScreen.UpgradeButtons[0]!.Click();
        }),
        new("menu-out-of-reach", game => Ui(game).ShowMenu(new PlayerProgress { coins = 10 })),
        new("victory", game =>
        {
            Ui(game).ShowResult(victory: true, 1_234_567);
            Ui(game).ShowResultFigures(new LevelFigures(998, GameDifficulty.Hell, 1888, 12_345, 3599f, 1_234_567));
        }),
        new("defeat", game =>
        {
            Ui(game).ShowResult(victory: false, 0);
            Ui(game).ShowResultFigures(new LevelFigures(998, GameDifficulty.Hell, 0, 12_345, 3599f, 0));
        }),
    ];

    private static UiController Ui(GameHost game) => game.Get<UiController>();
}
