using Orbfall.Engine.Platform;
using Orbfall.Engine.Audio;
using Orbfall.Engine.Entities;

namespace Orbfall.Game.Presentation;

/// <summary>
/// The sounds of one level scene, reached through the level controller
/// (<c>LevelManager.SoundController</c>). Every play takes no argument and starts its effect
/// player or audio source from the beginning; the variation is part of the authored players.
/// A missing player is skipped, so a scene without a sound still plays.
/// </summary>
public sealed class SoundController : Component
{
    public FeedbackPlayer? _stoneCrash;
    public FeedbackPlayer? _debrisLong;
    public FeedbackPlayer? _debrisMedium;
    public FeedbackPlayer? _debrisShort;
    public FeedbackPlayer? _towerCollapse;
    public FeedbackPlayer? _winSound;
    public AudioSource? _ballShock;
    public FeedbackPlayer? _metalHit;
    public FeedbackPlayer? _glassShatter;
    public FeedbackPlayer? _coinSound;
    public FeedbackPlayer? _coinSpawnSound;
    public FeedbackPlayer? _shieldSpawn;
    public FeedbackPlayer? _balloonPop;
    public FeedbackPlayer? _balloonPopBonus;
    public FeedbackPlayer? _bonusGameStart;
    public FeedbackPlayer? _disappointedCrowd;
    public AudioSource? _combo;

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

    public void PlayCombo() => Play(_combo);

    private static void Play(AudioSource? source)
    {
        if (source is { IsDestroyed: false }) source.Play();
    }
}
