/*
 * Builds the sound objects of a level scene in one call to Build. It fills the world's sound bank,
 * creates a "Sounds" entity and stores one child component in each field it sets on the
 * SoundController. Player makes children that hold a sound's name with a volume and a pitch
 * variation, while Source makes children that hold the clip itself. Nothing is kept here between
 * calls, so each call creates another "Sounds" entity with its own controller.
 */
using Orbfall.Engine.Platform;
using Orbfall.Engine.Audio;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Runtime;

namespace Orbfall.Game.Presentation;

/// <summary>
/// The authored sounds of a level scene: one child entity per sound under a "Sounds" entity,
/// each an effect player (or an audio source) of the game's synthesized effects, wired into a
/// <see cref="SoundController"/>.
/// </summary>
public static class SoundSetup
{
    /// <summary>Builds the sound entities under <paramref name="parent"/> (or at the root) and returns the wired controller.</summary>
    public static SoundController Build(World world, Transform? parent = null)
    {
        // Must stay ahead of the wiring below, because Source asks world.Audio for its clips while
        // the children are being built.
        SoundCatalogue.FillBank(world);
        var root = world.CreateEntity("Sounds", parent);
        return root.AddComponent<SoundController>(s =>
        {
            s._stoneCrash = Player(world, root, "StoneCrash", 0.9f, 0.08f, SoundNames.StoneCrash);
            s._debrisLong = Player(world, root, "DebrisLong", 0.9f, 0.04f, SoundNames.DebrisLong);
            s._debrisMedium = Player(world, root, "DebrisMedium", 0.85f, 0.05f, SoundNames.DebrisMedium);
            s._debrisShort = Player(world, root, "DebrisShort", 0.8f, 0.06f, SoundNames.DebrisShort);
            s._towerCollapse = Player(world, root, "TowerCollapse", 1f, 0f, SoundNames.TowerCollapse);
            s._winSound = Player(world, root, "Win", 1f, 0f, SoundNames.WinFanfare);
            s._ballShock = Source(world, root, "BallShock", SoundNames.BallShock, 0.8f);
            s._metalHit = Player(world, root, "MetalHit", 0.8f, 0.05f, SoundNames.MetalHit);
            s._glassShatter = Player(world, root, "GlassShatter", 0.8f, 0.05f, SoundNames.Glass);
            s._coinSound = Player(world, root, "Coin", 0.6f, 0.06f, SoundNames.Coin);
            s._coinSpawnSound = Player(world, root, "CoinSpawn", 0.6f, 0.04f, SoundNames.Coins);
            s._shieldSpawn = Player(world, root, "ShieldSpawn", 0.7f, 0f, SoundNames.Chime);
            s._balloonPop = Player(world, root, "BalloonPop", 0.8f, 0.1f, SoundNames.BalloonPop);
            // Uses the short Pop recipe at volume 0.5, not the BalloonPop recipe that the ordinary
            // balloon plays at 0.8.
            s._balloonPopBonus = Player(world, root, "BalloonPopBonus", 0.5f, 0.08f, SoundNames.Pop);
            s._bonusGameStart = Player(world, root, "BonusGameStart", 0.9f, 0f, SoundNames.BonusStart);
            s._disappointedCrowd = Player(world, root, "DisappointedCrowd", 0.9f, 0f, SoundNames.DisappointedCrowd);
            s._combo = Source(world, root, "Combo", SoundNames.ComboChime, 0.8f);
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
