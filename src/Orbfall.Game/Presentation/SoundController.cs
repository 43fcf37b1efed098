using Orbfall.Engine.Platform;
using Orbfall.Engine.Audio;
using Orbfall.Engine.Entities;
using Orbfall.Game.Core;

namespace Orbfall.Game.Presentation;

/// <summary>
/// The sounds of one level scene, reached through the level controller
/// (<c>LevelManager.SoundController</c>). Every play takes no argument and starts its effect
/// player or audio source from the beginning; the variation is part of the authored players.
/// A missing player is skipped, so a scene without a sound still plays.
/// </summary>
public sealed class SoundController : Component
{
    internal FeedbackPlayer? _stoneCrash;
    internal FeedbackPlayer? _debrisLong;
    internal FeedbackPlayer? _debrisMedium;
    internal FeedbackPlayer? _debrisShort;
    internal FeedbackPlayer? _towerCollapse;
    internal FeedbackPlayer? _winSound;
    internal AudioSource? _ballShock;
    internal FeedbackPlayer? _metalHit;
    internal FeedbackPlayer? _glassShatter;
    internal FeedbackPlayer? _coinSound;
    internal FeedbackPlayer? _coinSpawnSound;
    internal FeedbackPlayer? _shieldSpawn;
    internal FeedbackPlayer? _balloonPop;
    internal FeedbackPlayer? _balloonPopBonus;
    internal FeedbackPlayer? _bonusGameStart;
    internal FeedbackPlayer? _disappointedCrowd;
    internal AudioSource? _combo;

    /// <summary>A thrown ball exploded on a bubble of its colour.</summary>
    public void PlayStoneCrashSound() => _stoneCrash?.Play();

    /// <summary>A settled chain of more than 30 explosions.</summary>
    public void PlayDebrisLong() => _debrisLong?.Play();

    /// <summary>A settled chain of more than 15 explosions.</summary>
    public void PlayDebrisMedium() => _debrisMedium?.Play();

    /// <summary>A settled chain of more than 1 explosion.</summary>
    public void PlayDebrisShort() => _debrisShort?.Play();

    /// <summary>More than 30 bubbles lost their support in one check.</summary>
    public void PlayTowerCollapse() => _towerCollapse?.Play();

    public void PlayWinSound() => _winSound?.Play();

    /// <summary>A thrown ball stuck to the tower.</summary>
    public void PlayBallShockSound() => Play(_ballShock);

    /// <summary>A ball hit a shield part.</summary>
    public void PlayMetalHit() => _metalHit?.Play();

    public void PlayGlassShatter() => _glassShatter?.Play();

    /// <summary>A flying coin reached its counter.</summary>
    public void PlayCoinSound() => _coinSound?.Play();

    public void PlayCoinSpawn() => _coinSpawnSound?.Play();

    public void PlayShieldSpawn() => _shieldSpawn?.Play();

    public void PlayBalloonPop() => _balloonPop?.Play();

    public void PlayBalloonPopBonus() => _balloonPopBonus?.Play();

    public void PlayBonusGameStart() => _bonusGameStart?.Play();

    public void PlayDisappointedCrowd() => _disappointedCrowd?.Play();

    /// <summary>
    /// A balloon combo: the chime climbs a note for each combo within 3 s of the last, and
    /// stands at least as high as the level's multiplier, so a streak is heard rising.
    /// </summary>
    public void PlayCombo()
    {
        if (_combo is not { IsDestroyed: false } combo) return;
        var now = World.Audio.Clock;
        _comboRun.Next(now);
        var multiplier = GameManager.Instance?.CurrentLevelManager is { IsDestroyed: false } level ? level.Multiplier : 1;
        combo.Pitch = _comboRun.At(Math.Max(_comboRun.Step, multiplier - 1));
        combo.Play();
    }

    private readonly ScaleRun _comboRun = new(ScaleRun.Pentatonic, 3f);

    private static void Play(AudioSource? source)
    {
        if (source is { IsDestroyed: false }) source.Play();
    }
}
