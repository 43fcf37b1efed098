/*
 * Drives the consent popup, the settings drawer, the main bar and the title prompt by pressing
 * named entities, then reads component state, stored keys and the browser's record. Each test
 * boots a game of its own. Booting without a store leaves the consent notice open and input
 * blocked, while HudGame.ConsentGiven() starts past it, so the choice of boot decides which
 * presses can work. Animations move only as the test runs frames, which is why slides and fades
 * are followed by Advance before positions or colours are compared.
 */
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Tests.Ui;

/// <summary>The consent popup, the settings drawer and the main bar, driven through presses on the real scene.</summary>
public class MenuTests
{
    /// <summary>
    /// Follows one consent through three stages: the notice open with input locked and the prompt
    /// hidden, the press that stores 1 and reverses all of that, and a level load that must not
    /// bring the notice back.
    /// </summary>
    [Fact]
    public void ConsentIsShownOnAFreshStoreUntilAcceptedAndNeverAgain()
    {
        using var game = HudGame.Boot();
        var gdpr = game.Find<GDPRManager>();
        var level = CoreGame.Manager.CurrentLevelManager!;
        Assert.True(gdpr.Entity.ActiveInHierarchy);
        Assert.True(gdpr.IsOpen);
        Assert.False(level.InputIsAllowed);
        var prompt = game.Find<TitleScreen>()._dragToPlayText!;
        Assert.False(prompt.ActiveInHierarchy);

        game.TapOn("Accept");
        game.Frame();

        Assert.Equal(1, game.World.Store.GetInt("GDPRApproved"));
        Assert.False(gdpr.Entity.ActiveInHierarchy);
        Assert.True(level.InputIsAllowed);
        Assert.True(prompt.ActiveInHierarchy);

        // The notice and the level manager are looked up afresh after the load, so the checks hold
        // whether or not loading replaced the objects fetched above.
        CoreGame.Manager.LoadLevel();
        game.Frames(3);
        Assert.False(game.Find<GDPRManager>().Entity.ActiveInHierarchy);
        Assert.True(CoreGame.Manager.CurrentLevelManager!.InputIsAllowed);
    }

