/*
 * Checks the main bar's tabs in a headless game: which scene a press leads to, which tab is then
 * selected, and that the dark overlay has cleared. The tests tap a tab, let time pass or wait for
 * the scene, and finish with AssertShowing or AssertBar, which compare the bar with GameManager
 * and, for the game scene, the active scene and the overlay. After a scene change the bar, level
 * and labels are looked up again, because the earlier ones belong to the scene that was left.
 */
using Orbfall.Game.Core;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Ui;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Ui;

/// <summary>The main bar's tabs: the screen is black only on the way to another scene, and the selected tab is the scene shown.</summary>
public class MainBarTests
{
    /// <summary>
    /// With the build scene unregistered the press has nowhere to go. The bar must then fall back
    /// to the game tab and clear the overlay instead of waiting for a load that never comes.
    /// </summary>
    [Fact]
    public void BuildTabThenGameTabWithoutABuildSceneNeverLeavesTheScreenBlack()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven(), w => w.Scenes.Unregister(MainBar.BuildSceneName));
        var bar = game.Find<MainBar>();
        game.Advance(0.3f);

        game.TapOn("BuildTab");
        game.Advance(0.5f);
        AssertShowing(game, bar, GameMenu.GAME);

        // The second press targets the tab already selected, and it too must end with a clear
        // screen.
        game.TapOn("GameTab");
        game.Advance(0.5f);
        AssertShowing(game, bar, GameMenu.GAME);
        Assert.Contains(game.Log.Lines, l => l.Contains("'BuildScene' is not available"));
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(540, 1170)] // 19.5:9
    [InlineData(480, 1200)] // 2:5
    public void InANarrowWindowEveryTabStaysWholeAndStillTakesItsPress(int width, int height)
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven(), w => w.Scenes.Unregister(MainBar.BuildSceneName));
        game.World.Input.ScreenWidth = width;
        game.World.Input.ScreenHeight = height;
        game.Frames(2);
        var cam = Orbfall.Engine.Rendering.Camera.UI(game.World)!;
        // Half the visible width in world units. It shrinks with the aspect: 480 by 1200 gives
        // 0.4, against 0.5625 for 720 by 1280.
        var halfWindow = cam.OrthographicSize * cam.Aspect;
        foreach (var name in new[] { "OptionsTab", "GameTab", "BuildTab" })
        {
            var plate = game.Named(name).Transform.Find("Selected/Plate")!;
            var box = plate.Entity.GetComponent<Orbfall.Engine.Rendering.RoundedRectangle>()!;
            // The box width is local, so the lossy scale is applied to include any shrinking of
            // the parents. Centre distance plus half the plate must stay inside half the window,
            // which covers both edges with one comparison.
            var halfPlate = box.Width * plate.LossyScale.X / 2f;
            Assert.True(MathF.Abs(plate.Position.X) + halfPlate < halfWindow, $"{name} runs past the window's edge");
        }

        game.Advance(0.3f);
        // A tab that was made smaller must still be hit at its new place.
        game.TapOn("OptionsTab"); // the shrunk tab opens the drawer as before
        game.Advance(0.4f);
        Assert.True(game.Find<SettingsMenu>().Expanded);
    }

    [Fact]
    public void GameTabInTheBuildSceneReturnsToALiveLevel()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven(), w => w.Scenes.Register(MainBar.BuildSceneName, BuildSceneWithBar));
        game.Advance(0.3f);
        game.TapOn("BuildTab");
        Assert.True(game.RunUntil(() => game.World.Scenes.ActiveSceneName == MainBar.BuildSceneName, 1f));
        game.Advance(0.3f);
        var buildBar = game.Find<MainBar>();
        AssertBar(buildBar, GameMenu.BUILD);

        // Called directly because the tabs of the reduced scene are bare entities with nothing but
        // the button component on them.
        buildBar.OnMenuButtonClick(GameMenu.GAME);
        // The pattern is false while the manager, the level or its ball is still missing, so the
        // wait simply goes on through the scene change.
        Assert.True(game.RunUntil(() => GameManager.Instance?.CurrentLevelManager is { CurrentBomb: not null }, 10f), "no level after the return");
        game.Advance(0.3f);
        AssertShowing(game, game.Find<MainBar>(), GameMenu.GAME);

        var level = CoreGame.Manager.CurrentLevelManager!;
        var balls = game.Find<UIManager>().BallCounter!;
        Assert.Equal(level.BallsLeft.ToString(), balls._text!.Text);
        // A matching ball count could be left from the start, but a new score reaches the label
        // only if the new HUD listens to the new level.
        level.Score = 55;
        Assert.Equal("55", game.Find<Score>()._text!.Text);
    }

    /// <summary>
    /// The same round trip through the registered build scene, with real taps in both directions.
    /// </summary>
    [Fact]
    public void ThePlayTabOfTheRealBuildSceneReturnsToALiveLevel()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        game.Advance(0.3f);
        game.TapOn("BuildTab");
        Assert.True(game.RunUntil(() => game.World.Scenes.ActiveSceneName == MainBar.BuildSceneName, 1f), "the build scene did not open");
        game.Advance(0.5f);
        AssertBar(game.Find<MainBar>(), GameMenu.BUILD);

        game.TapOn("GameTab");
        Assert.True(game.RunUntil(() => GameManager.Instance?.CurrentLevelManager is { CurrentBomb: not null }, 10f), "no level after the return");
        game.Advance(0.3f);
        AssertShowing(game, game.Find<MainBar>(), GameMenu.GAME);

        var level = CoreGame.Manager.CurrentLevelManager!;
        var balls = game.Find<UIManager>().BallCounter!;
        Assert.Equal(level.BallsLeft.ToString(), balls._text!.Text);
        level.Score = 77;
        Assert.Equal("77", game.Find<Score>()._text!.Text);
    }

    /// <summary>A build scene reduced to its main bar, enough to leave it again.</summary>
    private static void BuildSceneWithBar(Engine.Runtime.World world)
    {
        var bar = world.CreateEntity("MainBar");
        bar.AddComponent<MainBar>(b =>
        {
            b._darken = world.CreateEntity("Darken").AddComponent<Engine.Rendering.SpriteRenderer>();
            b.gameButton = world.CreateEntity("GameTab").AddComponent<MainBarButton>();
            b.buildButton = world.CreateEntity("BuildTab").AddComponent<MainBarButton>();
        });
    }

    private static void AssertShowing(HeadlessGame game, MainBar bar, GameMenu menu)
    {
        // The overlay may still exist when the scene is shown; what counts is that its alpha is
        // back at zero.
        Assert.Equal(0f, bar._darken!.Color.A, 3);
        Assert.Equal(GameManager.MainSceneName, game.World.Scenes.ActiveSceneName);
        AssertBar(bar, menu);
    }

    /// <summary>
    /// The bar and the manager each hold the current menu and must agree, and exactly the matching
    /// button may be selected.
    /// </summary>
    private static void AssertBar(MainBar bar, GameMenu menu)
    {
        Assert.Equal(menu, bar.CurrentMenu);
        Assert.Equal(menu, CoreGame.Manager.CurrentMenu);
        Assert.Equal(menu == GameMenu.GAME, bar.gameButton!.IsSelected);
        Assert.Equal(menu == GameMenu.BUILD, bar.buildButton!.IsSelected);
    }
}
