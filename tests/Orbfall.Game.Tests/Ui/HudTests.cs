/*
 * Sets values on the game and level managers and reads what the HUD components then show, mostly
 * in the level scene and once in a bare scene built by hand. Many checks follow an assignment with
 * no frame between, so they also require the change to reach the label at once. Animations are
 * judged by the triggers an animator has recorded, and timed effects by advancing the game to just
 * before and just after their end. The tests reach into the components' internal fields, so
 * renaming or rewiring those affects this code too.
 */
using Orbfall.Engine.Animation;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Core;
using Orbfall.Game.Level;
using Orbfall.Game.Results;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Ui;
using HudTimer = Orbfall.Game.Ui.Timer;

namespace Orbfall.Game.Tests.Ui;

/// <summary>The UI manager and its counters in the level scene.</summary>
public class HudTests
{
    /// <summary>
    /// Counts one trigger in the animator's record, which builds up over time. A test that needs a
    /// count from zero calls ClearRecord first; otherwise triggers fired since the boot are
    /// included.
    /// </summary>
    private static int Count(Animator a, string trigger) => a.FiredTriggers.Count(t => t == trigger);

    /// <summary>
    /// Covers both start orders. With true the level manager exists from the beginning and the
    /// scene is ready before the UI manager appears; with false the UI manager starts first and has
    /// to wire itself when the level manager arrives later.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ManagerWiresItselfWhetherTheSceneIsReadyBeforeOrAfterItStarts(bool readyFirst)
    {
        using var game = CoreGame.Create();
        game.World.Scenes.Register("Hud", w =>
        {
            w.CreateEntity("GameManager").AddComponent<GameManager>();
            if (readyFirst) w.CreateEntity("LevelManager").AddComponent<LevelManager>();
        });
        game.Boot("Hud");
        game.Frame();
        var gm = CoreGame.Manager;
        Assert.Equal(readyFirst, gm.SceneIsReady);

        var hud = game.World.CreateEntity("UI");
        var coins = game.World.CreateEntity("Coins").AddComponent<CoinCounter>(c => c._valueText = c.Entity.AddComponent<TextLabel>());
        // The counter is handed over in the setup callback, so the UI manager already holds it
        // when it runs its first frame.
        hud.AddComponent<UIManager>(m => m._coinCounter = coins);
        game.Frame();
        if (!readyFirst)
        {
            // Without a level manager the coin change must not reach the label, which still reads
            // 0. This shows that the wiring really happens later and was not there from the start.
            gm.Coins = 3;
            Assert.Equal("0", coins._valueText!.Text); // not wired yet
            game.World.CreateEntity("LevelManager").AddComponent<LevelManager>();
            game.Frame();
        }

        // No frame runs between the assignment and the check, so only a live subscription can make
        // the label read 7.
        gm.Coins = 7;
        Assert.Equal("7", coins._valueText!.Text);
        Assert.True(coins.Entity.ActiveSelf); // the first refresh ran: not playing, so shown
    }

    /// <summary>
    /// Entering WIN, forcing the coin counter and calling UpdateState by hand each give the UI
    /// manager a reason to refresh while the state is WIN. The end event is counted over twelve
    /// seconds, long enough for a second sequence to show up as a count of 2.
    /// </summary>
    [Fact]
    public void RepeatedUpdatesInWinStartTheWinSequenceOnce()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var ui = game.Find<UIManager>();
        var win = ui.WinScreen!;
        var overs = 0;
        win.OnWinScreenSequenceIsOver.AddListener(() => overs++, win);

        CoreGame.Manager.CurrentState = GameState.WIN;
        ui.ForceDisplayCoinCounter = true;
        ui.UpdateState();
        game.Advance(12f);

