/*
 * Catches gaps that last a single frame. The two scene tests stop at the end of the very frame in
 * which SceneLoaded fires and look for an opaque cover, then check that it clears. The label test
 * hooks the end of every frame, collects each drawn label that lacks its text while the game goes
 * through consent, drawer and level load, and judges the list only at the end.
 */
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;
using Orbfall.Game.Presentation;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Ui;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Ui;

/// <summary>
/// What each frame shows around a scene change and a panel opening, read at the end of the frame
/// (what the window then draws): nothing half-built, no label without its text.
/// </summary>
public class SceneChangeFrameTests
{
    [Theory]
    [InlineData(GameManager.MainSceneName)]
    [InlineData(Orbfall.Game.Scenes.BuildScene.Name)]
    public void ANewSceneOpensUnderBlackAndFadesIn(string scene)
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var loaded = false;
        // Subscribed before the load is requested, so the event cannot be missed.
        game.World.Scenes.SceneLoaded += _ => loaded = true;
        CoreGame.Manager.LoadLevelScene(scene);
        // RunUntil tests its condition before each frame, so it returns without running another
        // one after the load; an extra frame could hide a bare first frame.
        Assert.True(game.RunUntil(() => loaded, 5f), $"{scene} never loaded");

        // The frame the scene was built in: none of its parts has taken its place yet.
        var darken = game.World.FindObjectOfType<MainBar>()!._darken!;
        Assert.True(darken.IsActiveAndEnabled, "nothing covers the scene's first frame");
        Assert.Equal(1f, darken.Color.A);

        game.Advance(0.5f);
        Assert.Equal(0f, darken.Color.A);
    }

    [Theory]
    [InlineData(GameManager.MainSceneName)]
    [InlineData(Orbfall.Game.Scenes.BuildScene.Name)]
    [InlineData(GameManager.BonusSceneName)]
    [InlineData(GameManager.DebugSceneName)]
    public void EveryScenesFirstFrameIsCoveredAndTheCoverGoes(string scene)
    {
        using var game = CoreGame.AsShipped();
        game.Boot(GameManager.MainSceneName);
        // Lets the cover of the starting scene run its course, so the one checked below belongs to
        // the scene under test.
        game.Advance(1f);
        var loaded = false;
        game.World.Scenes.SceneLoaded += _ => loaded = true;
        game.World.Scenes.LoadScene(scene);
        Assert.True(game.RunUntil(() => loaded, 5f), $"{scene} never loaded");

        var curtain = game.World.FindObjectOfType<SceneCurtain>()!.sprite!;
        Assert.True(curtain.IsActiveAndEnabled, $"nothing covers the first frame of {scene}");
        Assert.Equal(1f, curtain.Color.A);
        game.Advance(0.5f);
        // Here the cover has to be switched off, not merely transparent as in the test above.
        Assert.False(curtain.IsActiveAndEnabled, "the cover stays");
    }

    [Fact]
    public void EveryLocalizedLabelThatIsDrawnHasItsTextOnTheFrameItShows()
    {
        using var game = CoreGame.BootMain();
        var blank = new List<string>();
        game.World.FrameEnded += () =>
        {
            var manager = LocalizationManager.Instance;
            // With no localization manager there is no text to expect, so such a frame is skipped.
            if (manager == null) return;
            foreach (var t in game.World.FindObjectsOfType<LocalizedText>())
            {
                var label = t.Entity.GetComponent<TextLabel>();
                // An empty label counts only if it is enabled and its id does have a text; an id
                // whose text is itself empty is no gap.
                if (label is { IsActiveAndEnabled: true, Text.Length: 0 } && manager.GetTextForId(t.stringId, false).Length > 0)
                    blank.Add($"frame {game.World.Time.FrameCount}: '{t.Entity.Name}' ({t.stringId}) in {CoreGame.Manager.CurrentState}");
            }
        };

        // The consent notice opens on the level's title, the drawer opens, the next level loads.
        Assert.True(game.RunUntil(() => game.Find<GDPRManager>().IsOpen, 20f), "no consent notice");
        // The frames around each step matter as much as the step, since the hook inspects all of
        // them, including those run inside TapOn and Advance.
        game.Frames(5);
        game.TapOn("Accept");
        game.Advance(0.5f);
        game.TapOn("SettingsButton");
        game.Advance(0.5f);
        CoreGame.Manager.LoadLevel();
        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentState == GameState.TITLE_SCREEN, 20f));
        game.Frames(5);

        // At most twelve entries are printed, as one blank label can add a line for every frame it
        // stays blank.
        Assert.True(blank.Count == 0, "drawn without text:\n" + string.Join("\n", blank.Distinct().Take(12)));
    }
}
