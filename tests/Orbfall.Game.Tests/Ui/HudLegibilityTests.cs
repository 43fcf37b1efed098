/*
 * Boots the level scene headlessly, brings it into play or onto the win screen, and compares the
 * edges of the HUD's texts, plates and icons as numbers. A label and its own plate are compared in
 * the label's local space, while parts with different parents are compared by their world
 * positions. Positions of plates and discs are centres, so an edge is the centre plus or minus
 * half the width or height, or the radius. Assigned values need a few frames before measuring,
 * because plates follow their text. The contrast test boots no game and works from the plate's
 * colour alone.
 */
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Tests.Level;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Tests.Ui;

/// <summary>The HUD's numbers read over any scenery: each sits on a dark plate that follows its text.</summary>
public class HudLegibilityTests
{
    [Fact]
    public void EveryShownHudNumberSitsOnAPlateThatCoversItsText()
    {
        using var game = HudGame.Boot(HudGame.ConsentGivenOnPlayedLevel(3));
        ThrowLoopTests.ThrowAtMatch(game); // playing: the balls count shows
        var level = CoreGame.Manager.CurrentLevelManager!;
        Assert.True(game.RunUntil(() => level.BallsHitCounter > 0, 3f) && game.RunUntil(() => level.ChainsSettling == 0, 5f)); // its chain has raised the combo
        // Assigned only once the chain has settled, so that the throw's own scoring does not
        // change the values under the checks. A multiplier of 3 also guarantees a visible badge,
        // since at 1 it hides.
        level.Multiplier = 3;
        level.Score = 12345;
        game.Frames(2);

        var labels = new[] { "LevelCounter/Text", "Score/Text", "Multiplier/Text", "BallCounter/Text" };
        var ui = game.Named("UI").Transform;
        foreach (var path in labels)
        {
            var label = ui.Find(path)!.Entity.GetComponent<TextLabel>()!;
            Assert.True(label.IsActiveAndEnabled && label.Text.Length > 0, $"{path} shows nothing");
            var backing = label.Entity.GetComponent<LabelBacking>();
            Assert.True(backing != null, $"{path} has no plate");
            var plate = backing.plate!;
            Assert.True(plate.IsActiveAndEnabled, $"{path}: the plate is hidden");
            // The plate is a child of the label, so its LocalPosition can be set directly against
            // the label's Bounds. Bounds gives the lower-left corner plus a size, the plate a
            // centre plus a size: a text from -1 to 1 needs a plate centred on 0 to be at least 2
            // wide.
            var b = label.Bounds;
            var p = plate.Transform.LocalPosition;
            Assert.True(p.X - plate.Width / 2 <= b.X && p.X + plate.Width / 2 >= b.X + b.Width, $"{path}: the plate is narrower than '{label.Text}'");
            Assert.True(p.Y - plate.Height / 2 <= b.Y && p.Y + plate.Height / 2 >= b.Y + b.Height, $"{path}: the plate is lower than '{label.Text}'");
        }

        // A label that hides takes its plate along: the combo badge back at 1, once it has sunk away.
        level.Multiplier = 1;
        // The badge stays visible while it drops, so the plate is checked just past DropSeconds;
        // checking earlier would find it still shown.
        game.Advance(Multiplier.DropSeconds + 0.05f);
        game.Frames(2);
        Assert.False(ui.Find("Multiplier/Text/Plate")!.Entity.GetComponent<RoundedRectangle>()!.IsActiveAndEnabled);
    }

    /// <summary>
    /// The rows grow both texts together, from one digit beside a one-digit combo to five digits
    /// beside a two-digit one, because either plate may grow with its text.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(440, 3)]
    [InlineData(10240, 12)]
    public void TheScoreAndTheComboBadgeSitOnPlatesThatDoNotRunIntoEachOther(int points, int multiplier)
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        ThrowLoopTests.ThrowAtMatch(game);
        var level = CoreGame.Manager.CurrentLevelManager!;
        level.Score = points;
        level.Multiplier = multiplier;
        game.Advance(1f); // past the score's bounce and the badge's pop

