/*
 * Follows coins through the level scene: out of the fountain, to rest on the ground, and into the
 * HUD counter by PlayCollect or a finger sweep. The tests advance game time in small steps and
 * compare positions and arrivals with the expected flight. CountArrivals listens to the static
 * Coin.OnCollect for the credit, and TargetOf works out where a world coin has to head so that it
 * covers the counter on screen.
 */
using System.Numerics;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;
using Orbfall.Game.Results;
using Orbfall.Game.Templates;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Tests.Ui;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Results;

/// <summary>The coins of the level scene: the fountain, the flights into the HUD counter and the finger sweep.</summary>
public sealed class CoinTests
{
    private static CoinFountain NewFountain(HeadlessGame game) =>
        game.World.CreateEntity("TestFountain").AddComponent<CoinFountain>(f =>
        {
            f.coinTemplate = CoinTemplate.CreateWorld;
            f.coinSpawnParticle = CoinTemplate.CreateSpawnSparkle;
        });

    /// <summary>Counts the arrivals for the length of a test, owned by a component of its world.</summary>
    private static Func<int> CountArrivals(HeadlessGame game, Engine.Entities.Component owner)
    {
        // The returned function reads this captured variable, so a test can call it again later
        // and see the count as it then stands.
        var arrivals = 0;
        Coin.OnCollect.AddListener(() => arrivals++, owner);
        return () => arrivals;
    }

