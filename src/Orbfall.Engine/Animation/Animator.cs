using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Animation;

/// <summary>
/// An animation controller: triggers and booleans by name start procedural clips on this
/// entity's transform. One clip plays at a time; a new one takes over from the one playing
/// (which then does not report finishing). Clips run in simulated time from the frame after they
/// start, and only while the animator is enabled on an active entity: disabling it stops the
/// clip and the entity keeps its current pose. Every trigger fired and boolean set is recorded,
/// whether or not a clip answered, so tests can read what the game asked for.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Records kept; beyond this the oldest half is dropped, so a long run does not grow without end.</summary>
    public const int RecordLimit = 512;

    private readonly Dictionary<string, AnimationClip> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (AnimationClip? WhenTrue, AnimationClip? WhenFalse)> _boolClips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    // Room for every record from the start: a label that bounces on each score change would
    // otherwise regrow this list in play, once per doubling, in every scene that builds it anew.
    private readonly List<string> _firedTriggers = new(RecordLimit);
    private readonly List<AnimatorBoolRecord> _boolsSet = new();
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private Vector3 _restPosition;
    private Vector3 _restScale = Vector3.One;
    private bool _hasRest;
    private AnimationClip? _current;
    private double _clipTime;
    private int _clipStartFrame;

    /// <summary>Played from its start every time the animator becomes enabled on an active entity (a screen's show animation).</summary>
    public AnimationClip? EntryClip { get; set; }

    /// <summary>Raised once a clip has played to its end, with that clip. Not raised for a clip that was stopped or replaced.</summary>
    public GameEvent<AnimationClip> ClipFinished { get; } = new();

    /// <summary>The clip playing, or null.</summary>
    public AnimationClip? CurrentClip => _current;

    public bool IsPlaying => _current != null;

    /// <summary>Seconds the current clip has played.</summary>
    public float ClipTime => _current != null ? (float)_clipTime : 0f;

    /// <summary>
    /// The local position clips move around. Read from the transform when the first clip starts,
    /// unless set before; set it (or call <see cref="CaptureRestPose"/>) when the entity is moved for good.
    /// </summary>
    public Vector3 RestPosition
    {
        get => _restPosition;
        set { EnsureRest(); _restPosition = value; }
    }

    /// <summary>The local scale clips scale from: the full size that pop-in and open reach. Read as <see cref="RestPosition"/>.</summary>
    public Vector3 RestScale
    {
        get => _restScale;
        set { EnsureRest(); _restScale = value; }
    }

    /// <summary>Every trigger name fired, oldest first.</summary>
    public IReadOnlyList<string> FiredTriggers => _firedTriggers;

    /// <summary>Every boolean set, oldest first, equal values included.</summary>
    public IReadOnlyList<AnimatorBoolRecord> BoolsSet => _boolsSet;

    /// <summary>Makes the trigger <paramref name="name"/> play <paramref name="clip"/>; returns this animator for chaining.</summary>
    public Animator BindTrigger(string name, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _triggers[name] = clip;
        return this;
    }

    /// <summary>Makes the boolean <paramref name="name"/> play a clip when it changes to true or to false (either may be null).</summary>
    public Animator BindBool(string name, AnimationClip? whenTrue, AnimationClip? whenFalse = null)
    {
        _boolClips[name] = (whenTrue, whenFalse);
        return this;
    }

    /// <summary>Fires a trigger: its clip starts over from the beginning. An unknown name does nothing but a log line (once per name).</summary>
    public void SetTrigger(string name)
    {
        Record(_firedTriggers, name);
        if (!_triggers.TryGetValue(name, out var clip))
        {
            ReportUnknown("trigger", name);
            return;
        }
        if (IsActiveAndEnabled) Play(clip);
    }

    /// <summary>Sets a boolean. A change plays the clip bound to the new value; setting the value it already has plays nothing.</summary>
    public void SetBool(string name, bool value)
    {
        Record(_boolsSet, new AnimatorBoolRecord(name, value));
        var changed = GetBool(name) != value;
        _bools[name] = value;
        if (!_boolClips.TryGetValue(name, out var clips))
        {
            ReportUnknown("boolean", name);
            return;
        }
        if (!changed || !IsActiveAndEnabled) return;
        var clip = value ? clips.WhenTrue : clips.WhenFalse;
        if (clip != null) Play(clip);
    }

    /// <summary>The boolean's value; false for one never set.</summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>True when <paramref name="name"/> has been fired since the record was last cleared.</summary>
    public bool WasTriggered(string name) => _firedTriggers.Contains(name);

    public void ClearRecord()
    {
        _firedTriggers.Clear();
        _boolsSet.Clear();
    }

    /// <summary>Starts <paramref name="clip"/> from its beginning, replacing the clip playing. Does nothing while disabled or inactive.</summary>
    public void Play(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled) return;
        EnsureRest();
        _current = clip;
        _clipTime = 0f;
        _clipStartFrame = World.Time.FrameCount;
        ApplySafely(clip, 0f);
    }

    /// <summary>Stops the clip playing where it is, without a finished notification.</summary>
    public void Stop() => _current = null;

    /// <summary>Reads the rest pose from the transform now.</summary>
    public void CaptureRestPose()
    {
        _restPosition = Transform.LocalPosition;
        _restScale = Transform.LocalScale;
        _hasRest = true;
    }

    /// <summary>A wait for sequences that ends on the first frame no clip plays.</summary>
    public WaitWhile WaitForClip() => new(() => IsPlaying);

    protected internal override void OnEnable()
    {
        if (EntryClip != null) Play(EntryClip);
    }

    protected internal override void OnDisable() => _current = null;

    protected internal override void Update()
    {
        var clip = _current;
        if (clip == null || World.Time.FrameCount == _clipStartFrame) return;
        _clipTime += World.Time.DeltaTime;
        // A microsecond of tolerance, so frame lengths that do not add up exactly do not cost a frame.
        if (_clipTime < clip.Duration - 1e-6)
        {
            ApplySafely(clip, (float)(_clipTime / clip.Duration));
            return;
        }
        ApplySafely(clip, 1f);
        if (_current != clip) return; // the clip itself started another
        _current = null;
        ClipFinished.Invoke(clip);
    }

    private void ApplySafely(AnimationClip clip, float t)
    {
        try
        {
            clip.Apply(this, t);
        }
        catch (Exception ex)
        {
            World.Log.Error($"Animator on '{Name}': clip '{clip.Name}' failed and stopped: {ex.Message}");
            if (_current == clip) _current = null;
        }
    }

    private void EnsureRest()
    {
        if (!_hasRest) CaptureRestPose();
    }

    private void ReportUnknown(string kind, string name)
    {
        if (_reportedUnknown.Add(name)) World.Log.Info($"Animator on '{Name}': no clip for {kind} '{name}'.");
    }

    private static void Record<T>(List<T> list, T item)
    {
        if (list.Count >= RecordLimit) list.RemoveRange(0, RecordLimit / 2);
        list.Add(item);
    }
}
