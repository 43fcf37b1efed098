/*
 * Builds small totems in a bare world and checks where the cubes stand, which colour each takes,
 * and in what order they appear. The Totem helper fills in a TotemBuilder and runs one frame,
 * after which the cubes list can be read. That list goes layer by layer, 40 cubes each, four sides
 * of ten, whatever the building order; GetCube instead looks a cube up by its building step. The
 * last test reads the blueprint and colour map the game ships with and checks that they cover all
 * 20 layers.
 */
using System.Numerics;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Build;
using Orbfall.Game.Templates;
using Orbfall.Game.Towers;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Build;

public sealed class TotemTests
{
    private static readonly Material Dark = new(new Color(0f, 0f, 0f), "Dark");
    private static readonly Material Light = new(new Color(1f, 1f, 1f), "Light");

    /// <summary>A world holding one totem of <paramref name="layers"/> layers, started.</summary>
    private static (HeadlessGame Game, TotemBuilder Totem) Totem(int layers = 3, string? order = null, LevelData? data = null,
        int progress = 0, Func<int, int, Color>? map = null, List<Material>? palette = null)
    {
        var game = new HeadlessGame();
        var e = game.World.CreateEntity("Totem");
        // The fields are set in the callback and the frame comes afterwards, so the totem starts
        // with its blueprint, palette and map in place. The map is 22 columns wide because the
        // last side begins at column 12 and reads ten.
        var totem = e.AddComponent<TotemBuilder>(t =>
        {
            t._cubeTemplate = TotemCubeTemplate.Create;
            t.levelData = [data ?? new LevelData { ImageData = LevelImage.Create(1, 1, (_, _) => Color.White) }];
            t._materials = palette ?? [Dark, Light];
            t._totemColors = LevelImage.Create(22, layers, map ?? ((x, _) => x % 2 == 0 ? Color.Black : Color.White));
            t.TotemBlueprint = new TotemBlueprint { BuildingOrder = order ?? string.Join(",", Enumerable.Range(0, layers * 40)) };
            t.totemHeight = layers;
            t.BuildProgress = progress;
        });
        game.Frame();
        return (game, totem);
    }

    [Fact]
    public void LayersTurnOneTwistStepEveryTwistStepLayers()
    {
        var data = new LevelData { ImageData = LevelImage.Create(1, 1, (_, _) => Color.White), Settings = new LevelSettings { TwistStep = 3, TwistFactor = 0.05f } };
        var (game, totem) = Totem(layers: 9, data: data);
        using var _ = game;
        for (var i = 0; i < 9; i++)
        {
            var first = totem.cubes[40 * i].Transform.LocalPosition;
            var second = totem.cubes[40 * i + 1].Transform.LocalPosition;
            var a = Vector3.Normalize(second - first);
            // The integer division keeps three layers at one angle: layers 0 to 2 at 0 degrees, 3
            // to 5 at 18 and 6 to 8 at 36. The 18 degrees are the TwistFactor of 0.05 of a full
            // turn.
            var theta = (i / 3) * 18f * MathF.PI / 180f;
            Assert.True(Vector3.Distance(new Vector3(-MathF.Cos(theta), 0f, MathF.Sin(theta)), a) < 1e-4f, $"layer {i} runs along {a}");
            Assert.Equal(i * 0.4f, first.Y, 4);
        }
    }

