using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;
using Volkaris.Engine.Text;

namespace Volkaris.Game;

/// <summary>
/// Spawns the short-lived effects from the pool: glowing sparks for muzzle flashes, hits and deaths, and
/// floating texts for damage numbers, squad changes and messages. Shots, hits and deaths also sound, through
/// the game's audio on the same object when there is one.
/// </summary>
public sealed class SimpleEffects : Component
{
    public const string FloatingTextKey = "floating_text";

    private ObjectPool? pool;
    private DynamicFont? effectFont;
    private RuntimeAudio? sounds;

    // The spark factory reads what the current spawn asks for, so one delegate serves every key.
    private string sparkKey = "";
    private Color sparkColor;
    private Func<SceneNode>? sparkFactory;
    private Func<SceneNode>? floatingTextFactory;

    public ObjectPool? Pool => pool;
    public DynamicFont? EffectFont => effectFont;

    /// <summary>Wires the pool and makes the texts' font; must run before the first spawn.</summary>
    public void Init(ObjectPool objectPool)
    {
        pool = objectPool;
        sounds = GetComponent<RuntimeAudio>();
        // Chinese characters come from the fallback, or from the system's faces when neither is installed.
        effectFont = Platform.Fonts.CreateFont(28, "Arial", "Microsoft YaHei");
        sparkFactory = CreateSparkNode;
        floatingTextFactory = CreateFloatingTextNode;
    }

    public void SpawnMuzzle(Vector3 position, Color color)
    {
        // Sparks are only there to be seen; a scene nobody shows skips them.
        if (!Scene.IsShown) return;
        SpawnSpark("muzzle", position, color, 0.18f, 0.1f);
        SpawnSpark("muzzle_flash", position, Color.Lerp(color, Color.White, 0.55f), 0.1f, 0.06f);
    }

    /// <summary>The muzzle flash of one shot, with its weapon's report.</summary>
    public void SpawnShot(Vector3 position, WeaponDefinition weapon)
    {
        SpawnMuzzle(position, weapon.bulletColor);
        sounds?.PlayShot(weapon.stage);
    }

    /// <summary>Hits without their bright core, and a smaller, deeper spark, for a player who asked for reduced flashing.</summary>
    public bool ReducedFlashing { get; set; }

    public void SpawnHit(Vector3 position)
    {
        sounds?.PlayHit();
        if (!Scene.IsShown) return;
        if (ReducedFlashing)
        {
            SpawnSpark("hit", position, new Color(0.7f, 0.26f, 0.14f, 1f), 0.22f, 0.2f);
            return;
        }
        SpawnSpark("hit", position, new Color(1f, 0.38f, 0.2f, 1f), 0.32f, 0.2f);
        SpawnSpark("hit_core", position, new Color(1f, 0.9f, 0.55f, 1f), 0.16f, 0.1f);
    }

    public void SpawnDeath(Vector3 position)
    {
        sounds?.PlayEnemyDeath();
        if (!Scene.IsShown) return;
        SpawnSpark("death", position, new Color(1f, 0.62f, 0.12f, 1f), 0.62f, 0.38f);
        SpawnSpark("death_burst", position, new Color(1f, 0.32f, 0.1f, 1f), 0.42f, 0.24f);
    }

    /// <summary>One glowing sphere that grows and drifts up while it lives.</summary>
    public SceneNode SpawnSpark(string key, Vector3 position, Color color, float scale, float lifetime)
    {
        var objectPool = RequirePool();
        sparkKey = key;
        sparkColor = color;
        var node = objectPool.Get(key, sparkFactory!);
        node.WorldPosition = position;
        node.LocalScale = new Vector3(scale);
        // A reused spark shows this call's colour and glows with it.
        var renderer = node.GetComponentInChildren<MeshRenderer>();
        if (renderer is not null) renderer.Material = ModelFactory.Material(color, 0.1f, 0.88f, color);
        node.GetComponent<TimedEffect>()!.Play(objectPool, lifetime, new Vector3(0f, 0.4f, 0f), false);
        return node;
    }

    /// <summary>A text that rises 1.05 metres a second and fades out over 0.75 seconds.</summary>
    public SceneNode SpawnFloatingText(Vector3 position, string text, Color color)
    {
        var objectPool = RequirePool();
        var node = objectPool.Get(FloatingTextKey, floatingTextFactory!);
        node.WorldPosition = position;
        node.LocalScale = new Vector3(0.28f);
        var label = node.GetComponent<WorldText>()!;
        label.Text = text;
        label.Font = effectFont;
        label.FontSize = 48;
        label.Color = color;
        node.GetComponent<TimedEffect>()!.Play(objectPool, 0.75f, new Vector3(0f, 1.05f, 0f), true);
        return node;
    }

    private ObjectPool RequirePool() =>
        pool ?? throw new InvalidOperationException("SimpleEffects.Init must run before the first effect.");

    private SceneNode CreateSparkNode()
    {
        var node = Scene.CreateNode(sparkKey);
        ModelFactory.Primitive(PrimitiveKind.Sphere, "SparkModel", node, Vector3.Zero, Vector3.One, sparkColor, 0f, 0.35f);
        node.AddComponent<TimedEffect>();
        return node;
    }

    private SceneNode CreateFloatingTextNode()
    {
        var node = Scene.CreateNode("FloatingText");
        node.AddComponent<WorldText>();
        node.AddComponent<TimedEffect>();
        return node;
    }
}

/// <summary>Moves, fades and finally releases one pooled effect.</summary>
public sealed class TimedEffect : Component
{
    private ObjectPool? pool;
    private float lifetime;
    private float age;
    private Vector3 velocity;
    private bool fadeText;
    private MeshRenderer? renderer;
    private WorldText? text;

    public float Age => age;

    /// <summary>Starts the effect's life.</summary>
    public void Play(ObjectPool objectPool, float duration, Vector3 moveVelocity, bool textFade)
    {
        pool = objectPool;
        lifetime = duration;
        age = 0f;
        velocity = moveVelocity;
        fadeText = textFade;
        renderer = Node.GetComponentInChildren<MeshRenderer>();
        text = Node.GetComponent<WorldText>();
    }

    /// <summary>1 when the effect starts, falling linearly to 0 at the end of its life.</summary>
    public float Fade => GameMath.Clamp01(1f - age / MathF.Max(lifetime, 0.01f));

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        age += dt;
        Node.WorldPosition += velocity * dt;
        if (fadeText && text is not null)
        {
            text.Color = text.Color.WithAlpha(Fade);
        }
        else if (renderer is not null)
        {
            // Spark materials are opaque, so the fading alpha shows only where a renderer blends;
            // the growth is what the eye reads.
            var material = renderer.Material;
            material.BaseColor = material.BaseColor.WithAlpha(Fade);
            Node.LocalScale *= 1f + 2f * dt;
        }
        if (age >= lifetime) pool?.Release(Node);
    }
}
