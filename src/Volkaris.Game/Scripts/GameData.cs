using Volkaris.Engine;
using Volkaris.Engine.Platform;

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

public static class GameStateExtensions
{
    /// <summary>A level is on the road: the world scrolls and the squad steers.</summary>
    public static bool IsLevelRunning(this GameState state) =>
        state is GameState.Running or GameState.GateChoice or GameState.Combat or GameState.Melee;

    /// <summary>The squad stands on the road: a running level, or a won one while it celebrates.</summary>
    public static bool IsSquadOnRoad(this GameState state) => state.IsLevelRunning() || state == GameState.Victory;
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

public enum GateEffectType
{
    MemberAdd = 0,
    MemberMultiply = 1,
    AttackSpeedPercent = 2,
    MoveSpeedPercent = 3,
    DamagePercent = 4,
}

/// <summary>One lane's effect of a gate wall with its texts; copied on assignment.</summary>
public struct GateEffect
{
    private static readonly float[] AttackChoices = [0.10f, 0.15f, 0.20f];
    private static readonly float[] MoveChoices = [0.03f, 0.05f, 0.07f];
    private static readonly float[] DamageChoices = [0.15f, 0.20f, 0.25f];

    public GateEffectType type;

    /// <summary>Members to add, the member factor, or the fraction added to a multiplier.</summary>
    public float value;

    /// <summary>One-line text for the floating text and the gate toast, such as 攻速 +15%.</summary>
    public string label;

    public string titleLine;
    public string valueLine;

    /// <summary>Halving is the one kind whose positive value is bad for the player.</summary>
    public readonly bool IsGood => type == GateEffectType.MemberMultiply ? value > 1f : value >= 0f;

    /// <summary>Rolls one lane; a larger bias makes every kind of effect more often bad.</summary>
    public static GateEffect Roll(GameRandom random, float negativeGateBias)
    {
        float b = negativeGateBias;
        float r = random.Value;
        if (r < 0.12f) return MemberAdd(RollMemberDelta(random, b));
        if (r < 0.17f) return MemberMultiply(random.Value < Math.Clamp(0.58f - b, 0f, 1f));
        if (r < 0.49f)
            return Percent(GateEffectType.AttackSpeedPercent, RollSignedPercent(random, AttackChoices, 0.35f + 0.5f * b, 0f));
        if (r < 0.70f)
            return Percent(GateEffectType.MoveSpeedPercent, RollSignedPercent(random, MoveChoices, 0.38f + 0.45f * b, 0f));
        return Percent(GateEffectType.DamagePercent, RollSignedPercent(random, DamageChoices, 0.10f + 0.35f * b, -0.1f));
    }

    /// <summary>Mostly a small change of 1 to 3 members, sometimes 4 or 5; negative with a chance that grows with the bias.</summary>
    public static int RollMemberDelta(GameRandom random, float negativeGateBias)
    {
        int magnitude = random.Value < 0.82f ? random.Range(1, 4) : random.Range(4, 6);
        bool negative = random.Value < Math.Clamp(0.36f + 0.55f * negativeGateBias, 0f, 1f);
        return negative ? -magnitude : magnitude;
    }

    /// <summary>One of the choices, turned negative with the given chance (to the fixed value when one is given).</summary>
    public static float RollSignedPercent(GameRandom random, float[] choices, float negativeChance, float fixedNegative)
    {
        float item = choices[random.Range(0, choices.Length)];
        if (!(negativeChance > random.Value)) return item;
        return fixedNegative < 0f ? fixedNegative : -item;
    }

    public static GateEffect MemberAdd(int delta)
    {
        string valueLine = Signed(delta);
        return new GateEffect
        {
            type = GateEffectType.MemberAdd,
            value = delta,
            titleLine = "人数",
            valueLine = valueLine,
            label = "人数 " + valueLine,
        };
    }

    /// <summary>The number with its sign, in the same digits and minus sign whatever the machine's locale.</summary>
    private static string Signed(int number) =>
        (number >= 0 ? "+" : "") + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static GateEffect MemberMultiply(bool doubled) => new()
    {
        type = GateEffectType.MemberMultiply,
        value = doubled ? 2f : 0.5f,
        titleLine = "人数",
        valueLine = doubled ? "x2" : "÷2",
        label = doubled ? "人数 x2" : "人数减半",
    };

    /// <summary>A percentage effect; the shown number is the fraction in whole percent, rounded half to even.</summary>
    public static GateEffect Percent(GateEffectType type, float fraction)
    {
        int percent = GameMath.RoundToInt(fraction * 100f);
        string valueLine = Signed(percent) + "%";
        string titleLine = type switch
        {
            GateEffectType.AttackSpeedPercent => "攻速",
            GateEffectType.MoveSpeedPercent => "移速",
            _ => "攻击",
        };
        return new GateEffect
        {
            type = type,
            value = fraction,
            titleLine = titleLine,
            valueLine = valueLine,
            label = titleLine + " " + valueLine,
        };
    }
}
