/*
 * Checks an Animator by setting triggers and booleans on it and reading back the pose, the records
 * and the finish notifications. Clips move only when the world is stepped, so a test binds its
 * clips first, fires one, runs a length of simulated time and then compares the transform. The
 * step is a power of two, so clip times add up without rounding and poses can be compared exactly.
 * The last test runs the same path from inside a component, whose sequence waits on the clip.
 */
using System.Collections;
using System.Numerics;
using Orbfall.Engine.Animation;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Tests.Animation;

/// <summary>
/// xUnit builds a new instance for each test, so no test sees entities, log lines or time left by
/// another; Dispose then ends that world.
/// </summary>
public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// 1/8 s is exact in binary, so four steps make exactly 0.5 s. With a step such as 0.1 the peak
    /// and end poses would fall slightly beside a frame.
    /// </summary>
    private const float Frame = 0.125f;
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Steps the world by whole frames only: 0.375 s is three steps. A length that is not a
    /// multiple of Frame is rounded to the nearest count, so keep test times in eighths.
    /// </summary>
    private void Run(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++) _world.Step(Frame);
    }

    private Animator NewAnimator(string name = "counter")
    {
        var e = _world.CreateEntity(name);
        return e.AddComponent<Animator>();
    }

    /// <summary>
    /// Increment and IsFocused are deliberately left unbound. They must still be recorded on each
    /// call, repeats included, while the log names each of them once.
    /// </summary>
    [Fact]
    public void TriggersAndBooleansAreRecordedAndUnknownNamesOnlyLogOnce()
    {
        var animator = NewAnimator();
        animator.BindTrigger("bounce", new BounceClip());
        animator.BindBool("Open", new OpenCloseClip("open", true), new OpenCloseClip("close", false));

        animator.SetTrigger("bounce");
        animator.SetTrigger("Increment");
        animator.SetTrigger("Increment");
        animator.SetBool("Open", true);
        animator.SetBool("Open", true);
        animator.SetBool("IsFocused", false);

        Assert.Equal(["bounce", "Increment", "Increment"], animator.FiredTriggers);
        Assert.Equal(
            [new AnimatorBoolRecord("Open", true), new AnimatorBoolRecord("Open", true), new AnimatorBoolRecord("IsFocused", false)],
            animator.BoolsSet);
        Assert.True(animator.GetBool("Open"));
        // A boolean that was never set reads as false instead of throwing.
        Assert.False(animator.GetBool("never set"));
        Assert.True(animator.WasTriggered("Increment"));
        Assert.Single(_world.Log.Lines, l => l.Contains("'Increment'"));
        Assert.Single(_world.Log.Lines, l => l.Contains("'IsFocused'"));
    }

    [Fact]
    public void AClipPlaysInSimulatedTimeEndsOnItsPoseAndNotifiesOnce()
    {
        var animator = NewAnimator();
        // A rest scale other than one shows that the swell multiplies it: 2 * (1 + 0.5) = 3 at the
        // peak, then back to 2.
        animator.Transform.LocalScale = new Vector3(2f);
        var clip = new BounceClip("bounce", amount: 0.5f, duration: 0.5f);
        animator.BindTrigger("bounce", clip);
        var finished = new List<AnimationClip>();
        animator.ClipFinished.AddListener(finished.Add);

        animator.SetTrigger("bounce");
        Run(0.25f);
        Assert.Equal(new Vector3(3f), animator.Transform.LocalScale); // the peak, halfway through
        Assert.Empty(finished);

        Run(0.25f);
        Assert.Equal(new Vector3(2f), animator.Transform.LocalScale);
        Assert.Equal([clip], finished);
        Assert.False(animator.IsPlaying);

        // Time past the end must not notify again.
        Run(0.5f);
        Assert.Single(finished);
    }

    [Fact]
    public void ATriggerDuringAClipRestartsItFromTheRestPoseAndOnlyTheLastPlayNotifies()
    {
        var animator = NewAnimator();
        animator.BindTrigger("bounce", new BounceClip(amount: 1f, duration: 0.5f));
        var finished = 0;
        animator.ClipFinished.AddListener(_ => finished++);

        animator.SetTrigger("bounce");
        Run(0.25f);
        animator.SetTrigger("bounce"); // mid-swell: the rest stays the original scale
        // Now 0.5 s after the first trigger but only 0.25 s into the second play, so the scale is
        // at its peak of 2. Without the restart the clip would already have ended at 1.
        Run(0.25f);
        Assert.Equal(new Vector3(2f), animator.Transform.LocalScale);
        Run(0.25f);
        Assert.Equal(Vector3.One, animator.Transform.LocalScale);
        // The first play was cut off at 0.25 s and must not count as finished.
        Assert.Equal(1, finished);
    }

    [Fact]
    public void ABooleanPlaysItsClipOnAChangeOnly()
    {
        var animator = NewAnimator("popup");
        animator.BindBool("Open", new OpenCloseClip("open", true, 0.25f), new OpenCloseClip("close", false, 0.25f));

        animator.SetBool("Open", true);
        Assert.Equal(Vector3.Zero, animator.Transform.LocalScale); // opening starts from nothing
        Run(0.25f);
        Assert.Equal(Vector3.One, animator.Transform.LocalScale);

        // The value is already true, so the call is recorded but starts no clip.
        animator.SetBool("Open", true);
        Assert.False(animator.IsPlaying);

        animator.SetBool("Open", false);
        Run(0.25f);
        Assert.Equal(Vector3.Zero, animator.Transform.LocalScale);

        animator.SetBool("Open", true); // the rest scale survives the closed pose
        Run(0.25f);
        Assert.Equal(Vector3.One, animator.Transform.LocalScale);
    }

    [Fact]
    public void DisablingHoldsThePoseAndReenablingPlaysTheEntryClipFromItsStart()
    {
        var animator = NewAnimator("fail screen");
        var finished = 0;
        animator.ClipFinished.AddListener(_ => finished++);
        animator.BindTrigger("bounce", new BounceClip(amount: 1f, duration: 1f));
        animator.SetTrigger("bounce");
        // Half of the one-second bounce: the scale stands at its peak of 2, a pose that is easy to
        // tell from the rest scale while disabled.
        Run(0.5f);

        animator.Enabled = false;
        Run(1f);
        Assert.Equal(new Vector3(2f), animator.Transform.LocalScale);
        animator.SetTrigger("bounce"); // recorded, but a disabled animator plays nothing
        Run(0.25f);
        Assert.Equal(new Vector3(2f), animator.Transform.LocalScale);
        Assert.Equal(0, finished);
        // Both triggers count, including the one set while the animator was disabled.
        Assert.Equal(2, animator.FiredTriggers.Count);

        animator.EntryClip = new PopInClip(duration: 0.5f, axes: new Vector3(1f, 1f, 0f));
        animator.Enabled = true;
        Assert.Equal(new Vector3(0f, 0f, 1f), animator.Transform.LocalScale); // x and y from nothing, depth kept
        Run(0.25f);
        animator.Entity.SetActive(false); // deactivating and reactivating restarts the entry clip
        animator.Entity.SetActive(true);
        Assert.Equal(new Vector3(0f, 0f, 1f), animator.Transform.LocalScale);
        // The full 0.5 s is needed again, because reactivating threw away the 0.25 s already
        // played.
        Run(0.5f);
        Assert.Equal(Vector3.One, animator.Transform.LocalScale);
        // Only the last entry play reached its end; the bounce and the first entry play were both
        // interrupted.
        Assert.Equal(1, finished);
    }

    [Fact]
    public void AShakeAndAFadeEndExactlyOnTheirEndValues()
    {
        var animator = NewAnimator();
        animator.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var color = Color.White;
        animator.BindTrigger("SmallShake", new ShakeClip(duration: 0.5f))
            .BindTrigger("Fade", new FadeClip("fade", c => color = c, Color.White, Color.Clear, 0.5f));

        animator.SetTrigger("SmallShake");
        Run(0.125f);
        // One frame in, the shake must have moved the position, or the exact return checked below
        // would prove nothing.
        Assert.NotEqual(new Vector3(1f, 2f, 3f), animator.Transform.LocalPosition);
        Run(0.375f);
        Assert.Equal(new Vector3(1f, 2f, 3f), animator.Transform.LocalPosition);

        animator.SetTrigger("Fade");
        Run(0.25f);
        // Halfway from alpha 1 to alpha 0, compared to five decimals; the end colour below must
        // match exactly.
        Assert.Equal(0.5f, color.A, 5);
        Run(0.25f);
        Assert.Equal(Color.Clear, color);
    }

    [Fact]
    public void AScreenSequenceWaitsForTheEndOfItsClip()
    {
        var e = _world.CreateEntity("miss screen");
        var animator = e.AddComponent<Animator>();
        // Bound before the screen component is added, so the trigger has its clip by the time
        // Start fires it.
        animator.BindTrigger("Show", new PopInClip(duration: 0.5f));
        var screen = e.AddComponent<ShowThenWait>();

        // Three frames, one short of the four the clip needs.
        Run(0.375f);
        Assert.False(screen.Done);
        Run(0.25f); // the clip ends at 0.5 s; the sequence resumes on the following frame
        Assert.True(screen.Done);
        Assert.InRange(screen.DoneAt, 0.5f, 0.75f);
    }

    /// <summary>
    /// Fires a trigger from its own sequence and notes when the wait lets it go on. It needs an
    /// Animator on the same entity, since the lookup result is used without a null check.
    /// </summary>
    private sealed class ShowThenWait : Component
    {
        public bool Done { get; private set; }

        public float DoneAt { get; private set; }

        protected override void Start() => StartSequence(Show());

        private IEnumerator Show()
        {
            var animator = GetComponent<Animator>()!;
            animator.SetTrigger("Show");
            yield return animator.WaitForClip();
            Done = true;
            DoneAt = World.Time.Time;
        }
    }
}