        Assert.True(win.Entity.ActiveInHierarchy, $"{CoreGame.Manager.CurrentState} {win.Entity.ActiveSelf} {game.World.Scenes.ActiveSceneName} {win.IsDestroyed}");
        Assert.Equal(1, overs);
        Assert.True(game.Named("Continue").ActiveInHierarchy);
    }

    /// <summary>
    /// Playing is the one state that hides the coins, and the force flag overrides it: the two
    /// PLAYING rows differ in that flag alone.
    /// </summary>
    [Theory]
    [InlineData(GameState.TITLE_SCREEN, false, true)]
    [InlineData(GameState.PLAYING, false, false)]
    [InlineData(GameState.PLAYING, true, true)]
    [InlineData(GameState.FAIL, false, true)]
    [InlineData(GameState.WIN, false, true)]
    public void CoinCounterHidesOnlyWhilePlayingUnlessForced(GameState state, bool force, bool shown)
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var ui = game.Find<UIManager>();
        CoreGame.Manager.CurrentState = state;
        ui.ForceDisplayCoinCounter = force;
        Assert.Equal(shown, ui.CoinCounter!.Entity.ActiveInHierarchy);
        Assert.Equal(state == GameState.FAIL, game.Find<FailScreen>().Entity.ActiveInHierarchy);
        // Looks at the button's entity only. It is active in play even with an empty inventory,
        // where the button hides its content instead.
        Assert.Equal(state == GameState.PLAYING, game.Find<SpecialBombButton>().Entity.ActiveInHierarchy);
    }

    /// <summary>
    /// Going to 2 and then to 3 fires two pops; falling back to 2 changes the text without a third.
    /// The record is not cleared here, so the expected count of 2 also means that nothing popped
    /// during the boot.
    /// </summary>
    [Fact]
    public void MultiplierHidesAtOneAndPopsOnlyWhenItGrows()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var level = CoreGame.Manager.CurrentLevelManager!;
        var m = game.Find<Multiplier>();
        var anim = m._animator!;
        Assert.False(m._multiplierText!.Enabled);

        level.Multiplier = 2;
        Assert.True(m._multiplierText.Enabled && m._multiplierText_shadow!.Enabled);
        Assert.Equal("2X", m._multiplierText.Text);
        Assert.Equal("2X", m._multiplierText_shadow.Text);
        level.Multiplier = 3;
        level.Multiplier = 2;
        Assert.Equal("2X", m._multiplierText.Text);
        Assert.Equal(2, Count(anim, Multiplier.IncrementTrigger));

        // A lost combo's badge keeps its number while it sinks away, then hides.
        level.Multiplier = 0;
        Assert.True(m.IsDropping && m._multiplierText.Enabled);
        Assert.Equal("2X", m._multiplierText.Text);
        // Just past the end of the drop, when both the text and its shadow have to be off.
        game.Advance(Multiplier.DropSeconds + 0.05f);
        Assert.False(m._multiplierText.Enabled || m._multiplierText_shadow.Enabled);
    }

    /// <summary>
    /// The bounce is throttled by time, the text is not. 10 bounces, 20 in the same frame only
    /// updates the text, an equal 20 a frame later does nothing, and 25 bounces again, which makes
    /// two in total.
    /// </summary>
    [Fact]
    public void ScoreBouncesOncePerHundredthOfASecondAndNotForAnEqualValue()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var level = CoreGame.Manager.CurrentLevelManager!;
        var s = game.Find<UIManager>()._score!;
        var anim = s._animator!;
        // Drops whatever fired during the boot, so the counts below belong to the assignments in
        // this test.
        anim.ClearRecord();

        level.Score = 10;
        level.Score = 20; // same frame
        Assert.Equal(1, Count(anim, Score.BounceTrigger));
        Assert.Equal("20", s._text!.Text);
        Assert.Equal("20", s._text_shadow!.Text);

        game.Frame();
        level.Score = 20;
        Assert.Equal(1, Count(anim, Score.BounceTrigger));
        level.Score = 25;
        Assert.Equal(2, Count(anim, Score.BounceTrigger));
    }

    /// <summary>
    /// Rising to 25 bounces once; falling to 15 and setting 15 again do not, though the text still
    /// follows. PlayBounce skips the comparison and fires at once, which brings the count to 2.
    /// </summary>
    [Fact]
    public void CoinsBounceOnlyWhenTheyGrow()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var counter = game.Find<UIManager>().CoinCounter!;
        var anim = counter.GetComponent<Animator>()!;
        var gm = CoreGame.Manager;
        anim.ClearRecord();

        gm.Coins = 25;
        Assert.Equal("25", counter._valueText!.Text);
        gm.Coins = 15;
        gm.Coins = 15;
        Assert.Equal("15", counter._valueText_shadow!.Text);
        Assert.Equal(1, Count(anim, CoinCounter.BounceTrigger));
        counter.PlayBounce();
        Assert.Equal(2, Count(anim, CoinCounter.BounceTrigger));
    }

    /// <summary>
    /// On the title the counter's entity is active while its text is off, so the label's own flag
    /// has to be checked. In play a count of 8 shows, and -1 hides the text and shadow again.
    /// </summary>
    [Fact]
    public void BallsLabelsHideForMinusOneAndShowOnlyWhilePlaying()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var level = CoreGame.Manager.CurrentLevelManager!;
        var balls = game.Find<BallCounter>();
        Assert.True(balls.Entity.ActiveInHierarchy); // title state keeps the counter
        Assert.False(balls._text!.Enabled);

        CoreGame.Manager.CurrentState = GameState.PLAYING;
        level.BallsLeft = 8;
        Assert.True(balls._text.Enabled);
        Assert.Equal("8", balls._textShadow!.Text);

        level.BallsLeft = -1;
        Assert.False(balls._text.Enabled || balls._textShadow.Enabled);
    }

    /// <summary>
    /// The stored index starts at 0 and the label adds one: 0 reads "Level 1" and 11 reads "Level
    /// 12".
    /// </summary>
    [Theory]
    [InlineData(0, "Level 1")]
    [InlineData(11, "Level 12")]
    public void LevelCounterShowsTheOneBasedNumberPinnedToTheLeftEdge(int index, string text)
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        CoreGame.Manager.LevelIndex = index;
        game.Frames(3);
        var c = game.Find<LevelCounter>();
        Assert.Equal(text, c.levelText!.Text);
        Assert.Equal(text, c.levelText_shadow!.Text);
        var cam = game.Find<UIManager>().UICamera!;
        // Minus half the camera's width is the left edge, and 0.2 is the margin inside it.
        Assert.Equal(0.2f - cam.OrthographicSize * cam.Aspect, c.Transform.LocalPosition.X, 4);

        // The window changes shape, narrower then wider: the counter keeps to the left edge, and
        // in a wide window to the edge of the middle part the HUD keeps to.
        foreach (var width in new[] { 560, 1100, 1900 })
        {
            game.World.Input.ScreenWidth = width;
            game.Frames(2);
            // The smaller of the window's half width and the HUD's limit decides. With a half
            // width of 20 and a limit of 12, for instance, the counter would stand at 0.2 - 12 =
            // -11.8 and leave the outer part empty.
            Assert.Equal(0.2f - MathF.Min(cam.OrthographicSize * cam.Aspect, UIManager.MaxCornerHalfWidth), c.Transform.LocalPosition.X, 4);
        }
    }

    /// <summary>
    /// Thirty seconds are started and thirty-one run in all. The extra second shows that the timer
    /// stops at 0.00 without going negative, and that it does not raise its end again on later
    /// frames.
    /// </summary>
    [Fact]
    public void TimerRaisesItsEndOnceAndShowsZero()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var e = game.World.CreateEntity("Timer");
        var text = e.AddComponent<TextLabel>();
        var shadow = game.World.CreateEntity("Shadow").AddComponent<TextLabel>();
        var timer = e.AddComponent<HudTimer>(t => { t._text = text; t._textShadow = shadow; });
        var over = 0;
        timer.OnTimerIsOver.AddListener(() => over++, timer);

        timer.StartTimer(30f);
        game.Advance(1f);
        Assert.Equal("29.00", text.Text, ignoreCase: false);
        game.Advance(30f);

        Assert.Equal(1, over);
        Assert.Equal("0.00", text.Text);
        Assert.Equal("0.00", shadow.Text);
        Assert.False(timer.IsRunning);
    }

    /// <summary>
    /// The button's entity stays active, so hiding rests on its content and its collider. The tap
    /// lands where the button would be and must raise no click.
    /// </summary>
    [Fact]
    public void SpecialBallButtonWithAnEmptyInventoryIsHiddenAndCannotBePressed()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var button = game.Find<SpecialBombButton>();
        CoreGame.Manager.CurrentState = GameState.PLAYING;
        game.Frame();
        Assert.False(button._content!.ActiveSelf);
        Assert.False(button._collider!.Enabled);
        var clicks = 0;
        button.OnClickButton.AddListener(() => clicks++, button);
        game.TapOn(button.Entity);
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Two balls are in stock and two taps follow. The first converts the ball and takes one from
    /// the stock; the second finds a special ball and leaves the stock at 1, yet still raises the
    /// click event.
    /// </summary>
    [Fact]
    public void SpecialBallButtonConvertsAPlainBallOncePerPress()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var gm = CoreGame.Manager;
        var level = gm.CurrentLevelManager!;
        var button = game.Find<SpecialBombButton>();
        gm.CurrentState = GameState.PLAYING;
        gm.AddSpecialBombInventoryCount(SpecialBombType.ALL_COLORS, 2);
        var bomb = level.CurrentBomb!; // the ball the level handed out
        // Remembered before the conversion, because the final size is checked as a factor of the
        // ball's own scale.
        var scale = bomb.Transform.LocalScale.X;
        // Raises the state event by hand and runs a frame, so the button shows the new stock
        // before its label is read.
        gm.OnGameStateChanged.Invoke();
        game.Frame();
        Assert.Equal("2", button.countText!.Text);
        var clicks = 0;
        button.OnClickButton.AddListener(() => clicks++, button);

        game.TapOn(button.Entity);
        Assert.Equal(SpecialBombType.ALL_COLORS, bomb.BombType);
        Assert.Equal(1, gm.GetSpecialBombInventoryCount(SpecialBombType.ALL_COLORS));
        Assert.False(button.IsAvailable);
        Assert.Equal(0.5f, button._allColorsUIMaterial!.GetFloat(UIMaterial.Transparency));

        game.TapOn(button.Entity); // the ball is special already: nothing but the click event
        Assert.Equal(1, gm.GetSpecialBombInventoryCount(SpecialBombType.ALL_COLORS));
        Assert.Equal(2, clicks);
        // The ball grows over time, so its size is read only after the growth has had time to
        // finish.
        game.Advance(0.6f);
        Assert.Equal(1.25f * scale, bomb.Transform.LocalScale.X, 2);
    }

    /// <summary>
    /// The second miss comes at 0.5 s and sets the clip back to its start. At 1.0 s the flash is
    /// therefore only half a second old and still visible; another half second later it has ended
    /// and hidden its container.
    /// </summary>
    [Fact]
    public void MissRestartsTheFlashAndTheClipsEndHidesIt()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var miss = game.Find<MissScreen>();
        var container = miss._container!;
        var anim = container.GetComponent<Animator>()!;

        CoreGame.Manager.OnMiss.Invoke();
        Assert.True(container.ActiveSelf);
        game.Advance(0.5f);
        CoreGame.Manager.OnMiss.Invoke();
        Assert.True(anim.ClipTime < 0.05f);
        game.Advance(0.5f);
        Assert.True(container.ActiveSelf);
        game.Advance(0.5f);
        Assert.False(container.ActiveSelf);
    }

    /// <summary>
    /// Brackets the lifetime from both sides: the label still exists at 0.95 s and is destroyed by
    /// 1.05 s.
    /// </summary>
    [Fact]
    public void ComboLabelReadsComboXAndLivesOneSecond()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var e = game.World.CreateEntity("Combo");
        var combo = e.AddComponent<ComboText>(c => c._text = c.Entity.AddComponent<TextLabel>());
        combo.Value = 4;
        Assert.Equal("COMBO X4", combo._text!.Text);
        game.Advance(0.95f);
        Assert.False(e.IsDestroyed);
        game.Advance(0.1f);
        Assert.True(e.IsDestroyed);
    }

    /// <summary>
    /// The scene's name is the same before and after, so it cannot prove a reload. A different
    /// level manager instance does, which is why the first one is kept for comparison.
    /// </summary>
    [Fact]
    public void FailScreenRestartReloadsTheLevelScene()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var firstLevel = CoreGame.Manager.CurrentLevelManager;
        CoreGame.Manager.CurrentState = GameState.FAIL;
        game.Frame();
        game.TapOn("Restart");
        game.Frames(2);
        Assert.NotSame(firstLevel, CoreGame.Manager.CurrentLevelManager);
        Assert.Equal("MainScene", game.World.Scenes.ActiveSceneName);
    }
}
