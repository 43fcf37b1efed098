using System.Numerics;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;
using Orbfall.Game.Scenes;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Tests.Level;
using Orbfall.Game.Ui;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Ui;

/// <summary>The HUD says what it means: the balls-left icon is the ball in hand, and in a wide window the controls stay by what they belong to.</summary>
public sealed class HudReadingTests
{
    [Fact]
    public void TheBallsLeftIconTakesTheColourAndSymbolOfTheBallInHand()
    {
        var store = HudGame.ConsentGiven();
        store.SetInt("Level", 4);
        store.SetInt("colorAssist", 1);
        using var game = HudGame.Boot(store);
        var counter = game.Find<BallCounter>();
        for (var throws = 0; throws < 4; throws++)
        {
            LevelGame.WaitForBall(game);
            game.Frames(2);
            var ball = LevelGame.Level.CurrentBomb!;
            Assert.Equal(ball.BombColor.WithAlpha(1f), counter._icon!.Color);
            Assert.True(RenderSettings.For(game.World).ShowSymbols);
            Assert.NotEqual(MaterialSymbol.None, ball.Symbol);
            // The icon (and its symbol) shows with the count, once play has started.
            if (throws > 0)
            {
                Assert.True(counter._icon.Enabled && counter._iconSymbol!.Enabled, "the icon shows no symbol");
                Assert.Equal(BallCounter.Glyph(ball.Symbol), counter._iconSymbol.Text);
            }
            ThrowLoopTests.ThrowAtMatch(game);
            game.Advance(1.5f);
        }
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 900)]
    [InlineData(1920, 900)]
    public void InAWideWindowTheBallsControlsStayByTheBallAndTheCornersComeIn(int width, int height)
    {
        var store = HudGame.ConsentGiven();
        using var game = HudGame.Boot(store, w => { w.Input.ScreenWidth = width; w.Input.ScreenHeight = height; });
        game.Frames(3);
        var ui = Camera.UI(game.World)!;
        float FromMiddle(string name) => MathF.Abs(game.Named(name).Transform.Position.X - ui.Transform.Position.X);

        Assert.True(FromMiddle("NextBallControl") <= MainSceneHud.MaxBallControlsHalfWidth, $"the next-ball ring stands {FromMiddle("NextBallControl"):F1} from the middle at {width}x{height}");
        foreach (var corner in new[] { "CoinCounter", "LevelCounter" })
            Assert.True(FromMiddle(corner) <= UIManager.MaxCornerHalfWidth + 0.5f, $"{corner} stands {FromMiddle(corner):F1} from the middle at {width}x{height}");
        // In a portrait window nothing moves in: the corners are the window's own.
        if (width < height)
            Assert.True(FromMiddle("CoinCounter") >= ui.OrthographicSize * ui.Aspect - 3.5f);
        // The special-ball button shows once play starts.
        ThrowLoopTests.ThrowAtMatch(game);
        game.Frames(3);
        Assert.True(FromMiddle("SpecialBombButton") <= MainSceneHud.MaxBallControlsHalfWidth, $"the special-ball button stands {FromMiddle("SpecialBombButton"):F1} from the middle");
    }
}
