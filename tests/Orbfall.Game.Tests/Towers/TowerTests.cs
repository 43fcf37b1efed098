/*
 * Tests the Tower component as TowerWorld.Build raises it, with real bubble entities, materials,
 * groups and frames, where the layout tests check placements alone. Build normally runs frames
 * until the tower reports itself spawned; tests that watch the spawn or the drop pass
 * waitForSpawn: false and advance time themselves. Two kinds of state are told apart throughout:
 * what a bubble counts as in play, and whether its entity still exists. The last test uses the
 * whole main scene, because it needs the pool that is filled between levels.
 */
using System.Numerics;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Towers;

namespace Orbfall.Game.Tests.Towers;

/// <summary>The tower built from pictures with the real templates: shells, materials, spawn, rotation and its queries.</summary>
public class TowerTests
{
    /// <summary>
    /// Uses the local position, so the turning of the tower does not enter into it.
    /// </summary>
    private static float Radius(Bubble b) => new Vector2(b.Transform.LocalPosition.X, b.Transform.LocalPosition.Z).Length();

    [Theory]
    [InlineData(TowerType.CYLINDER, 520, 455)]
    [InlineData(TowerType.SQUARE, 572, 468)]
    public void ReferencePictureBuildsTwoShellsOfBubblesThatShareOneMaterialPerColour(TowerType type, int outer, int inner)
    {
        using var w = new TowerWorld();
        var tower = w.Build(TowerFixtures.LevelOf(TowerFixtures.Coded(40, 26), type));

        Assert.Equal(outer + inner, tower.Bubbles.Count);
        // Cylinder names leave out the shell, so its bubbles are told apart by radius. On a square
        // the radius changes along a side, but the names begin with the shell.
        if (type == TowerType.CYLINDER)
        {
            Assert.Equal(outer, tower.Bubbles.Count(b => MathF.Abs(Radius(b) - 8f) < 1e-3f));
            Assert.Equal(inner, tower.Bubbles.Count(b => MathF.Abs(Radius(b) - 7f) < 1e-3f));
        }
        else
        {
            Assert.Equal(outer, tower.Bubbles.Count(b => b.Name.StartsWith("bubble_0:", StringComparison.Ordinal)));
            Assert.Equal(inner, tower.Bubbles.Count(b => b.Name.StartsWith("bubble_1:", StringComparison.Ordinal)));
        }
        // Every pixel of the coded picture is its own colour: one material per colour, shared by key.
        var materials = tower.Bubbles.Select(b => b.Mat).Distinct().ToList();
        Assert.All(tower.Bubbles, b => Assert.Same(tower.GetPremadeMaterialFromColor(b.BubbleColor), b.Mat));
        Assert.True(materials.Count <= 40 * 26);
        Assert.DoesNotContain(w.Game.Log.Lines, l => l.Contains("no material", StringComparison.Ordinal));
    }

