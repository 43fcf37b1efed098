/*
 * Checks the colour-assist symbols from the drawer switch to the level's objects. The first test
 * turns them on by tapping and boots a second game on the same store to see the choice kept. The
 * second takes each colour's symbol from the bubbles and uses that table as the reference for the
 * ball in hand and the markers of the aiming arc.
 */
using System.Numerics;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Throwing;
using Orbfall.Game.Towers;

namespace Orbfall.Game.Tests.Ui;

public class ColorAssistTests
{
    [Fact]
    public void TheDrawerSwitchTurnsTheSymbolsOnSavesItAndTheNextStartKeepsIt()
    {
        var store = HudGame.ConsentGiven();
        // The block ends the first game before the second one boots on the same store.
        using (var game = HudGame.Boot(store))
        {
            // This tint marks the switch as off: it shows once the drawer is open and goes when
            // the symbols come on.
            var tint = game.Named("ColorAssistToggle").Transform.Find("On/OffTint")!.Entity;
            Assert.False(RenderSettings.For(game.World).ShowSymbols);
            // Booting alone must not write the key; only the switch does.
            Assert.False(store.HasKey("colorAssist"));

            game.Advance(0.3f);
            game.TapOn("SettingsButton");
            game.Advance(0.4f);
            Assert.True(tint.ActiveInHierarchy);

            game.TapOn("ColorAssistToggle");
            Assert.True(CoreGame.Manager.colorAssist);
            Assert.True(RenderSettings.For(game.World).ShowSymbols);
            Assert.Equal(1, store.GetInt("colorAssist"));
            Assert.False(tint.ActiveInHierarchy);
            game.Advance(0.3f);
        }

        using var again = HudGame.Boot(store);
        Assert.True(RenderSettings.For(again.World).ShowSymbols);
    }

    [Fact]
    public void EachColourHasItsOwnSymbolAndTheBallAndItsArcCarryTheirColours()
    {
        using var game = HudGame.Boot(HudGame.ConsentGivenOnPlayedLevel());
        var level = CoreGame.Manager.CurrentLevelManager!;
        var bubbles = game.World.FindObjectsOfType<Bubble>();
        // Single throws if bubbles of one colour carry different symbols, so building the table is
        // already a check.
        var symbolOf = bubbles.GroupBy(b => ColorKey.Of(b.BubbleColor)).ToDictionary(g => g.Key, g => g.Select(b => b.Mat!.Symbol).Distinct().Single());
        Assert.True(symbolOf.Count >= 2);
        Assert.DoesNotContain(MaterialSymbol.None, symbolOf.Values);
        // Equal counts mean that no two colours share a symbol; three colours with two symbols
        // would compare 3 with 2.
        Assert.Equal(symbolOf.Count, symbolOf.Values.Distinct().Count());

        var bomb = level.CurrentBomb!;
        Assert.Equal(symbolOf[ColorKey.Of(bomb.BombColor)], bomb.Symbol);

        // Aiming shows the arc with the ball's symbol on every marker.
        game.Press(new Vector2(game.World.Input.ScreenWidth * 0.5f, game.World.Input.ScreenHeight * 0.45f));
        // The pointer stays down, because the arc is examined while aiming.
        game.Frame();
        var path = game.World.FindObjectOfType<TrajectoryPath>()!;
        Assert.True(path.Entity.ActiveInHierarchy);
        Assert.Equal(bomb.Symbol, path.Symbol);
        Assert.All(path._spheres, m => Assert.Equal(bomb.Symbol, m.Symbol));
    }
}
