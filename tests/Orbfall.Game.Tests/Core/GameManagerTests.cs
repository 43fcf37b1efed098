/*
 * Drives GameManager inside headless games and checks what it leaves in memory, in the settings
 * store and in the log. A test usually boots through CoreGame, takes the manager from its static
 * Instance, changes it, and runs a frame where a scene load or a wallet write has to happen.
 * Because Instance is static, a game must be disposed before the next one boots, which is why the
 * games sit in using statements. Tests that need stored values at creation fill the store before
 * the boot.
 */
using Orbfall.Engine.Input;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Storage;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Core;

namespace Orbfall.Game.Tests.Core;

public class GameManagerTests
{
    /// <summary>
    /// The bonus rows fit the rule that (index + 1) is divisible by the interval: index 4 with
    /// interval 5 gives 5 and opens the bonus, index 5 gives 6 and does not. An interval of zero or
    /// below never opens it, and neither does the switch being off or a bonus scene already being
    /// active.
    /// </summary>
    [Theory]
    [InlineData(3, true, 5, "MainScene", "MainScene")]
    [InlineData(4, true, 5, "MainScene", "BonusLevel")]
    [InlineData(5, true, 5, "MainScene", "MainScene")]
    [InlineData(9, true, 5, "MainScene", "BonusLevel")]
    [InlineData(4, false, 5, "MainScene", "MainScene")]
    [InlineData(4, true, 0, "MainScene", "MainScene")]
    [InlineData(4, true, -5, "MainScene", "MainScene")]
    [InlineData(3, true, 1, "MainScene", "BonusLevel")]
    [InlineData(9, true, 5, "BonusLevel", "MainScene")] // bonus after bonus
    public void NextLevelOpensTheRightScene(int index, bool playBonus, int interval, string activeScene, string expected)
    {
        using var game = CoreGame.BootMain();
        if (activeScene != "MainScene")
        {
            // Only a stub is registered under the bonus name, and it adds no second GameManager,
            // so the manager from the boot stays the one under test.
            game.World.Scenes.LoadScene(activeScene);
            game.Frame();
        }
        var gm = CoreGame.Manager;
        gm.PlayBonusLevel = playBonus;
        gm.BonusLevelInterval = interval;
        // Raised by hand so that the check after the setter proves the setter itself lowers it,
        // before any frame has run.
        gm.SceneIsReady = true;

        gm.LevelIndex = index;
        Assert.False(gm.SceneIsReady);
        game.Frame();

        Assert.Equal(expected, game.World.Scenes.ActiveSceneName);
        Assert.Equal(index, game.World.Store.GetInt("Level"));
        // Scene changes must not replace the manager, even where the opened scene brings one of
        // its own.
        Assert.Same(gm, GameManager.Instance);
    }

    [Fact]
    public void SettingTheCurrentLevelIndexNeitherLoadsNorSaves()
    {
        using var game = CoreGame.BootMain();
        var loads = 0;
        // Subscribed after the boot, so the load of the first scene is not counted.
        game.World.Scenes.SceneLoaded += _ => loads++;

        CoreGame.Manager.LevelIndex = CoreGame.Manager.LevelIndex;
        game.Frames(2);

        Assert.Equal(0, loads);
        // HasKey is used because GetInt would read 0 both for a missing key and for a stored level
        // 0.
        Assert.False(game.World.Store.HasKey("Level"));
        Assert.False(game.World.Store.HasKey("SaveTime"));
    }

    [Fact]
    public void FreshInstallStartsWithSwitchesOnAndAnEmptyWallet()
    {
        using var game = CoreGame.BootMain();
        var gm = CoreGame.Manager;

        Assert.True(gm.haptics);
        Assert.True(gm.sound);
        Assert.True(Haptics.Of(game.World).Enabled);
        Assert.Equal(1f, gm.AudioOutput.Volume);
        Assert.Equal(0, gm.LevelIndex);
        Assert.Equal(0, gm.Coins);
        Assert.Equal(0, gm.Shards);
        Assert.Equal(0, gm.GetSpecialBombInventoryCount(SpecialBombType.ALL_COLORS));
        Assert.Empty(gm.MineCartsData);
        Assert.Equal(GameState.TITLE_SCREEN, gm.CurrentState);
        Assert.Equal(0.8f, game.World.Time.ResolutionScale);
        Assert.True(Analytics.Of(game.World).IsInitialized);
    }

