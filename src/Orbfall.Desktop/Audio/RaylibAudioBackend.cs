using Orbfall.Engine.Audio;
using Orbfall.Engine.Runtime;
using Raylib_cs;

namespace Orbfall.Desktop.Audio;

/// <summary>
/// Plays a world's sounds through the window library's audio device. Each clip becomes a device
/// sound once (cached); overlapping plays of one clip use aliases of that sound, up to
/// <see cref="VoicesPerClip"/> at a time, after which the oldest is cut off. Main thread only.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>The most copies of one clip that sound at once.</summary>
    public const int VoicesPerClip = 8;

    /// <summary>The line logged, once, when there is no device to play on.</summary>
    public const string NoDeviceMessage = "Audio: no audio device; the game runs silently.";

    private readonly Logger _log;
    private readonly bool _ownsDevice;
    private readonly Dictionary<AudioClip, List<int>?> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Slot> _slots = new();
    private bool _paused;
    private long _plays;
    private bool _disposed;

    private RaylibAudioBackend(Logger log, bool ownsDevice)
    {
        _log = log;
        _ownsDevice = ownsDevice;
    }

    /// <summary>
    /// The host's one call, after the window opens: opens the audio device, makes every effect
    /// of the world's <see cref="SoundBank"/> into a device sound and attaches the backend to
    /// <paramref name="world"/>'s output. Without a device it logs <see cref="NoDeviceMessage"/>
    /// once and leaves the world silent. Returns the backend in use; disposing it at shutdown
    /// closes the device.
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

        var backend = new RaylibAudioBackend(world.Log, ownsDevice: true);
        foreach (var clip in world.Audio.Bank.Clips) backend.Load(clip);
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

    /// <summary>Device sounds made so far, aliases included.</summary>
    public int SoundCount => _slots.Count;

    public int Play(AudioClip clip, float volume, float pitch)
    {
        if (_disposed || clip.SampleCount == 0) return 0;
        var voices = Load(clip);
        if (voices == null) return 0;

        var index = FreeVoice(voices);
        var slot = _slots[index];
        if (IsBusy(slot)) Raylib.StopSound(slot.Sound);
        Raylib.SetSoundVolume(slot.Sound, volume);
        Raylib.SetSoundPitch(slot.Sound, pitch);
        Raylib.PlaySound(slot.Sound);
        slot.HeldByPause = false;
        if (_paused)
        {
            // Plays during a pause wait with everything else and start on the resume.
            Raylib.PauseSound(slot.Sound);
            slot.HeldByPause = true;
        }
        slot.Generation = (slot.Generation + 1) & 0x7FFF;
        slot.StartedAt = ++_plays;
        return (slot.Generation << 16) | (index + 1);
    }

    public void Stop(int voice)
    {
        if (_disposed || voice <= 0) return;
        var index = (voice & 0xFFFF) - 1;
        if (index < 0 || index >= _slots.Count) return;
        var slot = _slots[index];
        if (slot.Generation != voice >> 16) return; // that voice has ended and the sound was reused
        Raylib.StopSound(slot.Sound);
        slot.HeldByPause = false;
    }

    public void SetMasterVolume(float volume)
    {
        if (!_disposed) Raylib.SetMasterVolume(volume);
    }

    public void SetPaused(bool paused)
    {
        if (_disposed || paused == _paused) return;
        _paused = paused;
        foreach (var slot in _slots)
        {
            if (paused && Raylib.IsSoundPlaying(slot.Sound))
            {
                Raylib.PauseSound(slot.Sound);
                slot.HeldByPause = true;
            }
            else if (!paused && slot.HeldByPause)
            {
                Raylib.ResumeSound(slot.Sound);
                slot.HeldByPause = false;
            }
        }
    }

    /// <summary>Unloads every sound and closes the device it opened; later calls do nothing.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Aliases share their source's samples, so they go first.
        foreach (var slot in _slots)
            if (slot.IsAlias) Raylib.UnloadSoundAlias(slot.Sound);
        foreach (var slot in _slots)
            if (!slot.IsAlias) Raylib.UnloadSound(slot.Sound);
        _slots.Clear();
        _clips.Clear();
        if (_ownsDevice) Raylib.CloseAudioDevice();
    }

    /// <summary>The slots of a clip's voices, making its device sound on first use; null for a clip the device refused (logged once).</summary>
    private List<int>? Load(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var voices)) return voices;
        Sound sound;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = AudioClip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            // The device converts the samples into its own buffer; ours need not outlive the call.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound))
        {
            _log.Warning($"Audio: clip '{clip.Name}' could not be loaded; it plays silently.");
            _clips[clip] = null;
            return null;
        }
        voices = new List<int>(VoicesPerClip) { AddSlot(sound, isAlias: false) };
        _clips[clip] = voices;
        return voices;
    }

    /// <summary>A voice of the clip that is free, a new alias while there are fewer than <see cref="VoicesPerClip"/>, else the oldest.</summary>
    private int FreeVoice(List<int> voices)
    {
        foreach (var i in voices)
            if (!IsBusy(_slots[i])) return i;
        if (voices.Count < VoicesPerClip)
        {
            var alias = Raylib.LoadSoundAlias(_slots[voices[0]].Sound);
            if (Raylib.IsSoundValid(alias))
            {
                var index = AddSlot(alias, isAlias: true);
                voices.Add(index);
                return index;
            }
        }
        var oldest = voices[0];
        foreach (var i in voices)
            if (_slots[i].StartedAt < _slots[oldest].StartedAt) oldest = i;
        return oldest;
    }

    private static bool IsBusy(Slot slot) => slot.HeldByPause || Raylib.IsSoundPlaying(slot.Sound);

    private int AddSlot(Sound sound, bool isAlias)
    {
        _slots.Add(new Slot(sound, isAlias));
        return _slots.Count - 1;
    }

    private sealed class Slot(Sound sound, bool isAlias)
    {
        public Sound Sound { get; } = sound;

        public bool IsAlias { get; } = isAlias;

        /// <summary>Counts the plays of this sound, so an old voice id cannot stop a newer play.</summary>
        public int Generation { get; set; }

        /// <summary>Paused by a global pause (the device no longer reports it as playing).</summary>
        public bool HeldByPause { get; set; }

        /// <summary>Order of the last play, to find the oldest voice to cut off.</summary>
        public long StartedAt { get; set; }
    }
}
