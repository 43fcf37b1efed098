namespace Orbfall.Engine.Runtime;

/// <summary>
/// Simulated time. The host hands each frame's length to <see cref="World.Step"/>; physics runs in
/// fixed steps of <see cref="FixedDeltaTime"/> taken from an accumulator.
/// </summary>
public sealed class GameTime
{
    private double _accumulator;

    /// <summary>Seconds since the world started, as of the current frame.</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble { get; private set; }

    /// <summary>Length of the current frame in seconds (clamped to <see cref="MaximumDeltaTime"/>); the fixed step inside physics steps.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    private float _deltaTime;

    /// <summary>Length of the current frame as the host gave it, before clamping.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The physics step: 0.02 s.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Simulated time of the physics steps taken so far.</summary>
    public double FixedTime { get; private set; }

    /// <summary>A frame longer than this counts as this long (a stall does not fling the simulation forward).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>
    /// Most physics steps one frame may take; the rest of the backlog is dropped. Three keeps the
    /// physics on the clock down to frames of 0.06 s (about 17 per second); a slower frame does not
    /// pile up still more steps, which would make the next frame slower again.
    /// </summary>
    public int MaxStepsPerFrame { get; set; } = 3;

    /// <summary>Physics steps the current frame took.</summary>
    public int FixedStepsThisFrame { get; private set; }

    /// <summary>Frames begun since start-up, counting the current one.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Seconds since start-up, the sum of the unclamped frame lengths (wall-clock in the window).</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>
    /// A UTC clock that reads the whole second it was made at plus <see cref="RealtimeSinceStartup"/>.
    /// Hosts that step frames of a fixed length (runs without a window, the test harness) stamp
    /// with it, so the intervals a run stamps (time away, carts, events) come from its frames and
    /// not from how busy the machine was.
    /// </summary>
    public Func<DateTime> SimulatedUtcClock()
    {
        var start = DateTime.UtcNow;
        start = start.AddTicks(-(start.Ticks % TimeSpan.TicksPerSecond));
        return () => start.AddSeconds(RealtimeSinceStartup);
    }

    /// <summary>Frames per second the host aims for; -1 lets it run free.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// The lowest render resolution scale (0.1..1) the host may draw the world at. The window host
    /// draws at full size while frames make their target and drops to this scale only when they miss it.
    /// </summary>
    public float ResolutionScale
    {
        get => _resolutionScale;
        set => _resolutionScale = Math.Clamp(value, 0.1f, 1f);
    }

    private float _resolutionScale = 1f;

    /// <summary>True while physics steps run.</summary>
    public bool InFixedStep { get; internal set; }

    public bool HasFocus { get; private set; } = true;

    /// <summary>The window lost (false) or regained (true) focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The host reports a change of focus.</summary>
    public void SetFocus(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        FocusChanged?.Invoke(focused);
    }

    /// <summary>
    /// While true the game's clock stands still: <see cref="Time"/> and <see cref="DeltaTime"/> do
    /// not move, no physics step runs, and so sequences, delayed calls, tweens and animations wait
    /// where they are. Frames still run (input, per-frame steps), and <see cref="RealtimeSinceStartup"/>
    /// still counts, so a pause menu can answer.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>The frame's length (clamped like <see cref="DeltaTime"/>) even while <see cref="Paused"/>: what a menu over a paused game moves by.</summary>
    public float MenuDeltaTime { get; private set; }

    internal void BeginFrame(float deltaTime)
    {
        if (!(deltaTime >= 0f) || float.IsInfinity(deltaTime)) deltaTime = 0f;
        UnscaledDeltaTime = deltaTime;
        RealtimeSinceStartup += deltaTime;
        MenuDeltaTime = MathF.Min(deltaTime, MaximumDeltaTime);
        _deltaTime = Paused ? 0f : MenuDeltaTime;
        TimeAsDouble += _deltaTime;
        FrameCount++;
        _accumulator += _deltaTime;
    }

    /// <summary>How many physics steps this frame takes; drops what the cap leaves over.</summary>
    internal int TakeFixedSteps() => FixedStepsThisFrame = CountFixedSteps();

    private int CountFixedSteps()
    {
        // A hair of tolerance so that 0.02 s frames take exactly one step despite rounding.
        const double epsilon = 1e-7;
        var steps = (int)Math.Floor((_accumulator + epsilon) / FixedDeltaTime);
        if (steps <= 0) return 0;
        if (steps > MaxStepsPerFrame)
        {
            _accumulator = 0;
            return MaxStepsPerFrame;
        }
        _accumulator = Math.Max(0, _accumulator - steps * (double)FixedDeltaTime);
        return steps;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;

    /// <summary>The clock as it stands between two frames: everything the next frames' lengths are added to.</summary>
    public TimeState SaveState() => new(TimeAsDouble, FixedTime, _accumulator, RealtimeSinceStartup, FrameCount, Paused);

    /// <summary>
    /// Sets the clock to a state taken by <see cref="SaveState"/> (a replay's start), so the
    /// frames that follow count the same times and physics steps as they did there.
    /// </summary>
    public void RestoreState(TimeState state)
    {
        TimeAsDouble = state.Time;
        FixedTime = state.FixedTime;
        _accumulator = state.Accumulator;
        RealtimeSinceStartup = state.Realtime;
        FrameCount = state.FrameCount;
        Paused = state.Paused;
    }
}
