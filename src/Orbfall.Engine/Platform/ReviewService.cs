using System.Globalization;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Platform;

/// <summary>
/// The in-app review service of a phone, simulated in two asynchronous steps: a request that
/// prepares a review flow and answers one to three frames later, and a launch that opens a small
/// rating dialog (drawn by the game's interface from <see cref="DialogIsOpen"/>) and completes when
/// the player picks stars or "Not now"; the choice is logged. The answer of a request follows the
/// ad network's mode (the same flag): "nofill" cannot reach the service, "flaky" fails about half
/// the requests. One per world, reached through <see cref="Of"/>.
/// </summary>
public sealed class ReviewService
{
    private readonly World _world;
    private readonly GameRandom _random;
    private readonly List<(int DueFrame, ReviewOperation Operation, ReviewErrorCode Error, ReviewInfo? Info)> _pending = new();
    private ReviewOperation? _launch;
    private int _nextId;

    public ReviewService(World world, AdNetworkMode mode)
    {
        _world = world;
        Mode = mode;
        _random = new GameRandom(unchecked(world.Random.Seed * 31 + 0x4EF1));
        world.FrameEnded += Tick;
    }

    /// <summary>The world's review service, created on first use with the ad network's mode.</summary>
    public static ReviewService Of(World world)
    {
        var s = world.GetService<ReviewService>();
        if (s != null) return s;
        s = new ReviewService(world, SimulatedAdNetwork.Of(world).Mode);
        world.SetService(s);
        return s;
    }

    public AdNetworkMode Mode { get; }

    /// <summary>The rating dialog is on screen.</summary>
    public bool DialogIsOpen => _launch != null;

    /// <summary>Stars of the last answer of the dialog (1 to 5), 0 for "Not now", -1 before any.</summary>
    public int LastRating { get; private set; } = -1;

    /// <summary>Prepares a review flow; the answer comes one to three frames later.</summary>
    public ReviewOperation RequestReviewFlow()
    {
        var op = new ReviewOperation();
        var error = Mode switch
        {
            AdNetworkMode.NoFill => ReviewErrorCode.NetworkError,
            AdNetworkMode.Flaky when _random.Value < 0.5f => ReviewErrorCode.NetworkError,
            _ => ReviewErrorCode.NoError,
        };
        var info = error == ReviewErrorCode.NoError ? new ReviewInfo(++_nextId) : null;
        _pending.Add((_world.Time.FrameCount + _random.Range(1, 4), op, error, info));
        return op;
    }

    /// <summary>Opens the rating dialog for a prepared flow; the operation completes when the player answers.</summary>
    public ReviewOperation LaunchReviewFlow(ReviewInfo? info)
    {
        var op = new ReviewOperation();
        if (info == null || info.Used) op.Complete(ReviewErrorCode.InvalidRequest);
        else if (_launch != null) op.Complete(ReviewErrorCode.DialogAlreadyOpen);
        else
        {
            info.Used = true;
            _launch = op;
            _world.Log.Info("Review: rating dialog open");
        }
        return op;
    }

    /// <summary>The player's answer in the dialog: 1 to 5 stars, or 0 for "Not now".</summary>
    public void Answer(int stars)
    {
        var op = _launch;
        if (op == null) return;
        _launch = null;
        LastRating = Math.Clamp(stars, 0, 5);
        _world.Log.Info(LastRating == 0
            ? "Review: the player chose not now"
            : string.Create(CultureInfo.InvariantCulture, $"Review: the player rated {LastRating} of 5 stars"));
        op.Complete(ReviewErrorCode.NoError);
    }

    private void Tick()
    {
        var frame = _world.Time.FrameCount;
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (frame < p.DueFrame) continue;
            _pending.RemoveAt(i--);
            p.Operation.Complete(p.Error, p.Info);
        }
    }
}