    [Fact]
    public void RowsAboveTheLastWholeBandBuildNothingButStillGetMaterials()
    {
        var spare = new Color(0.1f, 0.9f, 0.1f);
        // 30 rows are two bands of 13 and four spare rows, 26-29, and only those hold the spare
        // colour.
        var level = TowerWorld.Cylinder(40, 30, TowerFixtures.Red, (_, y) => y >= 26 ? spare : null);
        using var w = new TowerWorld();
        var tower = w.Build(level);

        Assert.Equal(975, tower.Bubbles.Count);
        Assert.DoesNotContain(tower.Bubbles, b => b.BubbleColor == spare);
        // The returned material is of no interest here: the lookup is made for the "no material"
        // line it must not leave in the log.
        tower.GetPremadeMaterialFromColor(spare);
        Assert.DoesNotContain(w.Game.Log.Lines, l => l.Contains("no material", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1f, "bubble_0:0", -8f, 0f, 0f)]
    [InlineData(1f, "bubble_10:0", 0f, 0f, 8f)]
    [InlineData(0.25f, "bubble_0:0", 0f, 0f, 8f)]  // a quarter turn: left turns to forward
    [InlineData(0.25f, "bubble_10:0", 8f, 0f, 0f)]
    public void NamedBubblesStandWhereTheStartRotationTurnsThem(float startTurns, string name, float x, float y, float z)
    {
        // One band gives one shell, which Named needs because it accepts only a single match. The
        // tower's own speed stays 0, so that only the start rotation moves the bubbles.
        var level = TowerFixtures.Plain(40, 13);
        level.Settings.TowerRotationSpeed = startTurns;
        using var w = new TowerWorld();
        w.Build(level);
        var p = w.Named(name).Transform.Position;
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
        Assert.Equal(z, p.Z, 3);
    }

    [Fact]
    public void TheTowerTurnsByItsSpeedInTurnsPerSecond()
    {
        // Two different settings: the level's 0.25 is the angle the tower starts at, and the 0.1
        // passed to Build is its speed. In 10 s it makes 0.1 · 10 = 1 whole turn, so the counter
        // grows by 1 while the yaw comes back to where it was.
        var level = TowerFixtures.Plain(20, 13);
        level.Settings.TowerRotationSpeed = 0.25f;
        using var w = new TowerWorld();
        var tower = w.Build(level, rotationSpeed: 0.1f);
        var start = tower.TowerRotation;
        var yaw = tower.Transform.LocalEulerAngles.Y;
        w.Game.Advance(10f);

        Assert.Equal(start + 1f, tower.TowerRotation, 2);
        Assert.Equal(yaw, tower.Transform.LocalEulerAngles.Y, 0);
    }

    [Fact]
    public void SpawnWaitsForEveryFirstFrameAndRegistersGroupsFromRestingPlacesWhileTheDropRuns()
    {
        // Four horizontal bands of two colours: four groups, which the drop must not merge.
        var level = TowerWorld.Cylinder(20, 13, TowerFixtures.Red, (_, y) => (y / 4) % 2 == 1 ? TowerFixtures.Blue : null);
        using var w = new TowerWorld();
        var tower = w.Build(level, intro: true, waitForSpawn: false);
        var built = w.Game.Time;

        Assert.True(w.Game.RunUntil(() => w.Spawned > 0, 2f));
        Assert.InRange(w.Game.Time - built, 0.05f, 0.2f);
        Assert.Equal(1, w.Spawned);
        Assert.Equal(0, tower.ExpectedNumberOfCubesToSpawn);
        // The drawn spheres are still high up, the colliders are home.
        Assert.Contains(tower.Bubbles, b => b.Renderer!.Transform.Position.Y > 5f);
        // Groups are found from the bubbles' own transforms, which rest in rows 0 to 12 from the
        // start; only the renderer's transform takes part in the drop.
        Assert.All(tower.Bubbles, b => Assert.InRange(b.Transform.Position.Y, 0f, 12f));
        Assert.Equal(4, tower.Groups.Count);
        Assert.Equal(tower.Bubbles.Count, tower.Groups.Sum(g => g.Count));

        // The last of the 260 bubbles starts after 0.5 + 0.15 · 259 / 33, about 1.68 s, and drops
        // for 1.2 s, so all are home after 2.9 s.
        w.Game.Advance(3f);
        Assert.All(tower.Bubbles, b => Assert.Equal(b.Transform.Position, b.Renderer!.Transform.Position));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StandingBubblesAreDrawnAsShapesKeptApartOnceTheyRestAndAFallingOneNoLonger(bool intro)
    {
        using var w = new TowerWorld();
        var tower = w.Build(TowerWorld.Cylinder(20, 13, TowerFixtures.Red), intro: intro, waitForSpawn: false);
        w.Game.Frame();
        // Dropping bubbles pass through each other: the window must draw them with their exact depth.
        if (intro) Assert.All(tower.Bubbles, b => Assert.False(b.Renderer!.NeverOverlaps));

        // The last bubble of the drop starts at most about 2 s in and takes 1.2 s.
        w.Game.Advance(4f);
        Assert.All(tower.Bubbles, b => Assert.True(b.Renderer!.NeverOverlaps));
        var falling = w.Named("bubble_3:0");
        falling.Fall();
        // No frame has run since Fall, so the flag must be cleared by the call itself.
        Assert.False(falling.Renderer!.NeverOverlaps);
        Assert.Equal(tower.Bubbles.Count - 1, tower.Bubbles.Count(b => b.Renderer!.NeverOverlaps));
    }

    [Fact]
    public void APictureLowerThanOneBandGivesAnEmptyTowerThatIsSpawnedAndComplete()
    {
        using var w = new TowerWorld();
        // Build waits for the spawn signal, so this line also proves that a tower with no bubbles
        // still sends it.
        var tower = w.Build(TowerFixtures.Plain(20, 12));
        Assert.Empty(tower.Bubbles);
        Assert.True(tower.IsComplete);
        Assert.Empty(tower.AvailableColors);
        Assert.Null(tower.GetRandomBubbleReachableByPlayer());
        Assert.Throws<InvalidOperationException>(() => tower.HighestBrick());
    }

    [Fact]
    public void AvailableColoursAndCompletionIgnoreExplodedAndFallenBubblesStillOnScreen()
    {
        // Rows 0-6 are red and rows 7-12 blue.
        var level = TowerWorld.Cylinder(20, 13, TowerFixtures.Red, (_, y) => y >= 7 ? TowerFixtures.Blue : null);
        using var w = new TowerWorld();
        var tower = w.Build(level);
        Assert.Equal([TowerFixtures.Red, TowerFixtures.Blue], tower.AvailableColors);
        Assert.Equal(12f, tower.HighestBrick().Transform.Position.Y, 3);

        // The blue bubbles must stop counting as soon as their explosion is ordered, since no
        // frame runs before the next check.
        foreach (var b in tower.Bubbles.Where(b => b.BubbleColor == TowerFixtures.Blue)) b.ProgramExplosion(5f);
        Assert.Equal([TowerFixtures.Red], tower.AvailableColors);
        Assert.False(tower.IsComplete);

        tower.DestroyTower();
        Assert.Empty(tower.AvailableColors);
        Assert.True(tower.IsComplete);
        // Some bubbles still exist as entities, which shows that completion goes by their state in
        // play and not by their removal.
        Assert.Contains(tower.Bubbles, b => !b.IsDestroyed);
    }

    [Fact]
    public void TheReachabilityProbeMostlyMeetsABubbleOfAStandingTower()
    {
        using var w = new TowerWorld();
        var tower = w.Build(TowerFixtures.LevelOf(TowerFixtures.Coded(40, 26)), rotationSpeed: 0.05f);
        var hits = 0;
        for (var i = 0; i < 40; i++)
        {
            // A ray can slip between the spheres and reach the ground: then there is no bubble.
            var b = tower.GetRandomBubbleReachableByPlayer();
            if (b != null)
            {
                Assert.Contains(b, tower.Bubbles);
                hits++;
            }
            // A frame between probes lets the tower turn a little, so the rays do not all meet it
            // at the same angle.
            w.Game.Frame();
        }
        Assert.True(hits >= 30, $"only {hits} of 40 probes met a bubble");
    }

    [Fact]
    public void TheNextTowerTakesTheBubblesBuiltAheadAndStandsAsAFreshlyBuiltOne()
    {
        using var game = TowerGame.Start(3);
        var first = TowerGame.TowerOf(game)!;
        // Entity ids serve as a record of build order here. Bubbles made for a tower have higher
        // ids than the tower entity, and bubbles built ahead and taken from the pool have lower
        // ones.
        var pool = game.World.Pool(Templates.BubbleTemplate.Create);
        // The first tower of the run is built fresh; while the player aims, the next one's bubbles are built ahead.
        Assert.All(first.Bubbles, b => Assert.True(b.Entity.Id > first.Entity.Id));
        Assert.True(game.RunUntil(() => pool.IdleCount >= first.Bubbles.Count, 10f), "the bubbles were not built ahead");
        // The picture is taken before the next level is loaded, while the first tower still stands
        // whole.
        var fresh = Picture(first);

        Orbfall.Game.Core.GameManager.Instance!.LoadLevel();
        // The old tower may still be the current one for a while, so the wait asks for a different
        // tower that already has its groups.
        Assert.True(game.RunUntil(() => TowerGame.TowerOf(game) is { } t && t != first && t.Groups.Count > 0, 5f), "the next tower did not spawn");
        var second = TowerGame.TowerOf(game)!;
        Assert.All(second.Bubbles, b => Assert.True(b.Entity.Id < second.Entity.Id, $"{b.Name} was built at the start"));
        var taken = Picture(second);
        Assert.Equal(fresh.Bubbles, taken.Bubbles);
        Assert.Equal(fresh.Groups, taken.Groups);
        // Bubbles from the pool must come back fully switched on; one left inactive or without its
        // collider would match the picture and still not be playable.
        Assert.All(second.Bubbles, b => Assert.True(b.IsInPlay && b.Entity.ActiveInHierarchy && b.Collider!.Enabled));
    }

    /// <summary>Each bubble's name, place on the tower, colour and neighbour count, and the sizes of the colour groups.</summary>
    private static (List<string> Bubbles, List<int> Groups) Picture(Tower tower) =>
        (tower.Bubbles.Select(b => $"{b.Name} {b.Transform.LocalPosition} {b.BubbleColor} {b.AdjacentTiles.Count}").ToList(),
         tower.Groups.Select(g => g.Count).OrderBy(n => n).ToList());
}
