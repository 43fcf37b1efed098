/*
 * Drives the debug menu from the secret corner that opens it to the level, language, reset and ad
 * buttons inside it. Boot prepares a store and registers the real debug scene, OpenMenu presses
 * the corner until that scene is active, and Menu then finds the component to inspect. Play leads
 * back to the level scene, so those tests wait for a new ball in hand before they read the level.
 * One test builds a bare world instead, to watch the press counter alone.
 */
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Storage;
using Orbfall.Game.Ads;
using Orbfall.Game.Core;
using Orbfall.Game.Presentation;
using Orbfall.Game.Scenes;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Ui;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Ui;

/// <summary>The hidden debug menu: its secret corner on the title screen and the menu scene, pressed as a tester would.</summary>
public sealed class DebugMenuTests
{
    /// <summary>The level scene at <paramref name="levelIndex"/>, at its title, with the real debug scene.</summary>
    private static HeadlessGame Boot(int levelIndex = 0, Action<ISettingsStore>? preset = null)
    {
        var store = HudGame.ConsentGiven();
        if (levelIndex != 0) store.SetInt("Level", levelIndex);
        // Runs after the level is written, so a preset can also replace it.
        preset?.Invoke(store);
        store.Save();
        // The scene must be registered under its name, as the secret corner switches to it and
        // OpenMenu waits for that name.
        return HudGame.Boot(store, w => w.Scenes.Register(DebugScene.Name, DebugScene.Build));
    }

    /// <summary>Four quick presses on the secret corner, then the frames of the scene change.</summary>
    private static void OpenMenu(HeadlessGame game)
    {
        var corner = game.Named("SecretButton");
        for (var i = 0; i < 4; i++)
        {
            // The first press needs no wait. The 0.3 s gaps between the others are shorter than
            // the 0.4 s that the theory below shows to be quick enough.
            if (i > 0) game.Advance(0.3f);
            game.TapOn(corner);
        }
        Assert.True(game.RunUntil(() => game.World.Scenes.ActiveSceneName == DebugScene.Name, 1f), "the debug menu did not open");
        game.Frames(2);
    }

    /// <summary>
    /// Looks the menu up on each call; call it after OpenMenu, once the debug scene is active.
    /// </summary>
    private static DebugMenu Menu(HeadlessGame game) => game.Find<DebugMenu>();

