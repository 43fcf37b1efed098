using Orbfall.Engine.Platform;
using Orbfall.Engine.Audio;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Runtime;

namespace Orbfall.Game.Presentation;

/// <summary>
/// The authored sounds of a level scene: one child entity per sound under a "Sounds" entity,
/// each an effect player (or an audio source) of the game's synthesized effects, wired into a
/// <see cref="SoundController"/>. Every player plays at full volume: the clips already stand at
/// their role's loudness; the players add the pitch spread.
/// </summary>
public static class SoundSetup
{
    /// <summary>Builds the sound entities under <paramref name="parent"/> (or at the root) and returns the wired controller.</summary>
    public static SoundController Build(World world, Transform? parent = null)
    {
        SoundCatalogue.FillBank(world);
        var root = world.CreateEntity("Sounds", parent);
        return root.AddComponent<SoundController>(s =>
        {
            s._stoneCrash = Player(world, root, "StoneCrash", 1f, 0.08f, SoundNames.StoneCrash);
            s._debrisLong = Player(world, root, "DebrisLong", 1f, 0.04f, SoundNames.DebrisLong);
            s._debrisMedium = Player(world, root, "DebrisMedium", 1f, 0.05f, SoundNames.DebrisMedium);
            s._debrisShort = Player(world, root, "DebrisShort", 1f, 0.06f, SoundNames.DebrisShort);
            s._towerCollapse = Player(world, root, "TowerCollapse", 1f, 0.06f, SoundNames.TowerCollapse);
            s._winSound = Player(world, root, "Win", 1f, 0f, SoundNames.WinFanfare);
            s._ballShock = Source(world, root, "BallShock", SoundNames.BallShock, 1f);
            s._metalHit = Player(world, root, "MetalHit", 1f, 0.05f, SoundNames.MetalHit);
            s._glassShatter = Player(world, root, "GlassShatter", 1f, 0.05f, SoundNames.Glass);
            // Coins arriving together climb a scale, a note every 60 ms (the gap between two coins heard), as one gesture.
            s._coinSound = Player(world, root, "Coin", 1f, 0f, SoundNames.Coin);
            s._coinSound.Run = new ScaleRun(ScaleRun.Pentatonic, 0.3f, 0.06f);
            s._coinSpawnSound = Player(world, root, "CoinSpawn", 1f, 0.04f, SoundNames.Coins);
            s._shieldSpawn = Player(world, root, "ShieldSpawn", 1f, 0f, SoundNames.Chime);
            s._balloonPop = Player(world, root, "BalloonPop", 1f, 0.1f, SoundNames.BalloonPop);
            s._balloonPopBonus = Player(world, root, "BalloonPopBonus", 1f, 0.08f, SoundNames.Pop);
            s._bonusGameStart = Player(world, root, "BonusGameStart", 1f, 0f, SoundNames.BonusStart);
            s._disappointedCrowd = Player(world, root, "DisappointedCrowd", 1f, 0f, SoundNames.DisappointedCrowd);
            s._combo = Source(world, root, "Combo", SoundNames.ComboChime, 1f);
        });
    }

    /// <summary>
    /// A pitchVariation of 0 adds no variation, as for the win fanfare; StoneCrash passes 0.08.
    /// </summary>
    private static FeedbackPlayer Player(World world, Entity root, string name, float volume, float pitchVariation, string sound)
    {
        var e = world.CreateEntity(name, root.Transform);
        return e.AddComponent<FeedbackPlayer>(p =>
        {
            p.Sounds.Add(sound);
            p.Volume = volume;
            p.PitchVariation = pitchVariation;
        });
    }

    /// <summary>
    /// Takes the sound before the volume, the reverse of Player, and has no pitch variation to set.
    /// </summary>
    private static AudioSource Source(World world, Entity root, string name, string sound, float volume)
    {
        var e = world.CreateEntity(name, root.Transform);
        return e.AddComponent<AudioSource>(a =>
        {
            // The name is resolved to a clip here, once, so later changes to the bank's entry are
            // not looked up again by this code.
            a.Clip = world.Audio.Clip(sound);
            a.Volume = volume;
        });
    }
}