    [Fact]
    public void EachLayerIsASquareRingOfFortyAroundTheAxis()
    {
        var (game, totem) = Totem(layers: 2);
        using var _ = game;
        Assert.Equal(80, totem.cubes.Count);
        var layer = totem.cubes.Take(40).Select(c => c.Transform.LocalPosition).ToList();
        // Forty different places mean that no corner is filled twice by the two sides meeting
        // there.
        Assert.Equal(40, layer.Distinct().Count());
        Assert.Equal(Vector3.Zero, layer.Aggregate(Vector3.Zero, (s, p) => s + p) / 40f, new Vector3Comparer(1e-4f));
        Assert.All(layer, p => Assert.Equal(2f, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)), 4)); // the ring is 10 × 0.4 wide
    }

    [Fact]
    public void TheFortyFirstCubeIsNamedTowerCube40AndStartsLayerOne()
    {
        var (game, totem) = Totem(layers: 2);
        using var _ = game;
        var cube = totem.cubes[40];
        Assert.Equal("TowerCube 40", cube.Name);
        Assert.Equal(totem.cubes[0].Transform.LocalPosition + new Vector3(0f, 0.4f, 0f), cube.Transform.LocalPosition, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void ColourMapPixelsTakeTheNearestPaletteColourAndTheEarlierOnATie()
    {
        var grey = new Color(0.5f, 0.5f, 0.5f);
        // Mid grey lies equally far from black and white, so the order of the palette alone
        // decides. An empty palette gives null.
        Assert.Same(Dark, TotemBuilder.NearestMaterial(grey, [Dark, Light]));
        Assert.Same(Light, TotemBuilder.NearestMaterial(grey, [Light, Dark]));
        Assert.Null(TotemBuilder.NearestMaterial(grey, []));

        // Side s reads the map from column 4s: cube j of side 1 takes column 4 + j.
        var (game, totem) = Totem(layers: 1, map: (x, _) => x == 5 ? new Color(0.9f, 0.9f, 0.8f) : new Color(0.1f, 0.2f, 0.1f));
        using var _ = game;
        // The sides overlap on the map: column 5 is read by cube 5 of side 0 and by cube 1 of side
        // 1, so both turn light, while cube 0 reads column 0 and stays dark.
        Assert.Same(Light, totem.cubes[10 + 1].GetComponent<MeshRenderer>()!.Material);
        Assert.Same(Light, totem.cubes[5].GetComponent<MeshRenderer>()!.Material);
        Assert.Same(Dark, totem.cubes[0].GetComponent<MeshRenderer>()!.Material);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(41, 41)]
    [InlineData(120, 120)]
    [InlineData(500, 120)]
    public void ProgressShowsThatManyCubesInBuildingOrder(int progress, int shown)
    {
        // 41 is one whole layer and the first cube of the next; 500 exceeds the 120 cubes there
        // are, so all are shown and nothing more.
        var (game, totem) = Totem(layers: 3, progress: progress);
        using var _ = game;
        Assert.Equal(shown, totem.cubes.Count(c => c.ActiveSelf));
        Assert.All(totem.cubes.Take(shown), c => Assert.True(c.ActiveSelf));
    }

    [Fact]
    public void ABlueprintBeginning201ShowsTheSecondCubeFirst()
    {
        // The place in the list is the cube and the number is its step: cube 0 comes at step 2,
        // cube 1 at step 0 and cube 2 at step 1. Read the other way round, cube 2 would come
        // first.
        var order = "2,0,1," + string.Join(",", Enumerable.Range(3, 37));
        var (game, totem) = Totem(layers: 1, order: order, progress: 1);
        using var _ = game;
        Assert.Same(totem.cubes[1], totem.GetCube(0));
        Assert.Same(totem.cubes[2], totem.GetCube(1));
        Assert.Same(totem.cubes[0], totem.GetCube(2));
        Assert.Equal([1], totem.cubes.Select((c, i) => (c, i)).Where(p => p.c.ActiveSelf).Select(p => p.i));
        // Forty cubes have steps 0 to 39, so step 40 finds none.
        Assert.Null(totem.GetCube(40));
    }

    [Theory]
    [InlineData("0,1,x,3")]
    [InlineData("0,,1")]
    [InlineData("")]
    [InlineData("0,1.5,2")]
    public void ABlueprintWithABadNumberBuildsNoCube(string order)
    {
        var (game, totem) = Totem(layers: 1, order: order);
        using var _ = game;
        // One bad entry rejects the whole blueprint, even when the others are valid, and the
        // frames below must still run without cubes.
        Assert.Empty(totem.cubes);
        Assert.Null(totem.GetCube(0));
        Assert.Contains(game.Log.Lines, l => l.Contains("is not a whole number", StringComparison.Ordinal));
        game.Frames(3);
    }

    [Fact]
    public void TheShippedBlueprintAndColourMapBuildTheWholeTotem()
    {
        var blueprint = TotemBlueprint.Load(TotemBlueprint.DefaultPath, 800, new Engine.Runtime.Logger());
        var steps = blueprint.BuildingOrder.Split(',').Select(s => int.Parse(s.Trim(), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Sorted steps equal to 0 to 799 prove that each step occurs once, with no gap or
        // duplicate that would leave a cube without its turn.
        Assert.Equal(Enumerable.Range(0, 800), steps.Order());
        var map = LevelImage.FromPng(File.ReadAllBytes(Scenes.BuildScene.TotemColorsPath));
        // The sides need 3 × 4 + 10 = 22 columns, and 800 cubes at 40 a layer need 20 rows.
        Assert.True(map.Width >= 22 && map.Height >= 20);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that differ slightly can still be equal here, and equal values must share a
        /// hash, so a constant is the one simple choice that keeps that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