    [Fact]
    public void StoredSwitchesOffAreAppliedAtCreation()
    {
        // The switches are stored before the boot because the manager applies them while it is
        // being created; no toggle is called here.
        var store = SqliteSettingsStore.InMemory(new Logger());
        store.SetInt("haptics", 0);
        store.SetInt("sound", 0);
        using var game = CoreGame.BootMain(store: store);
        var gm = CoreGame.Manager;

        Assert.False(gm.haptics);
        Assert.False(gm.sound);
        Assert.False(Haptics.Of(game.World).Enabled);
        Assert.Equal(0f, gm.AudioOutput.Volume);
        Assert.False(Haptics.Of(game.World).Play(HapticPreset.Success));
    }

    [Fact]
    public void ToggleSoundTwiceRestoresFullVolume()
    {
        using var game = CoreGame.BootMain();
        var gm = CoreGame.Manager;
        // Paused beforehand so that the first toggle can be seen to lift the pause as well as to
        // mute.
        gm.AudioOutput.Paused = true;

        gm.ToggleSound();
        // The -1 fallback tells a stored 0 from a key that was never written.
        Assert.Equal((false, 0f, 0, false), (gm.sound, gm.AudioOutput.Volume, game.World.Store.GetInt("sound", -1), gm.AudioOutput.Paused));
        Assert.True(game.Log.Contains("Sound:False"));

        gm.ToggleSound();
        Assert.Equal((true, 1f, 1), (gm.sound, gm.AudioOutput.Volume, game.World.Store.GetInt("sound", -1)));
        Assert.True(game.Log.Contains("Sound:True"));
        Assert.Equal(2, game.Log.Lines.Count(l => l == "toggleSound"));
    }

    [Fact]
    public void ToggleHapticsTwiceSwitchesTheLibraryOffAndOn()
    {
        using var game = CoreGame.BootMain();
        var gm = CoreGame.Manager;
        var haptics = Haptics.Of(game.World);

        gm.ToggleHaptics();
        Assert.Equal((false, false, 0), (gm.haptics, haptics.Enabled, game.World.Store.GetInt("haptics", -1)));
        Assert.False(haptics.Play(HapticPreset.HeavyImpact));
        Assert.True(game.Log.Contains("Haptics:False"));

        gm.ToggleHaptics();
        Assert.Equal((true, true, 1), (gm.haptics, haptics.Enabled, game.World.Store.GetInt("haptics", -1)));
        Assert.True(haptics.Play(HapticPreset.HeavyImpact));
        // Only the second call is listed: a preset refused while haptics are off is not recorded,
        // and the toggles add nothing themselves.
        Assert.Equal([HapticPreset.HeavyImpact], haptics.Played);
        Assert.True(game.Log.Contains("Haptics:True"));
    }

