/*
 * Tests the parts of the scene around the tower: themes, ground colours, the water's quality
 * switch and the background. Each test makes its own headless game, adds the one component it
 * needs and reads the resulting state. The water tests share a helper that fixes the frame time,
 * so the measured rate follows from the chosen fps and not from the machine.
 */
using Orbfall.Engine.Rendering;
using Orbfall.Game.Presentation;
using Orbfall.Game.Templates;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Towers;

/// <summary>Themes by index, and the water's frame-rate switch.</summary>
public class ThemeTests
{
    /// <summary>
    /// There are six themes, so index 7 lands on 7 - 6 = 1 and index 11 on 11 - 6 = 5, the last
    /// one.
    /// </summary>
    [Theory]
    [InlineData(0, "Theme Meadow")]
    [InlineData(7, "Theme Desert")]
    [InlineData(11, "Theme NightGrove")]
    public void ThemesWrapRoundTheirNumberAndBringTheirSky(int index, string name)
    {
        using var game = new HeadlessGame();
        var controller = game.World.CreateEntity("ThemeController").AddComponent<ThemeController>(t => t._themes = ThemeTemplates.All());
        Assert.Equal(6, controller.ThemeCount);
        controller.LoadTheme(index);

        var theme = controller.CurrentTheme!;
        Assert.Equal(name, theme.Name);
        Assert.Same(controller.Transform, theme.Transform.Parent);
        Assert.NotNull(theme.Base);
        var settings = RenderSettings.For(game.World);
        Assert.Same(theme.Skybox, settings.Sky);
        // LoadTheme must already have brought the ambient light up to date with the new sky: a
        // further UpdateEnvironment may not change the value read here.
        var ambient = settings.AmbientSky;
        settings.UpdateEnvironment();
        Assert.Equal(ambient, settings.AmbientSky);
    }

    [Fact]
    public void EveryThemeHasItsOwnSky()
    {
        using var game = new HeadlessGame();
        var skies = ThemeTemplates.All().Select(t => game.World.Instantiate(t).GetComponent<Theme>()!.Skybox).ToList();
        Assert.Equal(6, skies.Distinct().Count());
    }

    [Fact]
    public void LandShadesOutToTheHillsColourBeforeTheHills()
    {
        using var game = new HeadlessGame();
        // Counts the themes that have hills, so that the skip below cannot quietly pass over more
        // than one of the six.
        var lands = 0;
        foreach (var template in ThemeTemplates.All())
        {
            var theme = game.World.Instantiate(template).GetComponent<Theme>()!;
            var renderers = theme.Base!.GetComponentsInChildren<MeshRenderer>(true);
            var hills = renderers.Where(r => r.Entity.Name == "Hill").ToList();
            if (hills.Count == 0) continue; // the lagoon is water to the horizon
            lands++;
            var ground = Assert.Single(theme.Base.GetComponentsInChildren<GroundDisc>(true));
            // Distance is measured in the horizontal plane from the theme's centre, since the
            // height of a hill has no bearing on where its foot meets the disc.
            var nearestHill = hills.Min(h => new System.Numerics.Vector2(h.Transform.LocalPosition.X, h.Transform.LocalPosition.Z).Length());

            // Where the hills stand the ground has their colour, so their feet leave no edge.
            Assert.All(hills, h => Assert.Equal(ground.FarColor, h.Material!.Color));
            Assert.Equal(ground.FarColor, ground.ColorAt(nearestHill));
            // The disc must reach past the farthest hill, or that hill would stand beyond the edge
            // of the land.
            Assert.True(ground.Radius > hills.Max(h => new System.Numerics.Vector2(h.Transform.LocalPosition.X, h.Transform.LocalPosition.Z).Length()), theme.Name);
            // Near the tower it has the near colour, and it shades steadily on the way out.
            Assert.Equal(ground.NearColor, ground.ColorAt(0f));
            Assert.NotEqual(ground.NearColor, ground.FarColor);
            // The ground lies below height 0, where the tower's bottom row stands.
            Assert.True(ground.Transform.Position.Y < 0f, theme.Name);
        }
        Assert.Equal(5, lands);
    }

    /// <summary>
    /// Builds a world with both water objects and a fixed frame time of 1 / fps. The caller owns
    /// the returned game and must dispose it.
    /// </summary>
    private static (HeadlessGame Game, WaterShader Water) Water(float fps)
    {
        var game = new HeadlessGame(new HeadlessOptions { FrameTime = 1f / fps });
        var full = game.World.CreateEntity("Full");
        var cheap = game.World.CreateEntity("Cheap");
        var water = game.World.CreateEntity("Water").AddComponent<WaterShader>(w =>
        {
            w.defaultMat = full;
            w.lowEndMat = cheap;
        });
        return (game, water);
    }

    [Theory]
    [InlineData(40f, false)] // exactly the limit keeps the full water
    [InlineData(60f, false)]
    [InlineData(39f, true)]
    public void TheWaterComparesTheAverageRateWithTheLimit(float fps, bool cheap)
    {
        var (game, water) = Water(fps);
        using var _ = game;
        // The run lasts longer than the 10 s after which the next test expects the decision to
        // have been made.
        game.Advance(12f);
        Assert.Equal(cheap, water.LowPerfMode);
        Assert.Equal(!cheap, water.defaultMat!.ActiveSelf);
        Assert.Equal(cheap, water.lowEndMat!.ActiveSelf);
    }

    [Fact]
    public void CheapWaterAfter10SAt35FpsStaysWhenTheRateRecovers()
    {
        // 35 fps is under the limit of 40, so the first 10 s are enough to switch to the cheap
        // water.
        var (game, water) = Water(35f);
        using var _ = game;
        game.Advance(10f);
        Assert.True(water.LowPerfMode);

        // 10 s at 35 fps and 30 s at 120 fps are 350 + 3600 frames in 40 s, a mean of about 99.
        // The average is thus well over the limit, and the cheap water stays only because the
        // switch goes one way.
        game.FrameTime = 1f / 120f;
        game.Advance(30f);
        Assert.True(water.AverageFrameRate > 40.0);
        Assert.True(water.LowPerfMode);
        Assert.True(water.lowEndMat!.ActiveSelf);
    }

    [Fact]
    public void TheBackgroundShowsEitherItsColouredPlaneOrItsImage()
    {
        using var game = new HeadlessGame();
        var plane = game.World.CreateEntity("Plane");
        plane.AddComponent<MeshRenderer>(r => r.Material = new Material(Color.White, "Backdrop"));
        var image = game.World.CreateEntity("Image").AddComponent<MeshRenderer>();
        var background = game.World.CreateEntity("Background").AddComponent<Background>(b =>
        {
            b.plane = plane;
            b.image = image;
            b._backgroundColor = new Color(0.2f, 0.4f, 0.6f);
        });
        // The background takes up its starting state during this frame. The later change of
        // UseBackgroundImage must show at once, with no frame in between.
        game.Frame();
        Assert.True(plane.ActiveSelf);
        Assert.False(image.Enabled);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), plane.GetComponent<MeshRenderer>()!.Material!.Color);

        background.UseBackgroundImage = true;
        Assert.False(plane.ActiveSelf);
        Assert.True(image.Enabled);
    }
}
