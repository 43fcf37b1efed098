using Orbfall.Desktop.Audio;
using Orbfall.Engine.Audio;
using Orbfall.Game.Presentation;
using Orbfall.Harness;

namespace Orbfall.Desktop.Tests.Audio;

public class RaylibAudioBackendTests
{
    public static TheoryData<string> NoDeviceCases() => new() { "not ready", "no native library" };

    [Theory]
    [MemberData(nameof(NoDeviceCases))]
    public void WithoutADeviceTheGameRunsSilentlyWithOneLogLine(string why)
    {
        using var game = new HeadlessGame(new HeadlessOptions { Setup = SoundCatalogue.FillBank });
        Func<bool> open = why == "not ready" ? () => false : () => throw new DllNotFoundException("raylib");

        var backend = RaylibAudioBackend.Attach(game.World, open);

        Assert.IsType<SilentAudioBackend>(backend);
        Assert.Same(backend, game.World.Audio.Backend);
        Assert.Single(game.Log.Lines, l => l.StartsWith("Audio:", StringComparison.Ordinal));
        Assert.Contains(RaylibAudioBackend.NoDeviceMessage, game.Log.Lines.Single());

        // Sound still "plays": sources run and the record fills.
        var source = game.World.CreateEntity("Speaker").AddComponent<AudioSource>();
        source.Clip = game.World.Audio.Clip(SoundNames.Pop);
        source.Play();
        game.Frames(2);
        Assert.Equal(SoundNames.Pop, game.World.Audio.Plays.Last!.Value.ClipName);
        Assert.Single(game.Log.Lines);
    }

    /// <summary>
    /// Opens the real device. Where there is none (CI, containers) this is the one-line silent
    /// start; where there is one, overlapping plays of one clip get voices of their own in the mixer it plays.
    /// </summary>
    [Fact]
    public void TheRealDeviceEitherPlaysOverlappingVoicesOrIsReportedMissingOnce()
    {
        using var game = new HeadlessGame(new HeadlessOptions { Setup = SoundCatalogue.FillBank });
        var backend = RaylibAudioBackend.Attach(game.World);
        if (backend is not RaylibAudioBackend device)
        {
            Assert.Single(game.Log.Lines, l => l.Contains(RaylibAudioBackend.NoDeviceMessage));
            return;
        }
        using (device)
        {
            var clip = SoundCatalogue.All[SoundNames.Chime];
            var a = device.Play(clip, 0.1f, 1f);
            var b = device.Play(clip, 0.1f, 1.5f);
            Assert.NotEqual(0, a);
            Assert.NotEqual(a, b);
            Assert.True(device.Mixer.ActiveVoices >= 2, "the second play has a voice of its own");
            device.Stop(a);
            var c = device.Play(clip, 0.1f, 1f);     // reuses the stopped voice under a new id
            device.Stop(a);                           // a stale id stops nothing
            Assert.NotEqual(a, c);
            device.SetPaused(true);
            device.SetPaused(false);
        }
    }
}
