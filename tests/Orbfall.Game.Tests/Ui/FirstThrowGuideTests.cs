using System.Globalization;
using System.Numerics;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;
using Orbfall.Game.Core;
using Orbfall.Game.Throwing;
using Orbfall.Game.Ui;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Ui;

public sealed class FirstThrowGuideTests
{
    [Fact]
    public void OnAFreshFirstLevelTheHandShowsTheDragUntilTheFirstHitAndTheStoreKeepsItSeen()
    {
        var store = Store(seen: false);
        using var game = Boot(store, 0);
        var guide = game.World.FindObjectOfType<FirstThrowGuide>()!;
        var level = GameManager.Instance!.CurrentLevelManager!;
        Assert.True(game.RunUntil(() => guide.Showing, 10f), "the guide never showed");
        var ball = level.CurrentBomb!;
        var target = guide.Target!;
        Assert.True(Orbfall.Game.Towers.ColorMatch.IsSimilarColor(target.BubbleColor, ball.BombColor), "the hand aims at another colour");

        // The hand moves from the ball towards the bubble over one showing.
        var camera = Camera.Main(game.World)!;
        var ui = Camera.UI(game.World)!;
        var hand = guide.hand!;
        var handPath = new List<Vector3>();
        for (var i = 0; i < 90 && guide.Showing; i++)
        {
            handPath.Add(ui.WorldToScreenPoint(hand.Transform.Position));
            game.Frame();
        }
        var ballOnScreen = camera.WorldToScreenPoint(ball.Transform.Position);
        var aimOnScreen = camera.WorldToScreenPoint(guide.Target?.Transform.Position ?? target.Transform.Position);
        Assert.Contains(handPath, p => Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(ballOnScreen.X, ballOnScreen.Y)) < 40f);
        // ... to where a finger aims at it: the aim sits the tool's offset above the finger.
        var offset = ((Fingershot)level.ActiveTool!)._fingerDownYOffset * game.World.Input.ScreenHeight;
        var fingerAt = new Vector2(aimOnScreen.X, aimOnScreen.Y - offset);
        Assert.Contains(handPath, p => Vector2.Distance(new Vector2(p.X, p.Y), fingerAt) < 30f);

        // A press right under the hand goes to the game: the aim starts, and the hand steps aside.
        var tool = (Fingershot)level.ActiveTool!;
        Assert.True(game.RunUntil(() => guide.Showing, 5f));
        var under = ui.WorldToScreenPoint(hand.Transform.Position);
        game.Press(new Vector2(under.X, under.Y));
        Assert.NotEqual(Vector2.Zero, tool.MouseDownPos);
        game.Frame();
        Assert.False(guide.Showing, "the hand stayed up under the player's finger");

        // The player drags onto the bubble the hand showed and lets go: the first hit ends the guide.
        var aim = camera.WorldToScreenPoint(guide.Target?.Transform.Position ?? target.Transform.Position);
        game.DragTo(new Vector2(aim.X, aim.Y - tool._fingerDownYOffset * game.World.Input.ScreenHeight), 6);
        game.Release();
        Assert.True(game.RunUntil(() => level.BallsHitCounter > 0, 5f), "the throw the hand showed did not hit");
        game.Frames(2);
        Assert.False(guide.Showing);
        Assert.Equal(1, store.GetInt(FirstThrowGuide.SeenKey));
        Assert.False(game.RunUntil(() => guide.Showing, 3f), "the guide came back after the first hit");
    }

    [Theory]
    [InlineData(true, 0)] // seen before, back on the first level
    [InlineData(false, 1)] // a later level of a fresh store
    public void TheGuideNeverShowsOnceSeenOrPastTheFirstLevel(bool seen, int levelIndex)
    {
        using var game = Boot(Store(seen), levelIndex);
        var guide = game.World.FindObjectOfType<FirstThrowGuide>()!;
        var level = GameManager.Instance!.CurrentLevelManager!;
        Assert.True(game.RunUntil(() => level.CurrentBomb != null && level.InputIsAllowed, 10f), "no ball in hand");
        Assert.False(game.RunUntil(() => guide.Showing, 4f), "the guide showed");
    }

    private static SqliteSettingsStore Store(bool seen)
    {
        var store = SqliteSettingsStore.InMemory(new Logger());
        store.SetInt("GDPRApproved", 1);
        if (seen) store.SetInt(FirstThrowGuide.SeenKey, 1);
        return store;
    }

    private static HeadlessGame Boot(SqliteSettingsStore store, int levelIndex) => Towers.TowerGame.Start(levelIndex, store: store, seed: 5);
}
