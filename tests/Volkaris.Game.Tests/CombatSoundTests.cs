/*
 * Runs shots, hits, deaths and a lost level, then counts the voices sounding on the audio sources.
 * Most tests use a CombatStage made with sound, whose CombatSound finds the combat source by its
 * voice limit per clip. The last one plays a whole GameStage instead, because the defeat sting and
 * the menu music depend on the game's state.
 */
using Volkaris.Engine.Audio;
using Volkaris.Game.Tests.Level;

namespace Volkaris.Game.Tests;

/// <summary>The fight's moments sound through the combat source, held to its voice limits.</summary>
public class CombatSoundTests
{
    private readonly CombatStage stage = new(withSound: true);

    [Theory]
    [InlineData(WeaponStage.Pistol, "shot_pistol")]
    [InlineData(WeaponStage.Smg, "shot_smg")]
    [InlineData(WeaponStage.Rifle, "shot_rifle")]
    [InlineData(WeaponStage.Sniper, "shot_sniper")]
    [InlineData(WeaponStage.Shotgun, "shot_shotgun")]
    [InlineData(WeaponStage.MachineGun, "shot_machinegun")]
    public void AShotSoundsWithItsWeaponsOwnReport(WeaponStage kind, string clip)
    {
        // The enum value doubles as the catalogue index, so the two orders have to match.
        var weapon = WeaponCatalog.Get((int)kind);
        stage.Squad.SpawnSquad(1, weapon);
        stage.Host.Advance(0.3f);

        Assert.True(stage.Squad.Members[0].TryShoot(stage.SpawnEnemy(1000f, 8f), weapon, 1f, 1f, stage.Pool, stage.Effects));

        Assert.Equal(1, stage.CombatSound.VoicesOf(clip));
        // With the total also at one, the shot has started no second sound of another name.
        Assert.Equal(1, stage.CombatSound.OneShotCount);
    }

    [Fact]
    public void FortyGunsFiringTogetherSoundAsAFewVoices()
    {
        stage.Squad.SpawnSquad(40, WeaponCatalog.Get((int)WeaponStage.MachineGun));
        // 100,000 health keeps the six targets standing, so the guns have something to fire at for
        // all 240 frames.
        var enemies = Enumerable.Range(0, 6).Select(i => stage.SpawnEnemy(100_000f, 9f + i)).ToList();
        // One frame's worth of samples at 120 frames a second. Rendering that much per step keeps
        // the audio in pace with the scene.
        var output = new float[AudioClip.SampleRate / 120];
        int mostShots = 0, mostVoices = 0;

        for (int frame = 0; frame < 240; frame++)
        {
            stage.Squad.TickCombat(enemies, 1f, 1f, stage.Pool, stage.Effects);
            stage.Host.Step();
            mostShots = Math.Max(mostShots, stage.CombatSound.VoicesOf("shot_machinegun"));
            mostVoices = Math.Max(mostVoices, stage.CombatSound.OneShotCount);
            stage.Host.Scene.Audio.Render(output);
        }

        // Equality checks both sides: the limit is reached under this load and not exceeded in any
        // counted frame.
        Assert.Equal(RuntimeAudio.CombatVoicesPerClip, mostShots);
        // Fading voices that gave way are counted too; they last a few milliseconds.
        Assert.InRange(mostVoices, RuntimeAudio.CombatVoicesPerClip, 2 * RuntimeAudio.CombatVoices);
        Assert.True(stage.CombatSound.VoicesOf("hit") is > 0 and <= RuntimeAudio.CombatVoicesPerClip);
    }

    [Fact]
    public void ABulletHitAndAnEnemysDeathEachSound()
    {
        var enemy = stage.SpawnEnemy(10f, 0.2f);
        stage.Effects.SpawnHit(enemy.Node.WorldPosition);
        // The hit count below stays at one, so lethal damage adds the death sound without a second
        // hit sound.
        enemy.TakeDamage(10f);

        Assert.Equal((1, 1), (stage.CombatSound.VoicesOf("hit"), stage.CombatSound.VoicesOf("enemy_death")));
    }

    [Fact]
    public void ALostLevelEndsWithTheDefeatStingOverTheMenuMusic()
    {
        var game = new GameStage(stored: new PlayerProgress { squadBaseCount = 1, difficulty = 3 });
        game.StartLevel();

        game.RunUntil(() => game.State == GameState.Defeat, 60 * 120);

        var sources = game.Game.Main.Components.OfType<AudioSource>().ToList();
        Assert.Equal("menu_loop", sources.Single(s => s.Loop).Clip?.Name);
        // The effects source is recognised by its volume alone, so Single throws if another source
        // shares that value.
        Assert.Equal(1, sources.Single(s => s.Volume == RuntimeAudio.EffectsVolume).VoicesOf("defeat"));
    }
}
