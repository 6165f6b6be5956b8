using Volkaris.Game;

namespace Volkaris.Lab;

/// <summary>How the bot picks a lane at each gate wall.</summary>
public enum LanePolicy
{
    /// <summary>The lane that leaves the most firepower: members × attack speed × damage after the gate; move speed breaks ties.</summary>
    BestLane,
    /// <summary>Any lane, equally likely, from the lab's own seeded source.</summary>
    RandomLane,
    /// <summary>Never steers.</summary>
    MiddleLane,
}

/// <summary>Scores gate lanes for the best-lane policy.</summary>
public static class LaneScore
{
    /// <summary>
    /// Firepower after the gate relative to now. Members change it in proportion, attack speed and
    /// damage by their factor; a move-speed gate leaves firepower as it is and only breaks ties,
    /// a faster road slightly preferred.
    /// </summary>
    public static float Of(GateEffect effect, int members)
    {
        float factor = MathF.Max(0.2f, 1f + effect.value);
        return effect.type switch
        {
            GateEffectType.MemberAdd => MathF.Max(1f, members + effect.value) / MathF.Max(1, members),
            GateEffectType.MemberMultiply => MathF.Max(1f, MathF.Round(members * effect.value, MidpointRounding.ToEven)) / MathF.Max(1, members),
            GateEffectType.AttackSpeedPercent or GateEffectType.DamagePercent => factor,
            GateEffectType.MoveSpeedPercent => 1f + effect.value * 0.01f,
            _ => 1f,
        };
    }

    /// <summary>The best lane's index; on equal scores the middle lane wins, then the left.</summary>
    public static int Best(IReadOnlyList<GateEffect> effects, int members)
    {
        int best = 1;
        for (int lane = 0; lane < effects.Count; lane++)
            if (Of(effects[lane], members) > Of(effects[best], members)) best = lane;
        return best;
    }
}