    /// <summary>
    /// From a stock of 3, a change of -5 would give -2 and is held at 0, while adding int.MaxValue
    /// would overflow and is held at int.MaxValue. NONE has no stock, so a change to it still reads
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(SpecialBombType.ALL_COLORS, 3, -5, 0)]
    [InlineData(SpecialBombType.ALL_COLORS, 3, 4, 7)]
    [InlineData(SpecialBombType.ALL_COLORS, 3, int.MaxValue, int.MaxValue)]
    [InlineData(SpecialBombType.NONE, 3, 4, 0)]
    public void SpecialBallInventoryChangesAreClampedAndSaved(SpecialBombType type, int stock, int change, int expected)
    {
        using var game = CoreGame.BootMain();
        var gm = CoreGame.Manager;
        gm.AddSpecialBombInventoryCount(SpecialBombType.ALL_COLORS, stock);

        gm.AddSpecialBombInventoryCount(type, change);

        Assert.Equal(expected, gm.GetSpecialBombInventoryCount(type));
        // Compares the rainbow stock whatever type was changed, so the NONE row also shows that
        // memory and store still agree on it.
        Assert.Equal(gm.GetSpecialBombInventoryCount(SpecialBombType.ALL_COLORS), game.World.Store.GetInt("ALL_COLORS"));
        Assert.True(game.World.Store.HasKey("SaveTime"));
    }

    [Fact]
    public void KeySGivesTenRainbowBalls()
    {
        // The shortcut answers because BootMain turns the development keys on by default.
        using var game = CoreGame.BootMain();
        game.Key(Key.S);
        Assert.Equal(10, CoreGame.Manager.GetSpecialBombInventoryCount(SpecialBombType.ALL_COLORS));
        Assert.Equal(10, game.World.Store.GetInt("ALL_COLORS"));
    }

    [Fact]
    public void StoredZeroCoinsLeaveTheWalletAndStoredNonZeroReplacesIt()
    {
        using var game = CoreGame.BootMain();
        var gm = CoreGame.Manager;
        gm.Coins = 7;
        // Lets the 7 be written before the store is changed by hand below; the listener comes
        // later still, so it does not count that change.
        game.Frame();
        var updates = 0;
        gm.OnCoinsUpdate.AddListener(() => updates++);

        // A stored 0 is not taken as a balance: the load keeps the 7 in memory and raises no
        // update.
        game.World.Store.SetInt("Coins", 0);
        gm.LoadPlayerProgress();
        Assert.Equal(7, gm.Coins);
        Assert.Equal(0, updates);

        game.World.Store.SetInt("Coins", 12);
        gm.LoadPlayerProgress();
        Assert.Equal(12, gm.Coins);
        Assert.Equal(2, updates); // the setter's and the load's own
    }

    /// <summary>
    /// An empty string means no carts and counts as nothing skipped. In the last row three pieces
    /// are dropped: the empty one, NaN, and 1e400, which is beyond the range of a double.
    /// </summary>
    [Theory]
    [InlineData("", new double[0], 0)]
    [InlineData("1700000000.5", new[] { 1700000000.5 }, 0)]
    [InlineData("1.5,2.25", new[] { 1.5, 2.25 }, 0)]
    [InlineData("1.5,abc,3", new[] { 1.5, 3.0 }, 1)]
    [InlineData("1.5,,NaN,1e400", new[] { 1.5 }, 3)]
    public void CartsDataLoadsEveryNumberInOrder(string stored, double[] expected, int skipped)
    {
        using var game = CoreGame.BootMain();
        game.World.Store.SetString("CartsData", stored);

        CoreGame.Manager.LoadPlayerProgress();

        Assert.Equal(expected, CoreGame.Manager.MineCartsData.Select(c => c.SpawnTime));
        // One line for every cause, with the count.
        var lines = game.Log.Lines.Where(l => l.StartsWith("CartsData: skipped", StringComparison.Ordinal)).ToList();
        Assert.Equal(skipped == 0 ? 0 : 1, lines.Count);
        // The wording is checked only for counts above one; for a single skipped piece the test
        // asks just for one line.
        if (skipped > 1) Assert.Contains($"skipped {skipped} pieces", lines[0]);
    }

    [Fact]
    public void AMillionEmptyCartPiecesMakeOneLogLine()
    {
        using var game = CoreGame.BootMain();
        // Splitting at the commas gives 1,000,001 pieces: the 2.5 and a million empty ones.
        game.World.Store.SetString("CartsData", "2.5" + new string(',', 1_000_000));
        game.Log.Clear();

        CoreGame.Manager.LoadPlayerProgress();

        Assert.Equal([2.5], CoreGame.Manager.MineCartsData.Select(c => c.SpawnTime));
        Assert.Equal(["CartsData: skipped 1000000 pieces that are not numbers, the first ''"], game.Log.Lines.Where(l => l.StartsWith("CartsData", StringComparison.Ordinal)));
    }

    [Fact]
    public void SaveWritesEveryKeyInItsFormat()
    {
        using var game = CoreGame.BootMain();
        var gm = CoreGame.Manager;
        // A fixed zone and clock make the two stamps predictable on any machine: they differ by
        // two hours, 1704164645 - 1704157445 = 7200 seconds.
        gm.TimeZone = TimeZoneInfo.CreateCustomTimeZone("UTC+2", TimeSpan.FromHours(2), "UTC+2", "UTC+2");
        gm.UtcClock = () => new DateTime(2024, 1, 2, 1, 4, 5, DateTimeKind.Utc); // 03:04:05 on the local clock
        gm.Coins = -4;
        gm.Shards = -2;
        // Carts are written with 15 significant digits, so this value becomes 1700000000.12346 and
        // the rest is lost on reload, while 0.1 comes back unchanged.
        gm.MineCartsData.Add(new MineCartData { SpawnTime = 1700000000.123456789 });
        gm.MineCartsData.Add(new MineCartData { SpawnTime = 0.1 });

        gm.SavePlayerProgress();

        var store = game.World.Store;
        Assert.Equal(0, store.GetInt("Coins"));
        Assert.Equal(0, gm.Coins);
        Assert.Equal(0, store.GetInt("Shards")); // shards are never below 0 either
        Assert.Equal(1704164645, store.GetInt("SaveTime"));
        // The UTC stamp is stored as text, the local one as an integer.
        Assert.Equal("1704157445", store.GetString("SaveTimeUtc"));
        Assert.Equal("1700000000.12346,0.1", store.GetString("CartsData"));

        gm.LoadPlayerProgress();
        Assert.Equal(1704164645, gm.LastSaveTime);
        Assert.Equal(1704157445, gm.LastSaveUtc);
        Assert.Equal([1700000000.12346, 0.1], gm.MineCartsData.Select(c => c.SpawnTime));
    }

    /// <summary>
    /// The date's own clock reading is counted from 1970 and its Kind is ignored, so both calls
    /// give the same number. For 2040 the result is 2208988800 - 4294967296 = -2085978496.
    /// </summary>
    [Theory]
    [InlineData(1970, 1, 1, 0)]
    [InlineData(2024, 1, 2, 1704153600)]
    [InlineData(2040, 1, 1, -2085978496)] // 2208988800 wrapped into 32 bits
    public void SaveTimeIsLocalSecondsTruncatedTo32Bits(int year, int month, int day, int expected)
    {
        Assert.Equal(expected, PlayerProgress.SaveTimeOf(new DateTime(year, month, day, 0, 0, 0, DateTimeKind.Local)));
        Assert.Equal(expected, PlayerProgress.SaveTimeOf(new DateTime(year, month, day, 0, 0, 0, DateTimeKind.Utc)));
    }

    [Fact]
    public void ResetProgressClearsTheStoreAndTheMemory()
    {
        using var game = CoreGame.BootMain();
        var gm = CoreGame.Manager;
        gm.Coins = 50;
        gm.Shards = 9;
        gm.AddSpecialBombInventoryCount(SpecialBombType.ALL_COLORS, 3);
        gm.MineCartsData.Add(new MineCartData { SpawnTime = 5 });
        gm.LevelIndex = 3;
        // Lets the load caused by the new level index finish before loads are counted, so the
        // count shows that the reset opens no scene.
        game.Frame();
        var loads = 0;
        game.World.Scenes.SceneLoaded += _ => loads++;

        gm.ResetProgress();
        Assert.False(game.World.Store.IsDirty); // written at once
        // Saving again proves that memory was cleared too; otherwise the old wallet and carts
        // would be written back over the emptied store.
        gm.SavePlayerProgress();
        game.Frame();

        Assert.Equal(0, loads);
        Assert.Equal((0, 0, 0, 0), (gm.LevelIndex, gm.Coins, gm.Shards, gm.GetSpecialBombInventoryCount(SpecialBombType.ALL_COLORS)));
        Assert.Empty(gm.MineCartsData);
        var store = game.World.Store;
        // TotemProgress is read with -1 as its fallback, so the 0 means the key is present and not
        // just missing.
        Assert.Equal((0, 0, 0, 0, "", 0), (store.GetInt("Level"), store.GetInt("Coins"), store.GetInt("Shards"), store.GetInt("ALL_COLORS"), store.GetString("CartsData"), store.GetInt("TotemProgress", -1)));
        Assert.True(game.Log.Contains("ALL PROGRESS RESET"));
    }

    [Fact]
    public void CoinsAndShardsSurviveASceneStart()
    {
        using var game = CoreGame.BootMain();
        var gm = CoreGame.Manager;
        gm.Coins = 30;
        gm.Shards = 4;
        game.Frame();
        gm.Coins = 45; // set in the same frame as the next scene start

        // Clearing the level must not bring back the 30 written at the end of the earlier frame;
        // the unsaved 45 has to win, here and after the scene load below.
        gm.CurrentLevelManager = null;
        Assert.Equal(45, gm.Coins);

        gm.LevelIndex = 1;
        game.Frames(2);
        Assert.Equal((45, 4), (gm.Coins, gm.Shards));
        Assert.Equal((45, 4), (game.World.Store.GetInt("Coins"), game.World.Store.GetInt("Shards")));
    }

    [Fact]
    public void WalletIsOnDiskAtTheEndOfTheFrameItChanged()
    {
        var dir = Path.Combine(Path.GetTempPath(), "orbfall-test-" + Guid.NewGuid().ToString("N"));
        var dbPath = Path.Combine(dir, "settings.db");
        try
        {
            // The inner block ends the first game before the second opens the same file, so the
            // second can only learn the 120 from disk.
            using (var game = CoreGame.BootMain(store: SqliteSettingsStore.Open(dbPath, new Logger()), dataDirectory: dir))
            {
                CoreGame.Manager.Coins = 120;
                game.Frame();
                // A second connection sees what the first committed.
                using var reader = SqliteSettingsStore.Open(dbPath, new Logger());
                Assert.Equal(120, reader.GetInt("Coins"));
            }
            using var next = CoreGame.BootMain(store: SqliteSettingsStore.Open(dbPath, new Logger()), dataDirectory: dir);
            Assert.Equal(120, CoreGame.Manager.Coins);
        }
        finally
        {
            // Pooled connections can keep the database file open after their stores are gone,
            // which would make deleting the directory fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void SceneStartRunsInOrderAndStartsTheLevelWithTheStoredIndex()
    {
        // A scene with just a manager and a recording level, so the calls the level receives at a
        // scene start can be compared in order.
        using var game = CoreGame.Create(setup: w => w.Scenes.Register("Recorded", world =>
        {
            world.CreateEntity("GameManager").AddComponent<GameManager>();
            world.CreateEntity("LevelManager").AddComponent<RecordingLevel>();
        }));
        game.World.Store.SetInt("Level", 7);
        game.Boot("Recorded");
        game.Frame();

        var level = game.World.FindObjectOfType<RecordingLevel>()!;
        Assert.Same(level, CoreGame.Manager.CurrentLevelManager);
        // Listeners of the ready event still see SceneIsReady as false; it is true by the time the
        // level starts with the stored index 7.
        Assert.Equal(["ready-event scene-ready=False", "start 7 scene-ready=True"], level.Calls);
    }

    [Fact]
    public void ALaterManagerRemovesItselfAndADisposedOneDoesNotBlockTheNext()
    {
        // The block disposes the first game, which must clear the static Instance; if it stayed
        // set, the next game's manager would take itself for the later one and remove itself.
        using (var game = CoreGame.BootMain())
        {
            var first = CoreGame.Manager;
            first.LevelIndex = 1; // reloads MainScene, which brings a second manager
            game.Frames(2);
            Assert.Same(first, GameManager.Instance);
            Assert.Single(game.World.FindObjectsOfType<GameManager>());
        }
        Assert.Null(GameManager.Instance);
        using var again = CoreGame.BootMain();
        Assert.NotNull(GameManager.Instance);
    }

    [Fact]
    public void RemoteValuesReplaceTheirTargetsOnlyWhenTheyAreIntegers()
    {
        // One case per value: 45 and 1 parse, the empty text and "abc" do not, and 99999999999 is
        // too large for an int, so the bonus interval keeps its 5.
        const string json = """{"intTimer":"45","intStartLevel":"","intBonusLevelHighScore":"abc","intPlayBonusLvl":"1","intBonusInterval":"99999999999"}""";
        using var game = CoreGame.BootMain(fetch: _ => Task.FromResult<string?>(json));
        var gm = CoreGame.Manager;
        IRemoteAdPacing pacing = Orbfall.Game.Ads.AdManager.Instance!; // the scene's own ad manager
        gm.BonusLevelHighScore = 70;
        // Drops what the boot logged, so only the lines of the call below are compared.
        game.Log.Clear();

        gm.OnSceneIsReady();

        Assert.Equal((45, 5), (pacing.InterstitalCapSeconds, pacing.MinimumLevelBeforePlayingAds));
        Assert.Equal(70, gm.BonusLevelHighScore);
        Assert.True(gm.PlayBonusLevel);
        Assert.Equal(5, gm.BonusLevelInterval);
        // These lines show the parse result, which is 0 on failure, and not the value in force:
        // the start level logs 0 but stays at 5, and the high score logs 0 but stays at 70.
        Assert.Equal(["intTimer45", "intStartLevel0", "intBonusLevelHighScore0"], game.Log.Lines.Where(l => l.StartsWith("int", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithoutRemoteConfigurationTheDefaultsAreApplied()
    {
        using var game = CoreGame.BootMain();
        var gm = CoreGame.Manager;
        IRemoteAdPacing pacing = Orbfall.Game.Ads.AdManager.Instance!; // the scene's own ad manager
        // The high score and the bonus switch are set by hand so that a default overwriting either
        // of them would show.
        gm.BonusLevelHighScore = 70;
        gm.PlayBonusLevel = true;

        gm.OnSceneIsReady();

        Assert.Equal((60, 5), (pacing.InterstitalCapSeconds, pacing.MinimumLevelBeforePlayingAds));
        // The high score is kept: only a remote value that is there replaces it.
        Assert.Equal(70, gm.BonusLevelHighScore);
        // The high score is stored under the same name as its remote value.
        Assert.Equal(70, game.World.Store.GetInt("intBonusLevelHighScore"));
        Assert.True(gm.PlayBonusLevel);
    }
}
