/*
 * Checks the ring of shield plates around a tower: how a 5 by 5 picture becomes plates, where they
 * stand, and what happens when they are hit or the level is won. Tests of real levels boot a level
 * that has a shield, while the others take the level 0 scene from Scene(), give its builder
 * pictures of their own and call GenerateShield. The builder lists its plates ring by ring, which
 * lets tests pick one by index. Plates grow in over time, so tests that hit them or measure their
 * size advance the game first.
 */
using System.Numerics;
using Orbfall.Game.Presentation;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Bonus;
using Orbfall.Game.Core;
using Orbfall.Game.Tests.Level;
using Orbfall.Game.Towers;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Bonus;

public sealed class ShieldTests
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Green = new(0f, 1f, 0f);
    private static readonly Color Yellow = new(1f, 1f, 0f);
    /// <summary>
    /// Black with full alpha: the red and green channels decide about a plate, so an opaque cell
    /// without either stays empty.
    /// </summary>
    private static readonly Color None = new(0f, 0f, 0f, 1f);

    /// <summary>The main scene on level 0 (no shield), with the scene's own builder emptied and stopped.</summary>
    private static (HeadlessGame Game, ShieldBuilder Builder) Scene()
    {
        var game = LevelGame.Boot(0);
        LevelGame.WaitForBall(game);
        var builder = game.World.FindObjectOfType<ShieldBuilder>()!;
        // Without spin and with the rotation reset, plate positions depend only on the picture and
        // the builder's scale, so they can be compared with computed values.
        builder.SpinSpeed = 0f;
        builder.Transform.LocalRotation = Quaternion.Identity;
        // The caller takes over the game and must dispose it, which the tests do with a
        // discard-style using variable.
        return (game, builder);
    }

    /// <summary>
    /// In a picture x is the plate's place around the ring and y is the ring, counted from the
    /// bottom up.
    /// </summary>
    private static LevelImage Picture(Func<int, int, Color> cell) => LevelImage.Create(5, 5, cell);

    private static List<ShieldPart> Plates(HeadlessGame game) => game.World.FindObjectsOfType<ShieldPart>();

    [Fact]
    public void ALevelWithAShieldPatternGetsItsSpinningRingOfPlates()
    {
        // Level index 7 asks for pattern 0 at 30 degrees per second: column 0 full, column 2 in rows 0 to 3.
        using var game = LevelGame.Boot(7);
        LevelGame.WaitForBall(game);

        var level = LevelGame.Level;
        var builder = game.World.FindObjectOfType<ShieldBuilder>()!;
        Assert.True(level.Tower!.HasShield);
        Assert.Equal(30f, builder.SpinSpeed);
        var plates = Plates(game);
        // Five plates from the full column and four from the one that stops at row 3.
        Assert.Equal(9, plates.Count);
        Assert.All(plates, p => Assert.Equal("Shield", p.Tag));
        Assert.All(plates, p => Assert.Equal("Shield", p.Body!.Tag));

        var before = builder.Transform.EulerAngles.Y;
        game.Advance(1f);
        // Adding 360 before the remainder keeps a turn through zero positive: from 350 to 20
        // degrees gives (20 - 350 + 360) % 360 = 30.
        var turned = (builder.Transform.EulerAngles.Y - before + 360f) % 360f;
        Assert.InRange(turned, 29f, 31f);

        // Grown to full size by their appear animation.
        Assert.All(plates, p => Assert.Equal(Templates.ShieldTemplate.PlateSize.X, p.Body!.Transform.LocalScale.X, 3));
    }

    [Fact]
    public void TheRingWidensToClearAWideTowerAndItsRingsStayAsFarApart()
    {
        // Level index 11 is a wide tower with pattern 1 (metal and glass plates).
        using var game = LevelGame.Boot(11);
        LevelGame.WaitForBall(game);
        var tower = LevelGame.Level.Tower!;
        var builder = game.World.FindObjectOfType<ShieldBuilder>()!;
        var radius = tower.OuterRadius();
        // Guards the test's own premise: if the normal ring already cleared this tower, the
        // distance checks below would pass without any widening.
        Assert.True(radius + builder.fitMargin > Templates.ShieldTemplate.BuilderScale * builder.distance, "the tower should be wide enough to need a wider ring");

        Assert.Contains(builder.Parts, p => p is BreakableShieldPart);
        Assert.Contains(builder.Parts, p => p is not BreakableShieldPart);
        var pivot = builder.Transform.Position;
        foreach (var p in builder.Parts)
        {
            var d = p.Transform.Position - pivot;
            // Only the horizontal distance counts, since the rings differ in height; the small
            // allowance absorbs rounding.
            Assert.True(new Vector2(d.X, d.Z).Length() >= radius + builder.fitMargin - 1e-3f);
        }
        // The plates keep their size in the world, once grown.
        game.Advance(1f);
        Assert.All(builder.Parts, p => Assert.Equal(Templates.ShieldTemplate.PlateSize.X * Templates.ShieldTemplate.BuilderScale, p.Body!.Transform.LossyScale.X, 2));
        // Rounding merges the plates of one ring into a single height, so the first two entries
        // are neighbouring rings. Their gap must be the normal one, which would fail if the ring
        // were widened by scaling the whole builder.
        var heights = builder.Parts.Select(p => MathF.Round(p.Transform.Position.Y - pivot.Y, 3)).Distinct().Order().ToList();
        Assert.Equal(Templates.ShieldTemplate.BuilderScale * Templates.ShieldTemplate.RingSpacing, heights[1] - heights[0], 2);
    }

    /// <summary>
    /// With five pictures, 7 wraps to 7 - 5 = 2 and -3 to -3 + 5 = 2. The negative case matters
    /// because the C# remainder of -3 by 5 is -3, which is no valid index.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(2, 2)]
    [InlineData(-3, 2)]
    public void APatternNumberWrapsAroundThePictures(int patternId, int expectedPicture)
    {
        var (game, builder) = Scene();
        using var _ = game;
        // Five pictures whose picture k has k + 1 red cells in ring 0.
        builder._patterns = Enumerable.Range(0, 5).Select(k => Picture((x, y) => y == 0 && x <= k ? Red : None)).ToList();

        builder.GenerateShield(patternId);

        // Picture 2 has red in columns 0 to 2, so the plate count of 3 reveals which picture was
        // used.
        Assert.Equal(expectedPicture + 1, Plates(game).Count);
    }

    [Fact]
    public void AnEmptyPictureMakesNoPlatesButStillSweepsFiveSpawnSounds()
    {
        var (game, builder) = Scene();
        using var _ = game;
        builder._patterns = [Picture((_, _) => None)];
        // Counted beforehand because the booted scene may already have chimed; only the difference
        // belongs to this shield.
        var chimes = game.World.Audio.Plays.CountOf(SoundNames.Chime);

        builder.GenerateShield(0);
        game.Advance(0.5f);

        Assert.Empty(Plates(game));
        Assert.Equal(5, game.World.Audio.Plays.CountOf(SoundNames.Chime) - chimes);
    }

    [Fact]
    public void RedMakesAMetalPlateGreenAGlassOneAndBothTogetherAMetalOne()
    {
        var (game, builder) = Scene();
        using var _ = game;
        // Yellow carries both red and green, so the third cell shows which wins: red, giving a
        // metal plate.
        builder._patterns = [Picture((x, y) => y != 0 ? None : x switch { 0 => Red, 1 => Green, 2 => Yellow, _ => None })];

        builder.GenerateShield(0);

        var parts = builder.Parts;
        Assert.Equal(3, parts.Count);
        Assert.IsNotType<BreakableShieldPart>(parts[0]);
        Assert.IsType<BreakableShieldPart>(parts[1]);
        Assert.IsNotType<BreakableShieldPart>(parts[2]);
    }

    [Fact]
    public void RingZeroStandsSeventyTwoDegreesApartFromMinusOnePointTwoPiAndRingOneIsOffsetByHalf()
    {
        var (game, builder) = Scene();
        using var _ = game;
        // At scale 1 the builder's distance and yDistance can be compared with world positions
        // without a factor.
        builder.Transform.LocalScale = Vector3.One;
        builder._patterns = [Picture((_, y) => y <= 1 ? Red : None)];

        builder.GenerateShield(0);

        var pivot = builder.Transform.Position;
        var parts = builder.Parts;
        Assert.Equal(10, parts.Count);
        for (var i = 0; i < 10; i++)
        {
            int row = i / 5, col = i % 5;
            // For i = 7 this gives row 1, column 2: 0.8 pi + 0.2 pi - 1.2 pi = -0.2 pi, so the
            // plate stands at about 0.59 of the radius in x and 0.81 in z.
            var theta = 2f * MathF.PI * col / 5f + (row == 1 ? MathF.PI / 5f : 0f) - 1.2f * MathF.PI;
            var expected = new Vector3(-MathF.Sin(theta) * builder.distance, row * builder.yDistance, MathF.Cos(theta) * builder.distance);
            var p = parts[i].Transform.Position - pivot;
            Assert.Equal(expected.X, p.X, 3);
            Assert.Equal(expected.Y, p.Y, 3);
            Assert.Equal(expected.Z, p.Z, 3);
            // Each plate faces outward.
            var outward = Vector3.Normalize(new Vector3(p.X, 0f, p.Z));
            // A dot product above 0.999 allows the plate to be turned by at most about 2.6 degrees
            // from straight outward.
            Assert.True(Vector3.Dot(parts[i].Transform.Forward, outward) > 0.999f);
        }
        // Ring 0 starts at theta = -1.2 pi: the point (-sin(0.2 pi), 0, -cos(0.2 pi)) times the radius.
        var first = parts[0].Transform.Position - pivot;
        Assert.Equal(-MathF.Sin(0.2f * MathF.PI) * builder.distance, first.X, 3);
        Assert.Equal(-MathF.Cos(0.2f * MathF.PI) * builder.distance, first.Z, 3);
    }

    [Fact]
    public void ABuilderOfScaleTwoPlacesItsPlatesAtTwiceTheRadiusAndSpacing()
    {
        var (game, builder) = Scene();
        using var _ = game;
        builder.Transform.LocalScale = new Vector3(2f);
        builder._patterns = [Picture((x, y) => x == 0 && y <= 1 ? Red : None)];

        builder.GenerateShield(0);

        // Building must leave the scale as it was set. With a single column filled, the two parts
        // are rings 0 and 1, so their height difference is one spacing, doubled.
        Assert.Equal(new Vector3(2f), builder.Transform.LocalScale);
        var pivot = builder.Transform.Position;
        var low = builder.Parts[0].Transform.Position - pivot;
        var high = builder.Parts[1].Transform.Position - pivot;
        Assert.Equal(2f * builder.distance, new Vector2(low.X, low.Z).Length(), 3);
        Assert.Equal(2f * builder.distance, new Vector2(high.X, high.Z).Length(), 3);
        Assert.Equal(2f * builder.yDistance, high.Y - low.Y, 3);
    }

    [Fact]
    public void APlainPlateHitIsAMissAndAGlassPlateHitShattersWithoutOne()
    {
        var (game, builder) = Scene();
        using var _ = game;
        builder._patterns = [Picture((x, y) => y != 0 ? None : x == 0 ? Red : x == 1 ? Green : None)];
        builder.GenerateShield(0);
        game.Advance(0.5f);
        var misses = 0;
        Action onMiss = () => misses++;
        // Counts misses through the game's own event, so the metal hit must raise it to 1 and the
        // glass hit must leave it there.
        CoreMiss.AddListener(onMiss);
        var plays = game.World.Audio.Plays;

        var metal = builder.Parts[0];
        var rest = metal.Transform.Position;
        metal.OnHit();
        Assert.Equal(1, misses);
        Assert.Equal(1, plays.CountOf(SoundNames.MetalHit));
        game.Advance(0.2f);
        Assert.True(Vector3.Distance(rest, metal.Transform.Position) < 1e-3f, "the jolt returns the plate to rest");

        var glass = (BreakableShieldPart)builder.Parts[1];
        // ToList copies the heights now; a lazy query would be read only after the hit and would
        // compare the moved fragments with themselves.
        var start = glass.shatteredPiece!.Transform.Children.Select(f => f.Position.Y).ToList();
        glass.OnHit();
        Assert.Equal(1, misses);
        Assert.True(glass.IsShattered);
        // Shattering takes the plate out of the ring and swaps the full piece for the broken one.
        Assert.Null(glass.Transform.Parent);
        Assert.False(glass.fullPiece!.ActiveSelf);
        Assert.True(glass.shatteredPiece!.ActiveSelf);
        Assert.Equal(1, plays.CountOf(SoundNames.Glass));
        game.Advance(0.3f);
        // The fragments are thrown upward, then shrink away and are gone.
        var pieces = glass.shatteredPiece.Transform.Children;
        for (var i = 0; i < pieces.Count; i++) Assert.True(pieces[i].Position.Y > start[i], "fragment " + i + " was not thrown up");
        game.Advance(3f);
        Assert.True(glass.shatteredPiece.IsDestroyed);
    }

    [Fact]
    public void AThrownBallBouncesOffAMetalPlateAsAMiss()
    {
        using var game = LevelGame.Boot(7);
        LevelGame.WaitForBall(game);
        var builder = game.World.FindObjectOfType<ShieldBuilder>()!;
        // The ring must stand still, or the plate would move away from the point aimed at while
        // the ball is in flight.
        builder.SpinSpeed = 0f;
        game.Advance(0.5f);
        var level = LevelGame.Level;
        // Raised to 4 so that the miss becomes visible as a fall back to 1.
        level.Multiplier = 4;
        var camera = Camera.Main(game.World)!;
        // The plate nearest the camera stands in front of the tower.
        var plate = builder.Parts.OrderBy(p => Vector3.Distance(p.Transform.Position, camera.Transform.Position)).First();

        LevelGame.ThrowAt(game, plate.Body!.Transform.Position);
        game.Advance(1f);

        Assert.Equal(1, level.Multiplier);
        // At least one, because the ball may strike metal again after its first bounce.
        Assert.True(game.World.Audio.Plays.CountOf(SoundNames.MetalHit) >= 1);
    }

    [Fact]
    public void AThrownBallShattersAGlassPlateWithoutAMiss()
    {
        var (game, builder) = Scene();
        using var _ = game;
        // Column 0 stands in front of the tower, on the thrower's side.
        builder._patterns = [Picture((x, y) => x == 0 ? Green : None)];
        builder.GenerateShield(0);
        game.Advance(0.6f);
        // Only column 0 is filled, so index 2 is the plate of ring 2, the middle one of five.
        var glass = (BreakableShieldPart)builder.Parts[2];
        var misses = 0;
        Action onMiss = () => misses++;
        CoreMiss.AddListener(onMiss);

        LevelGame.ThrowAt(game, glass.Body!.Transform.Position);

        Assert.True(game.RunUntil(() => glass.IsShattered, 1f), "the ball did not reach the glass");
        Assert.Equal(0, misses);
        Assert.Equal(0, game.World.Audio.Plays.CountOf(SoundNames.MetalHit));
    }

    [Fact]
    public void EveryPlateFallsAwayOnAWin()
    {
        using var game = LevelGame.Boot(7);
        LevelGame.WaitForBall(game);
        var builder = game.World.FindObjectOfType<ShieldBuilder>()!;
        // The bodies are collected before the win, since it detaches them from their plates and
        // they could not be checked for it otherwise.
        var bodies = builder.Parts.Select(p => p.Body!).ToList();

        LevelGame.Level.DestroyAllShields();
        game.Advance(0.5f);

        Assert.All(bodies, b => Assert.Null(b.Transform.Parent));
        // At 0.5 s the bodies still exist but have begun to shrink; by 1.7 s they must be gone.
        Assert.All(bodies, b => Assert.True(b.Transform.LocalScale.X < Templates.ShieldTemplate.PlateSize.X));
        game.Advance(1.2f);
        Assert.All(bodies, b => Assert.True(b.IsDestroyed));
    }

    /// <summary>
    /// Looked up anew at each use, so it belongs to the game running at that moment and may be read
    /// only after a boot.
    /// </summary>
    private static Orbfall.Engine.Events.GameEvent CoreMiss => GameManager.Instance!.OnMiss;
}
