namespace Orbfall.Engine.Runtime;

/// <summary>Wait objects for sequences.</summary>
public abstract class Wait
{
    /// <summary>Resume once <paramref name="seconds"/> of simulated time have passed (the next frame for 0).</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Resume on the first frame the condition holds.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    /// <summary>Resume on the first frame the condition no longer holds.</summary>
    public static WaitWhile While(Func<bool> condition) => new(condition);
}

public sealed class WaitSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitWhile(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}