    /// <summary>
    /// A null stored value means the key is never written, so the default address is expected. A
    /// null opened value means the browser's record must stay empty, as for the file and javascript
    /// rows.
    /// </summary>
    [Theory]
    [InlineData(null, "https://orbfall.example.org/privacy")]
    [InlineData("https://example.net/our-privacy?lang=fr", "https://example.net/our-privacy?lang=fr")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    public void MoreInfoOpensOnlyWebAddressesOfThePrivacySetting(string? stored, string? opened)
    {
        // The address has to be in the store before the game boots on it. Consent is left out, so
        // the notice and its MoreInfo button are there to press.
        var store = Engine.Storage.SqliteSettingsStore.InMemory(new Engine.Runtime.Logger());
        if (stored != null) store.SetString(GDPRManager.PrivacyUrlKey, stored);
        using var game = HudGame.Boot(store);

        game.TapOn("MoreInfo");

        // Comparing the whole list also catches an address opened twice. The notice must remain
        // open afterwards, since reading the policy is not consent.
        Assert.Equal(opened == null ? [] : new[] { opened }, game.Browser.Opened);
        Assert.True(game.Find<GDPRManager>().IsOpen);
    }

    [Fact]
    public void WhereNoBrowserOpensMoreInfoShowsThePagesAddressInstead()
    {
        using var game = HudGame.Boot();
        game.Browser.Available = false;
        var link = game.Named("MoreInfo").Transform;
        // The note is a child of the link and starts hidden. After the failed press it changes
        // places with the link's own Text child, so both are checked below.
        var note = link.Find("NoBrowser")!.Entity;
        Assert.False(note.ActiveInHierarchy);

        game.TapOn("MoreInfo");

        Assert.Empty(game.Browser.Opened);
        Assert.True(note.ActiveInHierarchy, "the press was not answered");
        Assert.False(link.Find("Text")!.Entity.ActiveInHierarchy);
        Assert.Equal(GDPRManager.DefaultPrivacyUrl, note.Transform.Find("Address")!.Entity.GetComponent<TextLabel>()!.Text);
        var text = note.Transform.Find("Text")!.Entity.GetComponent<TextLabel>()!;
        // The expected wording is fetched by id from the localization manager, so the test does
        // not depend on the language or on later rewording.
        Assert.Equal(Orbfall.Game.Presentation.LocalizationManager.Instance!.GetTextForId("gdpr_no_browser", false), text.Text);
        Assert.True(game.Find<GDPRManager>().IsOpen);

        game.TapOn("Accept"); // the notice still closes as ever
        Assert.Equal(1, game.World.Store.GetInt(GDPRManager.ApprovedKey));
    }

    /// <summary>
    /// Toggle is called directly instead of pressing the button, so the refusal has to come from
    /// the menu itself and not from the popup lying over the button. The thirty frames would reveal
    /// an opening that came late.
    /// </summary>
    [Fact]
    public void SettingsButtonIsIgnoredWhileTheConsentBlocksInput()
    {
        using var game = HudGame.Boot();
        var menu = game.Find<SettingsMenu>();
        menu.Toggle();
        game.Frames(30);
        Assert.False(menu.Expanded);
    }

    [Fact]
    public void DrawerOpensOncePerGuardSlides759AndClosesWhenAimingStarts()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var menu = game.Find<SettingsMenu>();
        // Measured before the first press, as both resting places are checked relative to it.
        var closedX = menu.Transform.LocalPosition.X;
        game.Advance(0.3f);

        game.TapOn("SettingsButton");
        game.TapOn("SettingsButton"); // 2 frames later: inside the 0.2 s guard
        // Had the second press counted, it would have closed the drawer again, so Expanded being
        // true shows that exactly one of the two was taken.
        Assert.True(menu.Expanded);
        game.Advance(0.4f);
        Assert.Equal(closedX + 7.59f, menu.Transform.LocalPosition.X, 3);

        // Raising the event by hand stands for the start of an aim without needing a throw.
        // Expanded must drop at once, while the position gets 0.4 s to slide back.
        CoreGame.Manager.OnPlayerStartAiming.Invoke();
        Assert.False(menu.Expanded);
        game.Advance(0.4f);
        Assert.Equal(closedX, menu.Transform.LocalPosition.X, 3);

        // Opening again slides from the first position, not from wherever it was.
        game.TapOn("SettingsButton");
        game.Advance(0.4f);
        // Taking the open position as the new start would end at closedX + 15.18, and starting
        // from a half-finished slide would end somewhere between; only the first closed position
        // gives 7.59 again.
        Assert.Equal(closedX + 7.59f, menu.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void APressOnTheMainBarIsNeverAThrowAndTheOptionsTabOpensTheDrawer()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var level = CoreGame.Manager.CurrentLevelManager!;
        var menu = game.Find<SettingsMenu>();
        game.Advance(0.3f);

        var optionsTab = game.Named("OptionsTab").GetComponent<MainBarButton>()!;
        var gameTab = game.Named("GameTab").GetComponent<MainBarButton>()!;
        game.TapOn("OptionsTab");
        Assert.True(menu.Expanded, "the options tab did not open the drawer");
        // The drawer's state is read straight after the press, but the tab highlight is given one
        // more frame to follow it.
        game.Frame();
        Assert.True(optionsTab.IsSelected && !gameTab.IsSelected, "the open drawer's tab is not the selected one");
        // Waits out the drawer's 0.2 s guard, without which the closing press would be ignored.
        game.Advance(0.4f);
        game.TapOn("OptionsTab");
        Assert.False(menu.Expanded, "the options tab did not close the drawer");
        game.Frame();
        Assert.True(gameTab.IsSelected && !optionsTab.IsSelected, "the game's tab is not selected again");
        // The options tab only opens the drawer, so the current menu has to be GAME throughout,
        // unlike a press on the build tab, which changes it.
        Assert.Equal(GameMenu.GAME, CoreGame.Manager.CurrentMenu);

        // The bar between the tabs, near the left edge of the window.
        var options = game.ScreenOf(game.Named("OptionsTab"));
        // Four pixels from the left edge, at the height of the tabs. A press that leaked through
        // to the level would show as a changed state or a counted ball.
        game.Tap(new System.Numerics.Vector2(4f, options.Y));
        game.Advance(1f);
        Assert.Equal(GameState.TITLE_SCREEN, CoreGame.Manager.CurrentState);
        Assert.Equal(0, level.BallsThrowCounter);
    }

    /// <summary>
    /// The two aiming tools take turns on each press of the choice: the first press swaps the text
    /// and hides the hint, the second restores both. The texts are compared with no extra frame, so
    /// the prompt must change within the press.
    /// </summary>
    [Fact]
    public void TheTitlePromptTellsHowTheChosenAimingToolThrows()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var prompt = game.Named("DragToPlay").Transform;
        var text = prompt.Find("Text")!.Entity.GetComponent<TextLabel>()!;
        var hint = prompt.Find("Hint")!.Entity;
        var localization = Orbfall.Game.Presentation.LocalizationManager.Instance!;
        Assert.Equal(localization.GetTextForId("drag_to_play", false), text.Text);
        Assert.True(hint.ActiveInHierarchy);
        game.Advance(0.3f);

        game.TapOn("SettingsButton");
        game.Advance(0.4f);
        game.TapOn("AimingChoice"); // the slingshot: pull the ball back, no finger swaying beside it
        Assert.Equal(localization.GetTextForId("pull_to_play", false), text.Text);
        Assert.False(hint.ActiveInHierarchy);

        game.Advance(0.3f);
        game.TapOn("AimingChoice");
        Assert.Equal(localization.GetTextForId("drag_to_play", false), text.Text);
        Assert.True(hint.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(540, 1170)] // 19.5:9
    [InlineData(480, 1200)] // 2:5
    public void TheTitlePromptsBackingKeepsClearOfTheWindowsEdges(int width, int height)
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        game.World.Input.ScreenWidth = width;
        game.World.Input.ScreenHeight = height;
        // The window size is changed after the boot, so frames must run before the camera and the
        // backing are measured.
        game.Frames(2);
        var prompt = game.Named("DragToPlay").Transform;
        Assert.True(prompt.Entity.ActiveInHierarchy);
        var backing = prompt.Find("Backing")!.Entity.GetComponent<RoundedRectangle>()!;
        var cam = Camera.UI(game.World)!;
        // The orthographic size is half the view's height, so multiplying by width/height gives
        // half its width. Per unit of size that is 0.5625 at 720x1280 but only 0.4 at 480x1200,
        // the narrowest row.
        var halfWindow = cam.OrthographicSize * cam.Aspect;
        // The backing's width is in local units and the prompt's world scale converts it, so both
        // halves are compared in the same units.
        var halfBacking = backing.Width * prompt.LossyScale.X / 2f;
        Assert.True(halfWindow - halfBacking >= 0.25f, $"the backing reaches {halfBacking:0.00} of {halfWindow:0.00} units from the middle");
    }

