using Orbfall.Engine.Audio;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Platform;
using Orbfall.Game.Core;

namespace Orbfall.Game.Presentation;

/// <summary>
/// Plays the music: the loop of the theme the current scene has loaded, crossfading when a scene
/// brings another theme (and carrying on through scenes of the same theme); the loop dips under
/// the win fanfare and a sting follows it; a loss plays its sting over the dipped loop; the
/// whole music goes down while an ad shows. Loops are rendered in the background the first time
/// a theme is wanted, and start once they are ready, so no frame waits for them. One for the
/// whole run, made at set-up; it survives scene loads.
/// </summary>
public sealed class MusicDirector : Component
{
    /// <summary>Seconds a new loop takes to come in and the old one to go.</summary>
    public const float CrossfadeSeconds = 1.5f;

    /// <summary>The loop's level under the win fanfare and under a sting.</summary>
    public const float StingDuck = 0.3f;

    /// <summary>The whole music's level while an ad shows.</summary>
    public const float AdDuck = 0.15f;

    /// <summary>Seconds from the start of a win until its sting, once the fanfare has rung.</summary>
    public const float WinStingDelay = 1.4f;

    private int _theme = -1;
    private AudioVoice _loop;
    private ThemeMusic? _music;
    private GameState _state = GameState.LOADING;
    private bool _adDucked;
    private double _stingAt = -1;
    private AudioClip? _sting;
    private double _restoreAt = -1;
    private int _failedTheme = -1;

    /// <summary>The theme whose loop plays now; −1 before any.</summary>
    public int PlayingTheme => _theme;

    /// <summary>Builds the one director of <paramref name="world"/>, kept across scene loads.</summary>
    public static MusicDirector Create(Engine.Runtime.World world)
    {
        var e = world.CreateEntity("Music");
        world.DontDestroyOnLoad(e);
        return e.AddComponent<MusicDirector>();
    }

    protected override void Update()
    {
        var audio = World.Audio;
        var now = audio.Clock;
        var wanted = World.GetService<ThemeController>() is { IsDestroyed: false } t ? t.CurrentThemeIndex : -1;
        if (wanted >= 0 && wanted != _theme)
        {
            if (MusicCatalogue.TryGet(wanted, out var music)) Crossfade(music);
            else if (MusicCatalogue.Request(wanted).IsFaulted && _failedTheme != wanted)
            {
                _failedTheme = wanted;
                World.Log.Warning($"Music: the loop of theme {wanted} could not be made ({MusicCatalogue.Request(wanted).Exception?.InnerException?.Message}); it plays without music.");
            }
        }

        var state = GameManager.Instance is { IsDestroyed: false } gm ? gm.CurrentState : GameState.LOADING;
        if (state != _state)
        {
            _state = state;
            if (state == GameState.WIN) Sting(_music?.WinSting, now + WinStingDelay, now);
            else if (state == GameState.FAIL) Sting(_music?.FailSting, now, now);
        }
        if (_sting != null && now >= _stingAt)
        {
            audio.PlayOn(AudioBus.Music, _sting, 1f, loop: false);
            _restoreAt = now + _sting.Length * 0.8;
            _sting = null;
        }
        if (_restoreAt >= 0 && now >= _restoreAt)
        {
            _restoreAt = -1;
            audio.SetVolume(_loop, 1f, 1f);
        }

        var ad = World.GetService<SimulatedAdNetwork>()?.CurrentAd != null;
        if (ad != _adDucked)
        {
            _adDucked = ad;
            audio.DuckMusic(ad ? AdDuck : 1f, ad ? 0.3f : 0.8f);
        }
    }

    private void Crossfade(ThemeMusic music)
    {
        var audio = World.Audio;
        if (audio.IsPlaying(_loop)) audio.FadeOut(_loop, CrossfadeSeconds);
        _loop = audio.PlayOn(AudioBus.Music, music.Loop, 1f, loop: true, fadeInSeconds: _theme < 0 ? 2.5f : CrossfadeSeconds);
        _theme = music.Theme;
        _music = music;
        // No log line: when the loop is ready depends on the worker thread, and a run's log must replay the same.
    }

    /// <summary>Dips the loop now and plays <paramref name="sting"/> at <paramref name="at"/>.</summary>
    private void Sting(AudioClip? sting, double at, double now)
    {
        if (sting == null) return;
        World.Audio.SetVolume(_loop, StingDuck, 0.2f);
        _sting = sting;
        _stingAt = at;
        _restoreAt = -1;
        _ = now;
    }
}
