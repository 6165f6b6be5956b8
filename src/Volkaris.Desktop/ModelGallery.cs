using System.Numerics;
using Volkaris.Engine;
using Volkaris.Engine.Rendering;
using Volkaris.Engine.Scene;
using Volkaris.Game;

namespace Volkaris.Desktop;

/// <summary>
/// A still scene of the game's models on the road, under the game's camera and lights: the squad
/// members with each weapon, a weak and a strong enemy, the trophy, a gate wall's glass panels, sparks
/// and floating texts.
/// </summary>
public static class ModelGallery
{
    public static void Build(Scene scene)
    {
        var effectsNode = scene.CreateNode("GalleryEffects");
        var pool = effectsNode.AddComponent<ObjectPool>();
        var effects = effectsNode.AddComponent<SimpleEffects>();
        effects.Init(pool);

        SceneSetup.EnsureCamera(scene);
        SceneSetup.EnsureSceneLighting(scene);
        scene.CreateNode(GameHost.RoadName).AddComponent<RoadScroller>();

        for (var i = 0; i < WeaponCatalog.Weapons.Count; i++)
        {
            var member = scene.CreateNode($"Member_{i}").AddComponent<CharacterUnit>();
            member.Init(WeaponCatalog.Weapons[i], new Vector3(-2.5f + i, 0f, 0.6f));
        }

        foreach (var (hp, x) in new[] { (20f, -1.3f), (150f, 1.3f) })
        {
            var enemy = scene.CreateNode("Enemy").AddComponent<EnemyUnit>();
            enemy.Init(hp, 5f, WorldLayout.OnGround(x, 4.2f), pool, effects);
        }

        var trophy = scene.CreateNode("Trophy");
        trophy.LocalPosition = WorldLayout.OnGround(0f, 7f);
        trophy.AddComponent<Trophy>();

        var gate = scene.CreateNode("GateWall");
        gate.LocalPosition = WorldLayout.OnGround(0f, 12f);
        gate.AddComponent<GateWall>().BuildParts();

        effectsNode.AddComponent<EffectFountain>().Effects = effects;
    }

    /// <summary>Keeps a few hit, death and muzzle sparks and floating texts going, each as the game plays it.</summary>
    private sealed class EffectFountain : Component
    {
        public SimpleEffects? Effects { get; set; }
        private float nextAt;
        private float nextTextAt;

        protected override void Update()
        {
            if (Effects is null) return;
            if (Time.SinceStart >= nextTextAt)
            {
                nextTextAt = Time.SinceStart + 0.4f;
                Effects.SpawnFloatingText(new Vector3(-1.5f, 1.4f, 0.6f), "+3人", new Color(0f, 1f, 0f, 1f));
                Effects.SpawnFloatingText(new Vector3(-1.3f, 1.9f, 4.2f), "-12", new Color(1f, 0f, 0f, 1f));
                Effects.SpawnFloatingText(new Vector3(0.5f, 1.5f, 0f), "+55 金币", new Color(1f, 0.92156863f, 0.015686275f, 1f));
            }
            if (Time.SinceStart < nextAt) return;
            nextAt = Time.SinceStart + 0.12f;
            Effects.SpawnHit(new Vector3(-0.6f, 1.1f, 3.4f));
            Effects.SpawnDeath(new Vector3(2.8f, 0.6f, 5.5f));
            Effects.SpawnMuzzle(new Vector3(0.7f, 0.9f, 2f), new Color(1f, 0.85f, 0.3f, 1f));
        }
    }
}
