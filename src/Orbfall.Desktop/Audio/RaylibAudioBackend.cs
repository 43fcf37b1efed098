using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orbfall.Engine.Audio;
using Orbfall.Engine.Runtime;
using Raylib_cs;

namespace Orbfall.Desktop.Audio;

/// <summary>
/// Plays a world's sounds through the window library's audio device: the engine's
/// <see cref="AudioMixer"/> makes the samples (voices, buses, fades, the limiter) and one
/// stereo device stream pulls them from the device's own thread, so a long frame on the main
/// thread does not starve the sound. Calls come from the main thread; the mixer guards itself.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>The line logged, once, when there is no device to play on.</summary>
    public const string NoDeviceMessage = "Audio: no audio device; the game runs silently.";

    /// <summary>Frames the device asks for at a time: about 23 ms, the delay between a play and its sound.</summary>
    public const int BufferFrames = 1024;

    // The device calls back without a context, and there is one device per process.
    private static AudioMixer? _deviceMixer;
    private static long _callbackErrors;

    private readonly Logger _log;
    private readonly AudioStream _stream;
    private bool _disposed;

    private RaylibAudioBackend(Logger log, AudioStream stream, AudioMixer mixer)
    {
        _log = log;
        _stream = stream;
        Mixer = mixer;
    }

    /// <summary>The mixer the device plays.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>
    /// The host's one call, after the window opens: opens the audio device, starts the mixed
    /// stream and attaches the backend to <paramref name="world"/>'s output. Without a device it
    /// logs <see cref="NoDeviceMessage"/> once and leaves the world silent. Returns the backend
    /// in use; disposing it at shutdown closes the device.
    /// </summary>
    public static IAudioBackend Attach(World world) => Attach(world, OpenDevice);

    /// <summary>As <see cref="Attach(World)"/>, with the step that opens the device given (tests give one that fails).</summary>
    public static IAudioBackend Attach(World world, Func<bool> openDevice)
    {
        string? reason = null;
        var ready = false;
        try
        {
            ready = openDevice();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or InvalidOperationException)
        {
            reason = ex.Message;
        }
        if (!ready)
        {
            world.Log.Warning(reason == null ? NoDeviceMessage : $"{NoDeviceMessage} ({reason})");
            return world.Audio.Backend;
        }

        var mixer = new AudioMixer();
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream(AudioClip.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            world.Log.Warning($"{NoDeviceMessage} (the output stream could not be opened)");
            Raylib.CloseAudioDevice();
            return world.Audio.Backend;
        }
        _deviceMixer = mixer;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        var backend = new RaylibAudioBackend(world.Log, stream, mixer);
        world.Audio.AttachBackend(backend);
        return backend;
    }

    private static bool OpenDevice()
    {
        // On Linux without any sound card the device layer prints pages of errors before it
        // gives up; ask the kernel first and stay silent with our one log line instead.
        if (OperatingSystem.IsLinux() && !HasLinuxSoundCard()) return false;
        if (!Raylib.IsAudioDeviceReady()) Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    private static bool HasLinuxSoundCard()
    {
        try
        {
            var cards = File.ReadAllText("/proc/asound/cards");
            return !cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase) && cards.Trim().Length > 0;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            // Cannot tell: let the device layer try.
            return true;
        }
    }

    /// <summary>The device's request for <paramref name="frames"/> frames of 32-bit float stereo.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (_deviceMixer is { } mixer) mixer.Render(output);
            else output.Clear();
        }
        catch (Exception)
        {
            // An exception must not cross into the device's thread; play silence and count it.
            output.Clear();
            Interlocked.Increment(ref _callbackErrors);
        }
    }

    public int Play(AudioClip clip, float volume, float pitch) => _disposed ? 0 : Mixer.Play(clip, volume, pitch);

    public int Play(AudioClip clip, float volume, float pitch, AudioBus bus, bool loop, float fadeInSeconds) =>
        _disposed ? 0 : Mixer.Play(clip, volume, pitch, bus, loop, fadeInSeconds);

    public void Stop(int voice)
    {
        if (!_disposed) Mixer.Stop(voice);
    }

    public void FadeOut(int voice, float seconds)
    {
        if (!_disposed) Mixer.FadeOut(voice, seconds);
    }

    public void SetVolume(int voice, float volume, float seconds) => Mixer.SetVolume(voice, volume, seconds);

    public void SetMasterVolume(float volume) => Mixer.SetMasterVolume(volume);

    public void SetBusVolume(AudioBus bus, float volume, float seconds) => Mixer.SetBusVolume(bus, volume, seconds);

    public void SetPaused(bool paused) => Mixer.SetPaused(paused);

    /// <summary>Stops the stream and closes the device; later calls do nothing.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _deviceMixer = null;
        Raylib.CloseAudioDevice();
        var errors = Interlocked.Read(ref _callbackErrors);
        if (errors > 0) _log.Warning($"Audio: the mixer failed {errors} times on the device's thread; those stretches were silent.");
    }
}