    /// <summary>
    /// Checks both directions of the link: a press writes the switch, the store and the tint, and a
    /// switch changed from code reaches the tint through the drawer's per-frame update.
    /// </summary>
    [Fact]
    public void OffTintsFollowTheSwitchesEveryFrameWhileOpen()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var gm = CoreGame.Manager;
        var soundTint = game.Named("SoundToggle").Transform.Find("On/OffTint")!.Entity;
        game.Advance(0.3f);
        game.TapOn("SettingsButton");
        game.Advance(0.4f);
        Assert.False(soundTint.ActiveInHierarchy);

        game.TapOn("SoundToggle");
        Assert.False(gm.sound);
        Assert.Equal(0, game.World.Store.GetInt("sound"));
        Assert.True(soundTint.ActiveInHierarchy);

        gm.sound = true; // changed elsewhere: the open drawer follows within a frame
        game.Frame();
        Assert.False(soundTint.ActiveInHierarchy);

        game.TapOn("HapticsToggle");
        Assert.False(gm.haptics);
        Assert.True(game.Named("HapticsToggle").Transform.Find("On/OffTint")!.Entity.ActiveInHierarchy);
    }

    [Fact]
    public void BuildTabSelectsFadesToBlackAndLoadsTheBuildSceneAfterAFifthOfASecond()
    {
        // The build scene is registered with an empty builder, so the test sees only the change of
        // scene name and needs none of that scene's content.
        using var game = HudGame.Boot(HudGame.ConsentGiven(), w => w.Scenes.Register(MainBar.BuildSceneName, _ => { }));
        var bar = game.Find<MainBar>();
        game.Advance(0.3f); // the scene's fade-in is over
        Assert.Equal(0f, bar._darken!.Color.A, 3);

        // Press runs a single frame, which keeps the timing countable. At 1/60 s per frame, the
        // press and the ten frames of Advance(0.16f) reach about 0.183 s, fully black but still
        // before the load; four more reach 0.25 s, past the 0.2 s mark.
        game.Press(game.ScreenOf(game.Named("BuildTab")));
        Assert.Equal(GameMenu.BUILD, CoreGame.Manager.CurrentMenu);
        Assert.True(bar.buildButton!.IsSelected);
        Assert.False(bar.gameButton!.IsSelected);
        Assert.Equal(0.25f, bar.buildButton.Transform.LocalPosition.Y, 3);
        game.Advance(0.16f);
        Assert.Equal(1f, bar._darken.Color.A, 3);
        Assert.Equal("MainScene", game.World.Scenes.ActiveSceneName);
        game.Advance(0.06f);
        Assert.Equal(MainBar.BuildSceneName, game.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void GameTabOnTheGameTabDoesNothing()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var bar = game.Find<MainBar>();
        game.Advance(0.3f);
        game.TapOn("GameTab");
        // Longer than the 0.2 s after which a tab's scene would load, so a change wrongly started
        // would be visible by now.
        game.Advance(0.3f);
        Assert.Equal(0f, bar._darken!.Color.A, 3);
        Assert.Equal(GameMenu.GAME, CoreGame.Manager.CurrentMenu);
        Assert.Equal("MainScene", game.World.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// No frame runs between the changes and the checks, so the prompt must react to the setters
    /// themselves. Blocked input hides the prompt, while leaving the title state deactivates the
    /// whole title screen.
    /// </summary>
    [Fact]
    public void TitlePromptShowsOnlyInTheTitleStateWithInputAllowed()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var prompt = game.Find<TitleScreen>()._dragToPlayText!;
        Assert.True(prompt.ActiveInHierarchy);
        CoreGame.Manager.CurrentLevelManager!.InputIsAllowed = false;
        Assert.False(prompt.ActiveInHierarchy);
        CoreGame.Manager.CurrentLevelManager!.InputIsAllowed = true;
        CoreGame.Manager.CurrentState = GameState.PLAYING;
        Assert.False(game.Find<TitleScreen>().Entity.ActiveInHierarchy);
    }
}