        var ui = game.Named("UI").Transform;
        var score = ui.Find("Score/Text/Plate")!.Entity.GetComponent<RoundedRectangle>()!;
        var badge = ui.Find("Multiplier/Text/Plate")!.Entity.GetComponent<RoundedRectangle>()!;
        Assert.True(score.IsActiveAndEnabled && badge.IsActiveAndEnabled, "a plate is hidden");
        // The two plates hang under different labels, so world positions are needed here. Y grows
        // upwards and the badge sits below the score: its top edge has to stay under the score's
        // bottom edge, and plates that merely touch fail too.
        var scoreBottom = score.Transform.Position.Y - score.Height / 2f;
        var badgeTop = badge.Transform.Position.Y + badge.Height / 2f;
        Assert.True(badgeTop < scoreBottom, $"the badge's plate reaches {badgeTop:0.00}, the score's starts at {scoreBottom:0.00}");
    }

    [Fact]
    public void TheBallsCountShowsWithItsIconAndPlateOnTheFrameAimingStarts()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var ui = game.Named("UI").Transform;
        var text = ui.Find("BallCounter/Text")!.Entity.GetComponent<TextLabel>()!;
        var icon = ui.Find("BallCounter/Ball")!.Entity.GetComponent<Disc>()!;
        var plate = ui.Find("BallCounter/Text/Plate")!.Entity.GetComponent<RoundedRectangle>()!;
        // One assertion over the three flags joined with "or": it passes only when text, icon and
        // plate are all off. This makes the later checks prove that the press turned them on.
        Assert.False(text.Enabled || icon.Enabled || plate.Enabled); // title: no count yet

        // The first press on the title starts play: the count, its ball and its plate show together.
        game.Press(new System.Numerics.Vector2(game.World.Input.ScreenWidth / 2f, game.World.Input.ScreenHeight * 0.6f));
        Assert.Equal(GameState.PLAYING, CoreGame.Manager.CurrentState);
        Assert.True(text.IsActiveAndEnabled, "the count is hidden");
        Assert.True(icon.IsActiveAndEnabled, "the count shows without its ball");
        Assert.True(plate.IsActiveAndEnabled, "the count shows without its plate");
        var b = text.Bounds;
        // Only the right edge is checked, the side that would be left uncovered if the plate still
        // had the size of a shorter or empty text.
        Assert.True(plate.Transform.LocalPosition.X + plate.Width / 2 >= b.X + b.Width, "the plate is narrower than the count");
    }

    [Theory]
    [InlineData(10040)]
    [InlineData(999999)]
    public void ALongScoreStaysClearOfTheShardCounterOnTheWinScreen(int points)
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        // Play comes first so that the score is assigned in the state where it is earned; the
        // switch to WIN then brings in the shard counter it has to stay clear of.
        CoreGame.Manager.CurrentState = GameState.PLAYING;
        CoreGame.Manager.CurrentLevelManager!.Score = points;
        CoreGame.Manager.CurrentState = GameState.WIN;
        game.Frames(2);

        var ui = game.Named("UI").Transform;
        var text = ui.Find("Score/Text")!.Entity.GetComponent<TextLabel>()!;
        Assert.Equal(Utils.Decimal(points), text.Text);
        // Staying clear of the gem by shrinking the text to nothing would satisfy the last
        // assertion, so the font size gets a lower limit as well.
        Assert.True(text.FontSize > 0.6f, $"the score shrank to {text.FontSize} units");
        var plate = ui.Find("Score/Text/Plate")!.Entity.GetComponent<RoundedRectangle>()!;
        var plateRight = plate.Transform.Position.X + plate.Width / 2f;
        var gem = game.World.FindByName("ShardCounter")!.Transform.Find("Gem")!.Entity;
        Assert.True(gem.ActiveInHierarchy, "the shard counter is not shown");
        var gemLeft = gem.Transform.Position.X - gem.GetComponent<Disc>()!.Radius;
        Assert.True(plateRight < gemLeft, $"the score's plate reaches {plateRight:0.00}, the shard gem starts at {gemLeft:0.00}");
    }

    [Theory]
    [InlineData(720, 1280, 120)]
    [InlineData(540, 1170, 120)] // 19.5:9
    [InlineData(600, 1280, 4560)]
    [InlineData(540, 1170, 999999)]
    public void InANarrowWindowTheScoreKeepsItsSizeWhilePlayingAndStaysInsideTheWindow(int width, int height, int points)
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        // The size changes after the boot, so the HUD has to adapt to a new window shape and
        // cannot rely on its starting layout.
        game.World.Input.ScreenWidth = width;
        game.World.Input.ScreenHeight = height;
        ThrowLoopTests.ThrowAtMatch(game);
        CoreGame.Manager.CurrentLevelManager!.Score = points;
        game.Frames(2);

        var ui = game.Named("UI").Transform;
        var text = ui.Find("Score/Text")!.Entity.GetComponent<TextLabel>()!;
        var plate = ui.Find("Score/Text/Plate")!.Entity.GetComponent<RoundedRectangle>()!;
        var cam = Camera.UI(game.World)!;
        // OrthographicSize is half the visible height, and times the aspect it gives half the
        // width. At 540x1170 the aspect is about 0.46, so a half height of 10 would leave about
        // 4.6 on either side. The comparison below takes x = 0 as the window's middle.
        var halfWindow = cam.OrthographicSize * cam.Aspect;
        Assert.True(plate.Transform.Position.X + plate.Width / 2f < halfWindow, "the score's plate runs past the window's edge");
        // The rows with 120 and 4560 points must keep the full size to two decimals; 999999 may
        // shrink to fit the window.
        if (points < 10000) Assert.Equal(1.6f, text.FontSize, 2); // nothing beside it while playing: no need to shrink

        CoreGame.Manager.CurrentState = GameState.WIN; // the shard counter comes in beside it
        game.Frames(2);
        var gem = game.World.FindByName("ShardCounter")!.Transform.Find("Gem")!.Entity;
        var gemLeft = gem.Transform.Position.X - gem.GetComponent<Disc>()!.Radius;
        Assert.True(plate.Transform.Position.X + plate.Width / 2f < gemLeft, "on the win screen the score's plate reaches the shard gem");
    }

    [Theory]
    [InlineData(999, 10)]
    [InlineData(99999, 123456)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void ALongCoinOrShardCountStaysBesideItsIconInsteadOfRunningUnderIt(int coins, int shards)
    {
        var store = HudGame.ConsentGiven();
        // The counts go into the store before the boot, so the scene starts with them.
        // int.MaxValue is the longest number a stored int can give.
        store.SetInt("Coins", coins);
        store.SetInt("Shards", shards);
        using var game = HudGame.Boot(store);
        CoreGame.Manager.CurrentState = GameState.PLAYING;
        CoreGame.Manager.CurrentState = GameState.WIN; // the shard counter shows beside the coins
        game.Frames(2);

        foreach (var (counter, icon) in new[] { ("CoinCounter", "Coin"), ("ShardCounter", "Gem") })
        {
            var t = game.World.FindByName(counter)!.Transform;
            var text = t.Find("Value")!.Entity.GetComponent<TextLabel>()!;
            Assert.Equal(Utils.Decimal(counter == "CoinCounter" ? coins : shards), text.Text);
            var disc = t.Find(icon)!.Entity.GetComponent<Disc>()!;
            var iconRight = t.Find(icon)!.Position.X + disc.Radius;
            // The text's position is taken as its right edge, so a longer number grows leftwards,
            // towards the icon. Its left edge is the position minus the measured width.
            var textLeft = text.Transform.Position.X - text.Size.X;
            Assert.True(textLeft > iconRight, $"{counter}: the number starts at {textLeft:0.00}, under its icon (to {iconRight:0.00})");
            // Applies to 999 and 10 only; the longer counts may use a smaller font to stay beside
            // the icon.
            if (text.Text.Length <= 3) Assert.Equal(0.75f, text.FontSize, 2); // short numbers keep their size
        }
    }

    /// <summary>
    /// White scenery is the worst case for white text, since a translucent plate lets the most
    /// light through there. A black plate at half opacity, for example, would blend to 0.5, a
    /// luminance of about 0.214 and a contrast of about 4:1.
    /// </summary>
    [Fact]
    public void WhiteOnThePlateOverPureWhiteStillHasAContrastAboveThreeToOne()
    {
        var plate = LabelBacking.PlateColor;
        // The plate over the lightest possible scenery, then the contrast of white text on the result.
        float Over(float c) => c * plate.A + 1f * (1f - plate.A);
        var background = Luminance(Over(plate.R), Over(plate.G), Over(plate.B));
        // White has a luminance of 1, which makes the numerator 1.05. To pass 3:1 the blended
        // background must therefore stay below a luminance of 0.30.
        var contrast = (1f + 0.05f) / (background + 0.05f);
        Assert.True(contrast > 3f, $"contrast {contrast:0.00}:1");
    }

    /// <summary>
    /// The weights add up to 1, so pure white gives exactly 1. They hold for linear light only,
    /// hence the conversion of each channel before weighting.
    /// </summary>
    private static float Luminance(float r, float g, float b) => 0.2126f * Linear(r) + 0.7152f * Linear(g) + 0.0722f * Linear(b);

    /// <summary>
    /// Turns an sRGB channel from 0 to 1 into linear light: a straight line near black, a power
    /// curve above it. 0.5 becomes about 0.214, so averaging the raw values would overrate the
    /// brightness.
    /// </summary>
    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
}
