using System.Numerics;
using Orbfall.Engine.Audio;
using Orbfall.Engine.Storage;
using Orbfall.Game.Core;
using Orbfall.Game.Presentation;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Ui;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Ui;

/// <summary>The effects and music sliders of the settings drawer, pressed and dragged as a player does, heard through the mixer.</summary>
public sealed class VolumeSliderTests
{
    private static readonly AudioClip Tone = MakeTone();

    private static AudioClip MakeTone()
    {
        var s = new float[AudioClip.SampleRate];
        for (var i = 0; i < s.Length; i++) s[i] = 0.3f * MathF.Sin(MathF.Tau * 440f * i / AudioClip.SampleRate);
        return new AudioClip("test tone", s);
    }

    /// <summary>The peak of a tone played on <paramref name="bus"/> through the world's output, as the mixer renders it.</summary>
    private static float Heard(HeadlessGame game, AudioBus bus)
    {
        var mixer = new AudioMixer();
        game.World.Audio.AttachBackend(mixer);
        var voice = game.World.Audio.PlayOn(bus, Tone, 1f, loop: false);
        var buffer = new float[2 * AudioClip.SampleRate / 4];
        mixer.Render(buffer); // the bus's short ramp to its level
        mixer.Render(buffer);
        game.World.Audio.FadeOut(voice, 0.01f);
        return buffer.Max(MathF.Abs);
    }

    /// <summary>The screen point of <paramref name="slider"/>'s track at <paramref name="value"/> (0..1 along it).</summary>
    private static Vector2 At(HeadlessGame game, string slider, float value)
    {
        var s = game.Named(slider).GetComponent<VolumeSlider>()!;
        var world = s.Transform.TransformPoint(new Vector3((value - 0.5f) * s.trackWidth, 0f, 0f));
        var p = Engine.Rendering.Camera.UI(game.World)!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses a slider at <paramref name="from"/> and drags to <paramref name="to"/> (0..1 along its track), then lets go.</summary>
    private static void Drag(HeadlessGame game, string slider, float from, float to)
    {
        game.Press(At(game, slider, from));
        game.DragTo(At(game, slider, to), steps: 8);
        game.Release();
    }

    private static HeadlessGame OpenDrawer(ISettingsStore store)
    {
        var game = HudGame.Boot(store);
        game.Advance(0.3f);
        game.TapOn("SettingsButton");
        game.Advance(0.4f);
        return game;
    }

    [Fact]
    public void DraggingASliderSetsItsLevelAtOnceSavesItOnReleaseAndANewStartKeepsIt()
    {
        var store = HudGame.ConsentGiven();
        using (var game = OpenDrawer(store))
        {
            var full = Heard(game, AudioBus.Effects);

            game.Press(At(game, "EffectsVolumeSlider", 1f));
            game.DragTo(At(game, "EffectsVolumeSlider", 0.25f), steps: 8);
            // Heard while the finger is still down, not saved yet.
            Assert.Equal(0.25f, game.World.Audio.EffectsVolume, 2);
            Assert.False(store.HasKey(GameManager.EffectsVolumeKey));
            game.Release();

            Assert.Equal(25, store.GetInt(GameManager.EffectsVolumeKey));
            Assert.Equal(0.25f * full, Heard(game, AudioBus.Effects), 2);

            Drag(game, "MusicVolumeSlider", 1f, 0f);
            Assert.Equal(0, store.GetInt(GameManager.MusicVolumeKey));
            Assert.Equal(0f, Heard(game, AudioBus.Music), 4);
            Assert.True(Heard(game, AudioBus.Effects) > 0f, "the music slider silenced the effects");
        }

        // A new start reads both back: the output and the sliders.
        using (var game = OpenDrawer(store))
        {
            Assert.Equal((0.25f, 0f), (game.World.Audio.EffectsVolume, game.World.Audio.MusicVolume));
            Assert.Equal(0.25f, game.Named("EffectsVolumeSlider").GetComponent<VolumeSlider>()!.Value, 2);
            Assert.Equal(0f, game.Named("MusicVolumeSlider").GetComponent<VolumeSlider>()!.Value, 2);
        }
    }

    [Fact]
    public void TheSoundSwitchKeepsItsKeyAndSilencesEffectsAndMusicWhateverTheSlidersSay()
    {
        var store = HudGame.ConsentGiven();
        store.SetInt(GameManager.EffectsVolumeKey, 80);
        store.SetInt(GameManager.MusicVolumeKey, 60);
        using var game = OpenDrawer(store);
        var music = Heard(game, AudioBus.Music);
        Assert.True(music > 0f);

        game.TapOn("SoundToggle");
        Assert.Equal(0, store.GetInt("sound"));
        Assert.Equal((0f, 0f), (Heard(game, AudioBus.Effects), Heard(game, AudioBus.Music)));
        Assert.Equal((80, 60), (store.GetInt(GameManager.EffectsVolumeKey), store.GetInt(GameManager.MusicVolumeKey)));

        game.TapOn("SoundToggle");
        Assert.Equal(1, store.GetInt("sound"));
        Assert.Equal(music, Heard(game, AudioBus.Music), 3);
    }

    public static TheoryData<int, float> StoredLevels() => new()
    {
        { 150, 1f },  // out of range: brought into it
        { -5, 0f },
        { 40, 0.4f },
    };

    [Theory]
    [MemberData(nameof(StoredLevels))]
    public void AStoredLevelOutOfRangeIsBroughtIntoIt(int stored, float level)
    {
        var store = HudGame.ConsentGiven();
        store.SetInt(GameManager.EffectsVolumeKey, stored);
        using var game = HudGame.Boot(store);
        Assert.Equal(level, game.World.Audio.EffectsVolume, 3);
    }
}
