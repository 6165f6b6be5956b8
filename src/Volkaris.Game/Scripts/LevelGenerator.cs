using Volkaris.Engine.Scene;

namespace Volkaris.Game;

/// <summary>
/// The rhythm of a level: a gate wall, then one or two enemy waves, then the next gate, until the
/// trophy. Spawns and moves the walls, waves and trophy, and holds the enemy strength formulas.
/// </summary>
public sealed class LevelGenerator : Component
{
    public enum FlowPhase
    {
        Idle = 0,
        GateDelay = 1,
        GateActive = 2,
        EnemyDelay = 3,
        Combat = 4,
        TrophyDelay = 5,
        TrophyActive = 6,
    }

    public float spawnZ = 22f;
    public float gateDelay = 1f;
    public float enemyDelayAfterGate = 2.8f;
    public float chainedEnemyDelay = 1.25f;
    public float trophyDelay = 1.25f;
    public float enemyLaneWidth = 5.8f;
    public int minEnemies = 2;
    public int maxEnemies = 7;
    public float doubleWaveChance = 0.78f;
    public float strongSingleWavePower = 1.5f;

    private readonly List<EnemyUnit> activeEnemies = new();
    private int defeatedEnemies;
    private GameManager? gameManager;
    private ObjectPool? pool;
    private SimpleEffects? effects;
    private FlowPhase phase = FlowPhase.Idle;
    private GateWall? activeGate;
    private Trophy? activeTrophy;
    private float timer;
    private int levelNumber;
    private int targetWaves;
    private int pendingPassedGates;
    private int completedLevels;
    private int pendingEncounterWaves;
    private int encounterWaveIndex;
    private float pendingWavePower;
    private DifficultyTuning difficultyTuning = DifficultyProfile.Easy;
    // Made once, so taking an enemy from the pool allocates no delegate.
    private Func<SceneNode>? enemyFactory;

    public IReadOnlyList<EnemyUnit> ActiveEnemies => activeEnemies;

    /// <summary>Enemies killed since the level began, for its result.</summary>
    public int DefeatedEnemies => defeatedEnemies;
    public FlowPhase Phase => phase;
    public float Timer => timer;
    public int TargetWaves => targetWaves;
    public int PendingEncounterWaves => pendingEncounterWaves;
    public float PendingWavePower => pendingWavePower;

    /// <summary>The wall on the field; none once it has destroyed itself.</summary>
    public GateWall? ActiveGate => Exists(activeGate) ? activeGate : null;

    public Trophy? ActiveTrophy => Exists(activeTrophy) ? activeTrophy : null;

    public void Init(GameManager manager, ObjectPool objectPool, SimpleEffects effectSystem)
    {
        gameManager = manager;
        pool = objectPool;
        effects = effectSystem;
    }

    public void BeginLevel(int newLevelNumber, int newTargetWaves, GameDifficulty difficulty)
    {
        ClearLevel();
        defeatedEnemies = 0;
        levelNumber = newLevelNumber;
        targetWaves = newTargetWaves;
        difficultyTuning = DifficultyProfile.Get(difficulty);
        timer = gateDelay;
        phase = FlowPhase.GateDelay;
    }

    /// <summary>Moves everything on the field with the scroll speed and counts down the timed phases in real frame time.</summary>
    public void Tick(float scrollSpeed)
    {
        PruneEnemies();
        ActiveGate?.TickMove(scrollSpeed);
        ActiveTrophy?.TickMove(scrollSpeed);
        // By index and re-reading the count: a tick may end the wave and empty the list.
        for (int i = 0; i < activeEnemies.Count; i++)
        {
            var enemy = activeEnemies[i];
            if (Exists(enemy) && enemy.IsAlive) enemy.TickMove(scrollSpeed);
        }

        if (phase is FlowPhase.GateDelay or FlowPhase.EnemyDelay or FlowPhase.TrophyDelay)
        {
            timer -= Time.DeltaTime;
            if (timer <= 0f) AdvanceTimedPhase();
        }
    }

