using Volkaris.Engine;

namespace Volkaris.Game;

public enum GameState
{
    Boot = 0,
    Login = 1,
    Menu = 2,
    Running = 3,
    GateChoice = 4,
    Combat = 5,
    Melee = 6,
    Victory = 7,
    Defeat = 8,
}

public enum WeaponStage
{
    Pistol = 0,
    Smg = 1,
    Rifle = 2,
    Sniper = 3,
    Shotgun = 4,
    MachineGun = 5,
}

/// <summary>The player's one persistent record; its field names are its JSON member names.</summary>
public sealed class PlayerProgress
{
    public int coins = 200;
    public int weaponLevel;
    public int squadBaseCount = 3;
    public int coinMultiplierLevel;
    public int completedLevels;
    public int difficulty;

    public float CoinMultiplier => 1f + 0.25f * coinMultiplierLevel;

    public string WeaponName => WeaponCatalog.Get(weaponLevel).displayName;

    public GameDifficulty Difficulty => (GameDifficulty)Math.Clamp(difficulty, 0, 3);

    /// <summary>A snapshot for an upload, so later changes do not reach a request in flight.</summary>
    public PlayerProgress Clone() => (PlayerProgress)MemberwiseClone();
}

/// <summary>One row of the weapon table; shared by reference and never modified.</summary>
public sealed class WeaponDefinition
{
    public WeaponStage stage;
    public string displayName = "";
    public float damage;
    public float fireInterval;
    public int projectileCount;
    public float spreadAngle;
    public float projectileSpeed;
    public Color bodyColor;
    public Color bulletColor;
}

public static class WeaponCatalog
{
    /// <summary>Indexed by weapon level; the order is the order of the upgrades.</summary>
    public static readonly IReadOnlyList<WeaponDefinition> Weapons = new[]
    {
        Weapon(WeaponStage.Pistol, "手枪", 6f, 0.62f, 1, 0f, 16f, new Color(0.22f, 0.48f, 0.82f), new Color(1f, 0.86f, 0.22f)),
        Weapon(WeaponStage.Smg, "冲锋枪", 4.5f, 0.28f, 1, 0f, 18f, new Color(0.14f, 0.52f, 0.68f), new Color(0.72f, 0.95f, 1f)),
        Weapon(WeaponStage.Rifle, "步枪", 10f, 0.48f, 1, 0f, 20f, new Color(0.16f, 0.58f, 0.32f), new Color(0.8f, 1f, 0.6f)),
        Weapon(WeaponStage.Sniper, "狙击枪", 28f, 1.05f, 1, 0f, 26f, new Color(0.42f, 0.32f, 0.62f), new Color(1f, 0.55f, 1f)),
        Weapon(WeaponStage.Shotgun, "霰弹枪", 6f, 0.88f, 5, 24f, 17f, new Color(0.62f, 0.36f, 0.18f), new Color(1f, 0.72f, 0.38f)),
        Weapon(WeaponStage.MachineGun, "机枪", 8f, 0.16f, 1, 0f, 22f, new Color(0.46f, 0.46f, 0.48f), new Color(1f, 0.95f, 0.42f)),
    };

    /// <summary>The weapon of a level clamped to the table.</summary>
    public static WeaponDefinition Get(int level) => Weapons[Math.Clamp(level, 0, Weapons.Count - 1)];

    public static bool IsMaxLevel(int level) => level >= Weapons.Count - 1;

    private static WeaponDefinition Weapon(WeaponStage stage, string name, float damage, float fireInterval,
        int projectileCount, float spreadAngle, float projectileSpeed, Color bodyColor, Color bulletColor) => new()
    {
        stage = stage,
        displayName = name,
        damage = damage,
        fireInterval = fireInterval,
        projectileCount = projectileCount,
        spreadAngle = spreadAngle,
        projectileSpeed = projectileSpeed,
        bodyColor = bodyColor,
        bulletColor = bulletColor,
    };
}