    [Fact]
    public void FountainCoinsLeapUpOutOfTheDiscAndAreBackOnTheGroundBeforeTheyAreCollected()
    {
        // The second level: the first one's tower is solid to its axis, where this fountain stands.
        var store = HudGame.ConsentGiven();
        store.SetInt("Level", 1);
        using var game = HudGame.Boot(store);
        var fountain = NewFountain(game);
        fountain.PlayFountain(10);
        var highest = 0f;
        // The win screen sends the coins off 1.5 s after the fountain starts.
        for (var i = 0; i < 30; i++)
        {
            game.Advance(0.05f);
            foreach (var c in game.World.FindAllWithTag(Coin.CoinTag)) highest = MathF.Max(highest, c.Transform.Position.Y);
        }
        var coins = game.World.FindAllWithTag(Coin.CoinTag);
        Assert.Equal(10, coins.Count);
        Assert.InRange(highest, 1.2f, 3.5f);
        foreach (var c in coins)
        {
            var p = c.Transform.Position;
            // By now the coins must be near the ground again, well below the least height of 1.2
            // demanded of the leap.
            Assert.InRange(p.Y, -0.1f, 0.7f);
            // Measures the distance from the vertical axis in the ground plane, leaving the height
            // out.
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 0f, 3f);
        }
    }

    [Fact]
    public void FountainOfZeroCoinsDoesNothing()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        NewFountain(game).PlayFountain(0);
        game.Advance(0.5f);
        Assert.Empty(game.World.FindAllWithTag(Coin.CoinTag));
    }

    [Fact]
    public void WorldCoinFliesToTheCounterInAnInQuintAndArrivesOnce()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var fountain = NewFountain(game);
        var arrivals = CountArrivals(game, fountain);
        fountain.PlayFountain(1);
        // Lets the coin land and come to rest, so the start position taken below is a settled one.
        game.Advance(2.5f);
        var coin = game.World.FindWithTag(Coin.CoinTag)!.GetComponent<Coin>()!;
        var start = coin.Transform.Position;
        coin.PlayCollect();
        coin.PlayCollect(); // already flying: nothing more
        game.Advance(0.2f);
        // Half-way through an in-quint the coin has hardly left.
        Assert.True(Vector3.Distance(start, coin.Transform.Position) < 0.2f * Vector3.Distance(start, TargetOf(game)));
        Assert.True(coin.Rigid!.IsKinematic);
        // Brings the flight to 0.42 s, just past its end, while the coin still exists and its
        // final place can be measured.
        game.Advance(0.22f);
        Assert.Equal(1, arrivals());
        Assert.Equal(Vector3.One, coin.Transform.LocalScale);
        // From the main camera's view the coin lies on the HUD's coin counter.
        var shown = Camera.Main(game.World)!.WorldToScreenPoint(coin.Transform.Position);
        var counter = game.ScreenOf(game.Find<Orbfall.Game.Ui.UIManager>().CoinCounter!.Entity);
        Assert.True(Vector2.Distance(new Vector2(shown.X, shown.Y), counter) < 3f, $"{shown} vs {counter}");
        // The coin is removed shortly after arriving, and its removal must not count as a second
        // arrival.
        game.Advance(0.05f);
        Assert.True(coin.IsDestroyed);
        Assert.Equal(1, arrivals());
    }

    /// <summary>
    /// Takes the counter's position to the screen with the UI camera and back into the world with
    /// the main camera. The depth is the negated camera Z, so a camera at Z -10 gives a point 10
    /// units in front of it.
    /// </summary>
    private static Vector3 TargetOf(HeadlessGame game)
    {
        var counter = game.Find<Orbfall.Game.Ui.UIManager>().CoinCounter!;
        var ui = Camera.UI(game.World)!;
        var main = Camera.Main(game.World)!;
        var s = ui.WorldToScreenPoint(counter.Transform.Position);
        return main.ScreenToWorldPoint(new Vector3(s.X, s.Y, -main.Transform.Position.Z));
    }

    [Fact]
    public void HudCoinFliesLinearlyToTheCounterKeepingItsDepth()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var ui = game.Find<Orbfall.Game.Ui.UIManager>();
        var arrivals = CountArrivals(game, ui);
        var e = game.World.Instantiate(CoinTemplate.CreateHud);
        e.Transform.SetParent(ui.Transform, keepWorld: false);
        e.Transform.LocalPosition = new Vector3(0f, -4f, 9.3f);
        var start = e.Transform.Position;
        var coin = e.GetComponent<Coin>()!;
        game.Frame();
        coin.PlayCollect();
        // The counter's X and Y with the coin's own Z, because a HUD coin keeps its depth during
        // the flight.
        var target = ui.CoinCounter!.Transform.Position with { Z = start.Z };
        game.Advance(0.15f);
        var mid = e.Transform.Position;
        // Half of a 0.3 s linear flight has passed, so the coin should be near the midpoint; an
        // in-quint would still be close to the start.
        Assert.True(Vector3.Distance(mid, Vector3.Lerp(start, target, 0.5f)) < 0.5f, $"{mid}");
        Assert.Equal(start.Z, mid.Z, 3);
        game.Advance(0.17f);
        Assert.Equal(1, arrivals());
    }

    [Fact]
    public void SweepingTwiceOverOneCoinSendsItOnceAndCreditsItOnce()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        game.World.CreateEntity("Sweep").AddComponent<CoinCollectManager>();
        var fountain = NewFountain(game);
        var arrivals = CountArrivals(game, fountain);
        fountain.PlayFountain(1);
        game.Advance(3f);
        var coin = game.World.FindWithTag(Coin.CoinTag)!;
        var at = Camera.Main(game.World)!.WorldToScreenPoint(coin.Transform.Position);
        var p = new Vector2(at.X, at.Y);
        // Both strokes run 60 pixels to either side of the coin, so the pointer crosses it once
        // each way. The second stroke meets a coin that is already on its way.
        game.Drag(p + new Vector2(-60f, 0f), p + new Vector2(60f, 0f));
        game.Drag(p + new Vector2(60f, 0f), p + new Vector2(-60f, 0f));
        // Longer than the 0.4 s flight, so a second credit would have arrived by now too.
        game.Advance(0.6f);
        Assert.Equal(1, arrivals());
        Assert.True(coin.IsDestroyed);
    }

    [Fact]
    public void TwoCoinsMadeTogetherSpinAtTheirOwnRates()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var a = game.World.Instantiate(CoinTemplate.CreateWorld).GetComponent<Coin>()!;
        var b = game.World.Instantiate(CoinTemplate.CreateWorld).GetComponent<Coin>()!;
        game.Frame();
        Assert.InRange(a.speedVariation, 0.8f, 1.2f);
        Assert.NotEqual(a.speedVariation, b.speedVariation);
        // Taken after the first frame, so the difference below comes from the spin of a single
        // later frame.
        var before = a._model!.Transform.LocalRotation;
        game.Frame();
        Assert.NotEqual(before, a._model.Transform.LocalRotation);
    }
}