    /// <summary>Rolls whether the gate just passed brings one strong wave or two normal ones.</summary>
    public void ScheduleEnemyWave(int passedGates, int alreadyCompletedLevels)
    {
        pendingPassedGates = passedGates;
        completedLevels = alreadyCompletedLevels;
        bool twoWaves = Random.Value < Math.Clamp(doubleWaveChance + difficultyTuning.DoubleWaveBonus, 0f, 1f);
        pendingEncounterWaves = twoWaves ? 2 : 1;
        pendingWavePower = twoWaves ? 1f : strongSingleWavePower;
        encounterWaveIndex = 0;
        phase = FlowPhase.EnemyDelay;
        timer = enemyDelayAfterGate;
    }

    public void ScheduleGate()
    {
        phase = FlowPhase.GateDelay;
        timer = gateDelay;
    }

    public void SpawnTrophy()
    {
        phase = FlowPhase.TrophyDelay;
        timer = trophyDelay;
    }

    public bool TryScheduleNextEncounterWave()
    {
        if (pendingEncounterWaves <= 0) return false;
        phase = FlowPhase.EnemyDelay;
        timer = chainedEnemyDelay;
        return true;
    }

    public bool HasEnemyAtContactLine()
    {
        foreach (var enemy in activeEnemies)
            if (Exists(enemy) && enemy.HasReachedContact) return true;
        return false;
    }

    /// <summary>Once the first enemy reaches the line, all of them stop scrolling and close in.</summary>
    public void LockEnemiesForMelee()
    {
        foreach (var enemy in activeEnemies)
            if (Exists(enemy) && enemy.IsAlive) enemy.LockForMelee();
    }

    public void TickMelee(SquadManager squad)
    {
        for (int i = 0; i < activeEnemies.Count; i++)
        {
            var enemy = activeEnemies[i];
            if (Exists(enemy) && enemy.IsAlive) enemy.TickMelee(squad);
        }
    }

    /// <summary>Only a wave on the field can be defeated; an empty list in any other phase is not a win.</summary>
    public bool AreAllEnemiesDefeated()
    {
        if (phase != FlowPhase.Combat) return false;
        PruneEnemies();
        return activeEnemies.Count == 0;
    }

    /// <summary>Gives the remaining enemies back to the pool.</summary>
    public void ClearEnemies()
    {
        for (int i = activeEnemies.Count - 1; i >= 0; i--)
        {
            var enemy = activeEnemies[i];
            if (Exists(enemy) && enemy.Node.ActiveSelf) pool?.Release(enemy.Node);
        }
        activeEnemies.Clear();
        phase = FlowPhase.Idle;
    }

    public void ClearLevel()
    {
        ClearEnemies();
        ActiveGate?.Node.Destroy();
        ActiveTrophy?.Node.Destroy();
        phase = FlowPhase.Idle;
        activeGate = null;
        activeTrophy = null;
        pendingEncounterWaves = 0;
        encounterWaveIndex = 0;
        pendingWavePower = 1f;
    }

    private void AdvanceTimedPhase()
    {
        switch (phase)
        {
            case FlowPhase.GateDelay:
                SpawnGate();
                phase = FlowPhase.GateActive;
                break;
            case FlowPhase.EnemyDelay:
                SpawnEnemyWave();
                phase = FlowPhase.Combat;
                gameManager?.BeginCombat();
                break;
            case FlowPhase.TrophyDelay:
                SpawnTrophyObject();
                phase = FlowPhase.TrophyActive;
                break;
        }
    }

    private void SpawnGate()
    {
        var node = Scene.CreateNode("GateWall");
        node.WorldPosition = WorldLayout.OnGround(0f, spawnZ);
        activeGate = node.AddComponent<GateWall>();
        if (gameManager is null) return;
        activeGate.Init(gameManager);
        gameManager.RequestGateChoice(activeGate);
    }

    private void SpawnTrophyObject()
    {
        var node = Scene.CreateNode("Trophy");
        node.WorldPosition = WorldLayout.OnGround(0f, spawnZ);
        activeTrophy = node.AddComponent<Trophy>();
        if (gameManager is not null) activeTrophy.Init(gameManager);
    }

