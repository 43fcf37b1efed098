/*
 * Drives the simulated ad network through load, show and close, using a world stepped by hand at
 * 60 frames per second. Make builds a seeded world with the network registered as its service, and
 * Run advances the game clock, so delays are measured in simulated time. Listeners are added
 * before the request they watch, because answers arrive as notices at the end of a later frame.
 * That is why a Step follows each show or close before its effects are checked.
 */
using Orbfall.Engine.Platform;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Tests.Platform;

/// <summary>The simulated ad network on its own: the modes' answers, notices at the end of a frame, the two full-window ads.</summary>
public class SimulatedAdNetworkTests
{
    private const string Int = "int-unit";
    private const string Rew = "rew-unit";

    private static (World World, SimulatedAdNetwork Network) Make(AdNetworkMode mode, int seed = 7)
    {
        var world = new World(new WorldOptions { Seed = seed });
        var network = new SimulatedAdNetwork(world, mode);
        world.SetService(network);
        return (world, network);
    }

    private static void Run(World world, float seconds)
    {
        // Whole frames are stepped until the target is reached, so a run may overshoot by part of
        // a frame. The 1e-6 absorbs rounding in the summed frame times, which could otherwise cost
        // one extra frame.
        var end = world.Time.TimeAsDouble + seconds - 1e-6;
        while (world.Time.TimeAsDouble < end) world.Step(1f / 60f);
    }

    [Theory]
    [InlineData(AdNetworkMode.Fill, true)]
    [InlineData(AdNetworkMode.NoFill, false)]
    public void ALoadIsAnsweredAfterAShortDelayAtTheEndOfAFrame(AdNetworkMode mode, bool fills)
    {
        var (world, network) = Make(mode);
        double? loadedAt = null;
        AdErrorInfo? error = null;
        network.OnInterstitialLoaded.AddListener(_ => loadedAt = world.Time.TimeAsDouble);
        network.OnInterstitialLoadFailed.AddListener(e => { error = e; loadedAt = world.Time.TimeAsDouble; });

        network.LoadInterstitial(Int);
        Assert.Equal(AdUnitState.Loading, network.Unit(Int)!.State);
        // Stops 0.05 s short of the shortest delay, a margin wider than the one frame Run may
        // overshoot, so an answer here would be too early.
        Run(world, network.LoadSecondsMin - 0.05f);
        Assert.Null(loadedAt);
        Run(world, network.LoadSecondsMax);
        Assert.NotNull(loadedAt);
        // The 0.05 s of slack is three frames, because the answer is only seen at the end of a
        // frame and not at the exact moment it falls due.
        Assert.InRange(loadedAt!.Value, network.LoadSecondsMin, network.LoadSecondsMax + 0.05);
        Assert.Equal(fills, network.IsInterstitialReady(Int));
        if (fills) return;
        Assert.Equal("No fill", error!.Message);
        Assert.StartsWith("sim-network:", error.MediatedNetworkErrorMessage, StringComparison.Ordinal);
        Assert.Equal(1, network.Unit(Int)!.FailuresInARow);
    }

    [Fact]
    public void TheFlakyModeFailsAboutHalfTheLoadsAndASeedReplaysThem()
    {
        static List<bool> Outcomes(int seed)
        {
            var (world, network) = Make(AdNetworkMode.Flaky, seed);
            var outcomes = new List<bool>();
            network.OnRewardedLoaded.AddListener(_ => outcomes.Add(true));
            network.OnRewardedLoadFailed.AddListener(_ => outcomes.Add(false));
            for (var i = 0; i < 200; i++)
            {
                network.LoadRewardedAd(Rew);
                // Waiting past the longest delay gives each load its answer before the next one
                // starts; the count of 200 below depends on that.
                Run(world, network.LoadSecondsMax + 0.1f);
                // A filled ad is shown and closed to use it up, so the next round begins with a
                // new load.
                if (network.IsRewardedAdReady(Rew))
                {
                    network.ShowRewardedAd(Rew);
                    world.Step(1f / 60f);
                    network.CloseCurrentAd(); // the close of a rewarded video is there from the start
                    world.Step(1f / 60f);
                }
            }
            return outcomes;
        }

        var first = Outcomes(11);
        Assert.Equal(200, first.Count);
        // 60 to 140 failures is 30% to 70% of 200, a wide band around one half. With the seed
        // fixed at 11 the count is the same on each run, so this does not fail by chance.
        Assert.InRange(first.Count(ok => !ok), 60, 140);
        Assert.Equal(first, Outcomes(11));
    }

