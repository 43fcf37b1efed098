namespace Orbfall.Engine.Platform;

/// <summary>The review flow prepared by <see cref="ReviewService.RequestReviewFlow"/>; good for one launch.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(int id) => Id = id;

    public int Id { get; }

    internal bool Used { get; set; }
}
