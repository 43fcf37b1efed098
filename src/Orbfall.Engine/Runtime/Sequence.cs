using System.Collections;
using Orbfall.Engine.Entities;

namespace Orbfall.Engine.Runtime;

/// <summary>
/// A running resumable sequence (a C# iterator) owned by a component. Yield <c>null</c> to wait a
/// frame, a <see cref="Wait"/> object to wait a time or a condition, another iterator to run it to
/// its end, or another <see cref="Sequence"/> to wait for it.
/// </summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> Stack = new(4);
    internal object? Waiting;
    internal double ResumeAt;
    internal int LastStepFrame;

    internal Sequence(Component owner, IEnumerator root)
    {
        Owner = owner;
        Stack.Push(root);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>Ends the sequence; it never resumes.</summary>
    public void Stop()
    {
        IsRunning = false;
        Stack.Clear();
        Waiting = null;
    }
}
