/*
 * Plays levels headlessly and checks that the recorded replay, the replay folder, the viewer and
 * the bug report agree with what happened. The level tests boot a game through Start, drive it
 * with simulated drags, taps and keys, then compare the recorder's last replay with the live
 * level. The viewer and refusal tests load stored recordings through Guard, while the folder and
 * bug report tests work in temporary directories that they delete afterwards. The running game is
 * reached through the static GameManager.Instance, so a test that plays a replay beside its game
 * has to make the game's world current again.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Input;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;
using Orbfall.Game.Core;
using Orbfall.Game.Replays;
using Orbfall.Game.Ui;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Replays;

public sealed class ReplayRecordingTests
{
    /// <summary>Level 1 from a fresh start with the consent answered, every level recorded; the host can show replays when <paramref name="watchable"/>.</summary>
    private static HeadlessGame Start(bool watchable = false, ISettingsStore? store = null)
    {
        store ??= SqliteSettingsStore.InMemory(new Logger());
        // Stored before Boot, so the first scene already finds the consent answered and goes to
        // the level instead of waiting for it.
        store.SetInt(GDPRManager.ApprovedKey, 1);
        var game = new HeadlessGame(new HeadlessOptions
        {
            Seed = 11,
            Store = store,
            Setup = w =>
            {
                GameSetup.Register(w);
                // The remote config fetch is swapped for a task that has already completed with
                // null, so the run does not depend on a network answer.
                w.SetService(new Analytics(w, _ => null) { RemoteConfigFetch = _ => Task.FromResult<string?>(null), AwaitFetchAtFrameEnd = true });
                // Attached during setup, ahead of Boot, so the first level is recorded from its
                // first frame; a later attachment would miss the start.
                ReplayRecorder.Attach(w);
                if (watchable) ReplayWatch.Enable(w);
            },
        });
        game.Boot(GameManager.MainSceneName);
        return game;
    }

    /// <summary>Throws ball after ball low to the right, into the ground, until the fail screen is up.</summary>
    private static void LoseByThrowingAtTheGround(HeadlessGame game)
    {
        Assert.True(game.RunUntil(() => GameManager.Instance?.CurrentLevelManager?.CurrentBomb != null, 20f), "no ball in hand");
        // The limit is in game time, so a slow machine does not shorten it. If it runs out, the
        // loop ends and the state assertion below reports the failure.
        var end = game.Time + 120f;
        while (GameManager.Instance!.CurrentState != GameState.FAIL && game.Time < end)
        {
            // A drag counts as a throw when a ball is in hand and input is open. Otherwise the
            // loop steps a single frame, which keeps time moving towards the limit.
            if (GameManager.Instance.CurrentLevelManager is { CurrentBomb: not null, InputIsAllowed: true })
            {
                game.Drag(new Vector2(360f, 520f), new Vector2(660f, 430f), 8);
                game.Frames(20);
            }
            else game.Frame();
        }
        Assert.Equal(GameState.FAIL, GameManager.Instance.CurrentState);
        // The state turns to FAIL before the screen can be used, so another second passes before
        // callers look for its buttons.
        game.Advance(1f);
    }

    /// <summary>
    /// Turns a control's world position into the pixel position that Tap expects, by way of the UI
    /// camera; the depth is dropped.
    /// </summary>
    private static Vector2 OnScreen(HeadlessGame game, Entity control)
    {
        var s = Camera.UI(game.World)!.WorldToScreenPoint(control.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    private static string[] Replays(HeadlessGame game) => ReplayFolder.List(game.DataDirectory).Select(Path.GetFileName).ToArray()!;

    [Fact]
    public void ALostLevelWritesOneReplayThatPlaysBackAndALevelLeftBeforeItsEndWritesNone()
    {
        using var game = Start();
        LoseByThrowingAtTheGround(game);

        var files = Replays(game);
        var name = Assert.Single(files);
        Assert.Contains("-level-001-lost", name, StringComparison.Ordinal);
        var recorder = ReplayRecorder.Of(game.World)!;
        var level = GameManager.Instance!.CurrentLevelManager!;
        // Checks the stored outcome against the live level, which is still loaded on the fail
        // screen. The last value ties the outcome's frame to the number of recorded frames, so the
        // recording has to stop where the level ended, not a second later when this line runs.
        Assert.Equal(new ReplayOutcome(GameState.FAIL, level.Score, level.BallsLeft, level.BallsThrowCounter, recorder.LastReplay!.Frames.Count), recorder.LastReplay.Outcome);

        // Reads the file back instead of using the replay in memory, so writing, reading and
        // playing are covered together.
        Assert.True(ReplayFormat.TryReadFile(recorder.LastReplayPath!, out var saved, out var error), error);
        using (var player = new ReplayPlayer(saved)) Assert.Equal(saved.Outcome, player.Run());
        // The player has run in between, and the lines below go through the static
        // GameManager.Instance, so this game's world has to be current again.
        game.World.MakeCurrent();

        // Try again, throw once, then restart from the pause menu's way before the level ends.
        game.Tap(OnScreen(game, game.World.FindObjectOfType<Orbfall.Game.Results.FailScreen>()!.restartLevelButton!.Entity));
        // The comparison with the old manager matters: without it the wait could be satisfied by
        // the level that was just lost.
        Assert.True(game.RunUntil(() => GameManager.Instance?.CurrentLevelManager is { CurrentBomb: not null } l && l != level, 20f), "the level did not start again");
        game.Drag(new Vector2(360f, 520f), new Vector2(660f, 430f), 8);
        // Loads the scene while the level is still in play, so the throw above belongs to an
        // attempt that has no outcome.
        GameManager.Instance.LoadLevelScene(GameManager.MainSceneName);
        game.Advance(2f);

        // The same list of names as after the loss shows that the abandoned attempt added no file
        // and replaced none.
        Assert.Equal(files, Replays(game));
        Assert.True(recorder.IsRecording, "the new start of the level is not being recorded");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WatchReplayOnTheFailScreenHandsTheLevelToAHostThatCanShowIt(bool watchable)
    {
        using var game = Start(watchable);
        LoseByThrowingAtTheGround(game);
        var button = game.World.FindObjectOfType<WatchReplayButton>()!;

        // A host without ReplayWatch must neither show the button nor take presses on it, so the
        // look and the press area are checked separately. The rest of the test needs a host that
        // can take the request, hence the return below.
        Assert.Equal(watchable, button.look!.ActiveInHierarchy);
        Assert.Equal(watchable, button.area!.Enabled);
        if (!watchable) return;

        game.Tap(OnScreen(game, button.Entity));

        Assert.True(ReplayWatch.Of(game.World)!.TryTake(out var asked), "the press asked for nothing");
        // The host receives the very object the recorder holds, not a copy or a replay read from
        // disk.
        Assert.Same(ReplayRecorder.Of(game.World)!.LastReplay, asked);
        // Asking for the replay leaves the game on its fail screen; showing it is up to the host.
        Assert.Equal(GameState.FAIL, GameManager.Instance!.CurrentState);
    }

    [Fact]
    public void OnTheWinScreenWatchReplayComesUpWithContinueSoAnEarlyKeyReachesContinue()
    {
        using var game = Start(watchable: true);
        Assert.True(game.RunUntil(() => GameManager.Instance!.CurrentLevelManager?.CurrentBomb != null, 20f));
        // Level 1 is one colour: its first hit wins.
        Tests.Level.ThrowLoopTests.ThrowAtMatch(game);
        Assert.True(game.RunUntil(() => GameManager.Instance!.CurrentState == GameState.WIN, 10f));
        var button = game.World.FindObjectOfType<WatchReplayButton>()!;
        var screen = GameManager.Instance!.CurrentLevelManager!.UIManager!.WinScreen!;
        Assert.True(game.RunUntil(() => screen.Entity.ActiveInHierarchy, 10f));
        var seenBefore = false;
        // The condition also gathers evidence while it waits. It looks at Continue first, so the
        // frame in which Continue appears ends the wait before the replay button is examined, and
        // both may come up in that same frame.
        Assert.True(game.RunUntil(() =>
        {
            if (screen._continueButton!.Entity.ActiveInHierarchy) return true;
            // Once set, the flag stays set, so a replay button that flashed up for one frame and
            // went away again still fails the test.
            seenBefore |= button.look!.ActiveInHierarchy || button.area!.Enabled;
            return false;
        }, 20f), "Continue never came up");
        Assert.False(seenBefore, "Watch replay showed before Continue");
        // Gives the replay button one frame to follow, so it may trail Continue by a frame but may
        // not lead it.
        game.Frame();
        Assert.True(button.look!.ActiveInHierarchy && button.area!.Enabled, "Watch replay did not come up with Continue");

        // The keys' first press lands on Continue, the screen's way on.
        game.Key(Key.Enter);
        // The first Enter puts the focus on Continue. Had the replay button come up earlier, the
        // focus could have landed there.
        Assert.Equal(screen._continueButton!.Entity, game.World.FindObjectOfType<KeyNavigator>()!.Focused);
        Assert.False(ReplayWatch.Of(game.World)!.TryTake(out _), "a key asked for the replay");
    }

    /// <summary>
    /// Loads a stored recording from the test's output directory and fails with the reader's own
    /// message if it cannot be read. The file is read anew on each call, so a test may change the
    /// replay it gets.
    /// </summary>
    private static Replay Guard(string name)
    {
        Assert.True(ReplayFormat.TryReadFile(Path.Combine(AppContext.BaseDirectory, "Replays", "Guard", name), out var replay, out var error), error);
        return replay;
    }

    [Fact]
    public void TheViewerSwitchesToDoubleSpeedOnItsButtonAndSkipsOnEscape()
    {
        using var viewer = new ReplayViewer(Guard("won-level-3-bot.ofreplay"), "DE");
        var overlay = viewer.Overlay;
        viewer.Tick(1f / 60f);
        // At the starting speed one tick of a sixtieth of a second plays one recorded frame.
        Assert.Equal(1, viewer.Player.Frame);

        var speed = overlay.GetService<ReplayOverlay>()!.speedButton!.Entity;
        var at = Camera.UI(overlay)!.WorldToScreenPoint(speed.Transform.Position);
        // Press and release are given to separate ticks, because the overlay has to see the
        // pointer down before it sees it go up.
        overlay.Input.SetPointer(new Vector2(at.X, at.Y), true, pressed: true);
        viewer.Tick(1f / 60f);
        overlay.Input.SetPointer(new Vector2(at.X, at.Y), false, released: true);
        viewer.Tick(1f / 60f);

        Assert.Equal(2, viewer.Speed);
        // One frame from the first tick, then two from the press tick and two from the release
        // tick: the double speed already holds in the tick that carries the press.
        Assert.Equal(1 + 2 + 2, viewer.Player.Frame);
        Assert.False(viewer.IsDone);

        overlay.Input.PressKey(Key.Escape);
        viewer.Tick(1f / 60f);
        Assert.True(viewer.IsDone && viewer.Skipped, "escape did not skip");
        // The tick that handles Escape plays no further frame, so the count stays at 5.
        Assert.Equal(5, viewer.Player.Frame);
    }

    [Fact]
    public void TheViewerIsDoneAMomentAfterTheLevelEndedAsRecorded()
    {
        var replay = Guard("lost-level-1-throws-at-the-ground.ofreplay");
        using var viewer = new ReplayViewer(replay, "EN", speed: 2);
        var ticks = 0;
        // A safety stop only: the viewer holds the end a moment, which a short replay does not cover.
        while (!viewer.IsDone && ticks++ < replay.Frames.Count + 600) viewer.Tick(1f / 60f);

        Assert.True(viewer.IsDone, "the viewer never finished");
        Assert.False(viewer.Skipped);
        Assert.Equal(replay.Outcome, viewer.Player.Result);
        // At double speed the frames take half as many ticks, and the hold at the end adds
        // EndHoldSeconds times 60. A replay of 600 frames must therefore take at least 300 ticks
        // and at most 300 plus the hold plus 2, the slack for rounding.
        Assert.InRange(ticks, replay.Frames.Count / 2, replay.Frames.Count / 2 + (int)(ReplayViewer.EndHoldSeconds * 60) + 2);
    }

    [Fact]
    public void TheFolderKeepsTheNewestFiftyAndClearsWhatAKilledWriteLeft()
    {
        var dir = Directory.CreateTempSubdirectory("orbfall-replays-").FullName;
        try
        {
            var log = new Logger();
            var start = new DateTime(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc);
            var replay = ReplayFormatTests.Sample();
            // Saves two more than the folder keeps, a minute apart, so the time in each file name
            // gives a known order from 12:00 to 12:51.
            for (var i = 0; i < 52; i++) ReplayFolder.Save(dir, replay, start.AddMinutes(i), log);
            // Stands for a write that was cut off: it has the temporary ending and a time before
            // the saved replays. The next Save has to remove it.
            var leftover = Path.Combine(ReplayFolder.PathIn(dir), "20270104-115900-000-level-008-lost.ofreplay.part");
            File.WriteAllBytes(leftover, [1, 2, 3]);

            ReplayFolder.Save(dir, replay, start.AddMinutes(52), log);

            var files = ReplayFolder.List(dir);
            Assert.Equal(ReplayFolder.Keep, files.Count);
            // With the save at 12:52 there were 53 replays. Keeping 50 drops 12:00, 12:01 and
            // 12:02, so the list runs from 12:03, oldest first, to 12:52.
            Assert.StartsWith("20270104-120300-000-level-008-lost", Path.GetFileName(files[0]), StringComparison.Ordinal);
            Assert.StartsWith("20270104-125200-000", Path.GetFileName(files[^1]), StringComparison.Ordinal);
            Assert.False(File.Exists(leftover), "a half-written replay was left behind");
            Assert.All(files, f => Assert.True(ReplayFormat.TryReadFile(f, out _, out var e), e));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Each row holds a label for the failure message, a change made to the replay in place,
    /// whether other builds are allowed, and the text expected in the refusal, where null means
    /// accepted. The changed levels are tried with other builds allowed, which shows that this
    /// allowance does not switch off the level check.
    /// </summary>
    public static TheoryData<string, Func<Replay, Replay>, bool, string?> Refusals() => new()
    {
        { "as recorded", r => r, false, null },
        { "another build", r => { r.GameVersion = "0.0.1+old"; return r; }, false, "recorded by Orbfall 0.0.1+old" },
        { "another build, any version allowed", r => { r.GameVersion = "0.0.1+old"; return r; }, true, null },
        { "a changed level", r => { r.LevelHash = "0123456789abcdef"; return r; }, true, "level 3 (level_003) has changed" },
        { "a changed bonus level", r => { r.Scene = GameManager.BonusSceneName; return r; }, true, "the bonus level has changed" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AReplayOfAnotherBuildOrAChangedLevelIsRefused(string what, Func<Replay, Replay> change, bool anyVersion, string? refusal)
    {
        var replay = Guard("won-level-3-bot.ofreplay");
        // The stored replay is given the running build's version first, so a row is refused for
        // its own change and not for the age of the recording. The change is applied afterwards
        // and can overwrite it.
        replay.GameVersion = ReplayRecorder.GameVersion;
        var said = ReplayPlayer.Refusal(change(replay), new Logger(), anyVersion);
        if (refusal == null) Assert.True(said == null, $"{what}: {said}");
        else Assert.Contains(refusal, said ?? "", StringComparison.Ordinal);
    }

    [Fact]
    public void ABugReportHoldsTheNewestReplayTheLogWithoutTheHomeFolderAndOnlyTheGamesKeys()
    {
        var dir = Directory.CreateTempSubdirectory("orbfall-report-").FullName;
        try
        {
            var log = new Logger();
            var store = SqliteSettingsStore.InMemory(log);
            store.SetInt("Coins", 250);
            store.SetString("CartsData", "1.5");
            // This setting and the ad key below must stay out of the report; the coins and the
            // carts data are the two expected in it.
            store.SetString(GDPRManager.PrivacyUrlKey, "https://example.org/me");
            store.SetString("AdSdkKey", "secret-key");
            var replay = ReplayFormatTests.Sample();
            ReplayFolder.Save(dir, replay, new DateTime(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc), log);
            // Saved five minutes after the first one, so the report has two replays to choose from
            // and must pack this one.
            var newest = ReplayFolder.Save(dir, replay, new DateTime(2027, 1, 4, 12, 5, 0, DateTimeKind.Utc), log)!;
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // Builds the log with the real home folder of whoever runs the test, so the
            // replacement by ~ is checked on an actual path.
            File.WriteAllText(Path.Combine(dir, "orbfall.log"), $"Orbfall starting: data in {home}/.local/share/orbfall\n");

            var zipPath = BugReport.Write(Path.Combine(dir, "out"), dir, Path.Combine(dir, "orbfall.log"), store, DateTime.UtcNow, log, out var error);

            Assert.True(zipPath != null, error);
            using var zip = ZipFile.OpenRead(zipPath!);
            // The full list is compared, so an extra entry, such as the older replay, fails as
            // surely as a missing one. Sorting makes the order inside the archive irrelevant.
            Assert.Equal(["about.txt", "orbfall.log", "replay/" + Path.GetFileName(newest), "settings.json"], zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
            using (var text = new StreamReader(zip.GetEntry("orbfall.log")!.Open()))
                Assert.Equal("Orbfall starting: data in ~/.local/share/orbfall\n", text.ReadToEnd());
            using var settings = JsonDocument.Parse(zip.GetEntry("settings.json")!.Open());
            Assert.Equal(["CartsData", "Coins"], settings.RootElement.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
            Assert.Equal(250, settings.RootElement.GetProperty("Coins").GetInt32());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