    private void SpawnEnemyWave()
    {
        activeEnemies.Clear();
        int waveIndex = encounterWaveIndex;
        pendingEncounterWaves = Math.Max(0, pendingEncounterWaves - 1);
        encounterWaveIndex++;

        var (fewest, mostExclusive) = WaveSizeRange(pendingPassedGates, difficultyTuning);
        int count = Random.Range(fewest, mostExclusive);
        float ramp = DifficultyProfile.LevelRamp(levelNumber, difficultyTuning);
        float hpRoll = Random.Range(0.75f, 1.35f);
        float damageRoll = Random.Range(0.8f, 1.25f);
        if (count < 1 || pool is null) return;

        var (waveHp, waveDamage) = WaveStrength(levelNumber, pendingPassedGates, completedLevels, pendingWavePower, difficultyTuning, ramp, hpRoll, damageRoll);
        for (int i = 0; i < count; i++)
        {
            var (x, rowZ) = FormationSlot(i, count, enemyLaneWidth);
            float jitter = Random.Range(-0.2f, 0.2f);
            float z = jitter + (rowZ + (0.35f * waveIndex + spawnZ));
            var enemy = pool.Get(EnemyUnit.PoolKey, enemyFactory ??= CreateEnemyNode).GetComponent<EnemyUnit>()!;
            float hpJitter = Random.Range(0.85f, 1.15f);
            enemy.Init(waveHp * hpJitter, waveDamage, WorldLayout.OnGround(x, z), pool, effects);
            activeEnemies.Add(enemy);
        }
    }

    /// <summary>The cap on a wave's size grows with the gates passed in the level, up to <see cref="maxEnemies"/>.</summary>
    public (int Min, int MaxExclusive) WaveSizeRange(int passedGates, DifficultyTuning tuning) =>
        (minEnemies, Math.Min(maxEnemies + 1, minEnemies + passedGates + tuning.ExtraEnemyCount + 3));

    /// <summary>Health and melee damage shared by a wave's enemies, before each enemy's own health jitter.</summary>
    public static (float Hp, float Damage) WaveStrength(int levelNumber, int passedGates, int completedLevels, float wavePower,
        DifficultyTuning tuning, float ramp, float hpRoll, float damageRoll)
    {
        float power = MathF.Sqrt(MathF.Max(0.1f, wavePower));
        float curve = tuning.CurveMultiplier * (1f + 0.18f * passedGates + 0.12f * completedLevels);
        float hp = ramp * tuning.HpMultiplier * power * hpRoll * curve * (18f + 3.5f * levelNumber * tuning.LevelHpScale);
        float damage = ramp * tuning.DamageMultiplier * power * damageRoll * curve * (3.4f + 0.55f * levelNumber * tuning.LevelDamageScale);
        return (hp, damage);
    }

    /// <summary>Rows of four spread evenly across the lane width, each row 0.8 further than the one before.</summary>
    public static (float X, float RowZ) FormationSlot(int index, int count, float laneWidth)
    {
        int row = index / 4;
        int slot = index % 4;
        int rowSize = Math.Min(4, count - 4 * row);
        float x = rowSize < 2 ? 0f : -laneWidth / 2f + Math.Clamp(slot / (float)(rowSize - 1), 0f, 1f) * laneWidth;
        return (x, 0.8f * row);
    }

    private SceneNode CreateEnemyNode()
    {
        var node = Scene.CreateNode("Enemy");
        // A pooled enemy is made once and reused, so it is counted by one listener for the whole run.
        node.AddComponent<EnemyUnit>().Defeated += () => defeatedEnemies++;
        return node;
    }

    private void PruneEnemies()
    {
        for (int i = activeEnemies.Count - 1; i >= 0; i--)
            if (!Exists(activeEnemies[i]) || !activeEnemies[i].IsAlive) activeEnemies.RemoveAt(i);
    }

    private static bool Exists(Component? component) => component is not null && !component.Node.IsDestroyed;
}