    [Fact]
    public void AnInterstitialClosesOnlyAfterItsCountdown()
    {
        var (world, network) = Make(AdNetworkMode.Fill);
        var notices = new List<string>();
        network.OnInterstitialDisplayed.AddListener(_ => notices.Add("displayed"));
        network.OnInterstitialRevenuePaid.AddListener(i => notices.Add(i.Revenue > 0 ? "paid" : "paid nothing"));
        network.OnInterstitialHidden.AddListener(_ => notices.Add("hidden"));
        network.LoadInterstitial(Int);
        Run(world, network.LoadSecondsMax + 0.1f);

        network.ShowInterstitial(Int);
        Assert.Empty(notices); // delivered at the end of the frame, not inside the call
        world.Step(1f / 60f);
        Assert.Equal(["displayed", "paid"], notices);
        // One frame has already passed since the ad appeared, so a little under 0.5 s of the
        // countdown remains. The close request is then ignored, and the ad is still current a
        // frame later.
        Run(world, network.InterstitialSeconds - 0.5f);
        Assert.False(network.CanCloseCurrentAd);
        network.CloseCurrentAd();
        world.Step(1f / 60f);
        Assert.NotNull(network.CurrentAd);
        // 0.6 s outlasts the remainder, so the same close request now takes effect.
        Run(world, 0.6f);
        network.CloseCurrentAd();
        world.Step(1f / 60f);
        Assert.Null(network.CurrentAd);
        Assert.Equal(["displayed", "paid", "hidden"], notices);
        // Closing uses the ad up: the unit must be loaded again before another show.
        Assert.Equal(AdUnitState.NotLoaded, network.Unit(Int)!.State);
    }

    /// <summary>
    /// The video's length lies between the two cases: 3 s is too short for the reward and 15.2 s is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(3f, false)]
    [InlineData(15.2f, true)]
    public void ARewardedVideoPaysOnlyAtItsEnd(float watched, bool rewarded)
    {
        var (world, network) = Make(AdNetworkMode.Fill);
        var got = false;
        var hidden = false;
        network.OnRewardedReceivedReward.AddListener(_ => got = true);
        network.OnRewardedHidden.AddListener(_ => hidden = true);
        network.LoadRewardedAd(Rew);
        Run(world, network.LoadSecondsMax + 0.1f);
        network.ShowRewardedAd(Rew);
        Run(world, watched);
        // Read while the video is still open: the grant depends on the time watched, not on the
        // close. Closing early still gives the hidden notice, only without a reward.
        Assert.Equal(rewarded, network.CurrentAd!.RewardGranted);
        network.CloseCurrentAd();
        world.Step(1f / 60f);
        Assert.Equal((rewarded, true), (got, hidden));
    }

    [Fact]
    public void ShowingWithNothingReadyFailsToDisplay()
    {
        var (world, network) = Make(AdNetworkMode.Scripted);
        AdErrorInfo? failed = null;
        network.OnRewardedDisplayFailed.AddListener(e => failed = e);
        network.LoadRewardedAd(Rew);
        Run(world, 5f);
        Assert.Equal(AdUnitState.Loading, network.Unit(Rew)!.State); // the scripted mode waits for its answer
        // The unit is still loading, so the show opens no ad and its failure comes as a notice
        // after the next step.
        network.ShowRewardedAd(Rew);
        world.Step(1f / 60f);
        Assert.NotNull(failed);
        Assert.Null(network.CurrentAd);
    }
}
