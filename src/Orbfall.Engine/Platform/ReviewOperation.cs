namespace Orbfall.Engine.Platform;

/// <summary>An answer of the review service that comes later: poll <see cref="IsDone"/> once per frame.</summary>
public sealed class ReviewOperation
{
    internal ReviewOperation()
    {
    }

    public bool IsDone { get; private set; }

    public ReviewErrorCode Error { get; private set; }

    /// <summary>The prepared flow (a request that ended without error), else null.</summary>
    public ReviewInfo? Info { get; private set; }

    internal void Complete(ReviewErrorCode error, ReviewInfo? info = null)
    {
        if (IsDone) return;
        Error = error;
        Info = error == ReviewErrorCode.NoError ? info : null;
        IsDone = true;
    }
}