    /// <summary>
    /// The two cases enclose the longest allowed pause: 0.4 s still continues the series, 0.6 s
    /// breaks it.
    /// </summary>
    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.6f, false)]
    public void FourQuickPressesOpenTheMenuOnceAndAPauseBeforeTheFourthStartsAgain(float lastGap, bool opens)
    {
        using var game = Boot();
        var corner = game.Named("SecretButton");
        // Each entry is the wait before one press, so the four entries make four presses and only
        // the last wait varies.
        float[] gaps = [0f, 0.4f, 0.4f, lastGap];
        foreach (var gap in gaps)
        {
            game.Advance(gap);
            game.TapOn(corner);
        }
        game.Frames(3);
        // Counting the log lines, rather than looking for one, also catches a menu that opens
        // twice.
        Assert.Equal(opens ? 1 : 0, game.Log.Lines.Count(l => l == "DEBUG"));
        Assert.Equal(opens ? DebugScene.Name : GameManager.MainSceneName, game.World.Scenes.ActiveSceneName);
        if (!opens)
        {
            Assert.Equal(1, corner.GetComponent<SecretButton>()!._clickCount); // the slow press began a new series
            Assert.Equal(GameState.TITLE_SCREEN, CoreGame.Manager.CurrentState); // and did not start play
        }
        else
        {
            // The haptic belongs to a completed series, so it is checked only when the menu opens.
            Assert.Contains(HapticPreset.SoftImpact, Haptics.Of(game.World).Played);
        }
    }

    [Fact]
    public void AFifthQuickPressAfterASeriesStartsANewCount()
    {
        // A bare world is used because in the level scene the fourth press changes the scene, and
        // a fifth would no longer meet the button. Here the click event only raises a counter.
        using var game = new HeadlessGame();
        var camera = game.World.CreateEntity("UI");
        camera.Tag = Camera.UITag;
        camera.AddComponent<Camera>(c => { c.Orthographic = true; c.OrthographicSize = 10f; });
        var e = game.World.CreateEntity("Secret");
        // Straight ahead of the UI camera, so a tap at the centre of the screen hits the collider.
        e.Transform.Position = new Vector3(0f, 0f, 10f);
        e.AddComponent<BoxCollider>(b => b.Size = new Vector3(4f, 4f, 0.2f));
        var secret = e.AddComponent<SecretButton>();
        var raised = 0;
        secret.OnClick.AddListener(() => raised++);
        var centre = new Vector2(game.World.Input.ScreenWidth / 2f, game.World.Input.ScreenHeight / 2f);
        for (var i = 0; i < 5; i++)
        {
            game.Advance(0.2f);
            game.Tap(centre);
        }
        // The fourth press raises the event and clears the count, and the fifth leaves it at 1.
        // Without the clearing, the count would not be back at 1.
        Assert.Equal((1, 1), (raised, secret._clickCount));
    }

    /// <summary>
    /// The label shows the index plus one, so index 0 reads "1". Minus at index 0 must change
    /// neither, and the next plus must give "2" at once, with no hidden negative step to make up
    /// first.
    /// </summary>
    [Fact]
    public void TheLevelShownCountsFromOneAndStaysAtTheFirstOnMinus()
    {
        using var game = Boot();
        OpenMenu(game);
        var menu = Menu(game);
        Assert.Equal("1", menu.levelLabel!.Text);
        game.TapOn("LevelMinus");
        game.Frame();
        Assert.Equal(0, menu._levelIndex);
        Assert.Equal("1", menu.levelLabel.Text);
        game.TapOn("LevelPlus");
        game.Frame();
        Assert.Equal("2", menu.levelLabel.Text);
    }

    /// <summary>
    /// Choosing the level already being played must still load its scene anew, not merely close the
    /// menu.
    /// </summary>
    [Fact]
    public void PlayOnTheCurrentLevelReloadsTheLevelScene()
    {
        using var game = Boot(levelIndex: 3);
        OpenMenu(game);
        Assert.Equal("4", Menu(game).levelLabel!.Text);
        game.TapOn("Play");
        Assert.True(game.RunUntil(() => game.World.Scenes.ActiveSceneName == GameManager.MainSceneName, 1f));
        Assert.True(game.Log.Contains("PLAY?"));
        // The scene name changes before the level is ready to use, so the test waits on until a
        // ball is in hand.
        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentLevelManager is { CurrentBomb: not null }, 20f));
        Assert.Equal(3, CoreGame.Manager.LevelIndex);
        // The reloaded HUD listens to the new level: its score counter follows the score.
        var level = CoreGame.Manager.CurrentLevelManager!;
        // An arbitrary score set directly on the level; it reaches the counter only if the new HUD
        // is bound to this level.
        level.Score = 123;
        game.Frame();
        Assert.Equal(123, level.UIManager!._score!.ScoreValue);
    }

    [Fact]
    public void PlayOnAnotherLevelJumpsToItAndStoresIt()
    {
        using var game = Boot(levelIndex: 3);
        OpenMenu(game);
        // Eight steps from index 3 lead to index 11, which the label shows as "12".
        for (var i = 0; i < 8; i++) game.TapOn("LevelPlus");
        game.Frame();
        Assert.Equal("12", Menu(game).levelLabel!.Text);
        game.TapOn("Play");
        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentLevelManager is { CurrentBomb: not null }, 20f), "level 12 did not start");
        Assert.Equal(11, CoreGame.Manager.LevelIndex);
        // The store holds the index, not the number shown, so level 12 is saved as 11.
        Assert.Equal(11, game.World.Store.GetInt("Level"));
        Assert.Equal(GameManager.MainSceneName, game.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void ResetSaveWipesTheStoredProgressAndPlayStartsOverAtTheFirstLevel()
    {
        // Every value checked below starts above zero, so a zero after the reset proves that it
        // was wiped.
        using var game = Boot(levelIndex: 6, preset: s => { s.SetInt("Coins", 250); s.SetInt("Shards", 40); s.SetInt("TotemProgress", 3); });
        OpenMenu(game);
        game.TapOn("ResetSave");
        game.Frame();
        var store = game.World.Store;
        Assert.Equal((0, 0, 0, 0), (store.GetInt("Level"), store.GetInt("Coins"), store.GetInt("Shards"), store.GetInt("TotemProgress")));
        Assert.Equal("1", Menu(game).levelLabel!.Text);
        Assert.True(game.Log.Contains("ALL PROGRESS RESET"));

        game.TapOn("Play");
        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentLevelManager is { CurrentBomb: not null }, 20f));
        // The reset must reach the running manager as well as the store, or old coins and the old
        // level would come back on Play.
        Assert.Equal(0, CoreGame.Manager.LevelIndex);
        Assert.Equal(0, CoreGame.Manager.Coins);
    }

    [Fact]
    public void SteppingTheLanguageChangesEveryLabelAndThePlatesFollowTheirText()
    {
        using var game = Boot();
        OpenMenu(game);
        var menu = Menu(game);
        Assert.Equal("EN", menu._langLabel!.Text);
        var play = game.Named("Play").GetComponent<DebugMenuButton>()!;
        var english = play.label!.Text;

        game.TapOn("LanguageNext");
        game.Frame();
        Assert.Equal("FR", menu._langLabel.Text);
        Assert.Equal("Jouer", play.label.Text);
        Assert.NotEqual(english, play.label.Text);
        // OfType drops the nulls from entities without a button. Each plate must equal its text's
        // width plus the padding, so a plate still sized for the English text fails where the
        // widths differ.
        foreach (var button in game.World.Entities.Select(e => e.GetComponent<DebugMenuButton>()).OfType<DebugMenuButton>())
            Assert.Equal(button.label!.Bounds.Width + DebugMenuButton.Padding, button.back!.Width, 4);
        var texts = LocalizationManager.Instance!;
        // Only labels on active entities are compared, each against the text now given for its own
        // id.
        foreach (var label in game.World.Entities.Where(e => e.ActiveInHierarchy).Select(e => e.GetComponent<LocalizedText>()).OfType<LocalizedText>())
            Assert.Equal(texts.GetTextForId(label.stringId, false), label.GetComponent<TextLabel>()!.Text);

        // From FR the first step back gives EN and the second goes past it to JA, so the list
        // wraps round at its start.
        game.TapOn("LanguagePrevious");
        game.TapOn("LanguagePrevious");
        game.Frame();
        Assert.Equal("JA", menu._langLabel.Text);
    }

    [Fact]
    public void TheAdButtonOpensTheNetworksDebuggerOverTheMenu()
    {
        using var game = Boot();
        // The ad network must be ready before its debugger is asked for, so this wait comes before
        // the menu is opened.
        Assert.True(game.RunUntil(() => AdManager.Instance is { SdkIsReady: true }, 2f));
        OpenMenu(game);
        game.TapOn("AdDebugger");
        game.Frames(2);
        Assert.True(AdManager.Instance!.Network.DebuggerIsOpen);
        Assert.True(game.Find<AdDebuggerPanel>().Entity.ActiveInHierarchy);
        // The panel takes the pointer: a press where Play lies reaches the panel, not the menu.
        game.TapOn("Play");
        // A press that reaches Play logs this line, as the reload test shows, so its absence means
        // the panel kept the tap.
        Assert.False(game.Log.Contains("PLAY?"));
    }
}
