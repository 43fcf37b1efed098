using System.Globalization;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Events;
using Orbfall.Engine.Input;
using Orbfall.Engine.Platform;
using Orbfall.Game.Level;

namespace Orbfall.Game.Core;

/// <summary>
/// The one application-wide controller: game state, wallet, special-ball inventory, level index,
/// switches, the saved keys of the settings store, the remote configuration and the choice of the
/// next level's scene. It lives on an entity of "MainScene", registers itself as
/// <see cref="Instance"/> when created (a later duplicate destroys its own entity) and survives
/// every later scene load.
/// </summary>
public sealed class GameManager : Component
{
    public const string MainSceneName = "MainScene";
    public const string BonusSceneName = "BonusLevel";
    public const string DebugSceneName = "DebugScene";


    /// <summary>Index of the level to play next, counted from 0; set by the scene as its authored start.</summary>
    internal int _levelIndex;

    /// <summary>Whether bonus levels are played at all; the remote key "intPlayBonusLvl" replaces it.</summary>
    public bool PlayBonusLevel;

    /// <summary>Every how many levels the bonus level comes; 0 or less never. The remote key "intBonusInterval" replaces it.</summary>
    public int BonusLevelInterval = 5;

    private Dictionary<SpecialBombType, int> _playerSpecialBalls = new() { [SpecialBombType.ALL_COLORS] = 0 };

    /// <summary>The main bar's selected tab, kept across scene loads.</summary>
    public GameMenu CurrentMenu = GameMenu.GAME;

    /// <summary>The "SaveTime" read at the last load: local wall-clock seconds since 1970, truncated to 32 bits.</summary>
    public int LastSaveTime;

    /// <summary>Haptics switch; changed through <see cref="ToggleHaptics"/>.</summary>
    internal bool haptics = true;

    /// <summary>Sound switch; changed through <see cref="ToggleSound"/>. Off silences effects and music alike.</summary>
    internal bool sound = true;

    /// <summary>The settings-store keys of the two level sliders (percent, 0..100; absent means 100).</summary>
    public const string EffectsVolumeKey = "effectsVolume", MusicVolumeKey = "musicVolume";

    /// <summary>The effects level 0..1 under the sound switch; changed through <see cref="SetEffectsVolume"/>.</summary>
    public float EffectsVolume => AudioOutput.EffectsVolume;

    /// <summary>The music level 0..1 under the sound switch; changed through <see cref="SetMusicVolume"/>.</summary>
    public float MusicVolume => AudioOutput.MusicVolume;

    /// <summary>
    /// Colour-assist switch: every bubble, ball and aiming arc also shows its colour's symbol;
    /// changed through <see cref="ToggleColorAssist"/>, saved under "colorAssist", off by default.
    /// </summary>
    internal bool colorAssist;

    private readonly List<MineCartData> _mineCartsData = new();
    private PlayerProgress? _progress;
#pragma warning disable IDE1006 // the authored names the scenes and the game's data use
    private int bonusLevelHighScore;
#pragma warning restore IDE1006
    private Wallet? _wallet;

    // The level after the one just won, once its win is decided: what "Level" holds until the
    // player moves on (null when no win is pending).
    private int? _wonLevelNext;
    private int _priceToRefill = 10;
    private GameState _currentState = GameState.TITLE_SCREEN;
    private Component? _buildSceneManager;
    private LevelManager? _currentLevelManager;
    private bool _sceneIsReady;

    /// <summary>The single live instance, or null when there is none (a destroyed one does not count).</summary>
    public static GameManager? Instance => SingleInstance<GameManager>();

    /// <summary>The clock of saves and of the time away: the app's UTC clock unless replaced (tests).</summary>
    public Func<DateTime> UtcClock
    {
        get => _utcClock ??= World.App.UtcClock;
        set => _utcClock = value;
    }

    /// <summary>The time zone the "SaveTime" key is written in: the machine's unless replaced (tests).</summary>
    public TimeZoneInfo TimeZone { get; set; } = TimeZoneInfo.Local;

    /// <summary>The clock's moment now, marked as UTC.</summary>
    public DateTime UtcNow() => DateTime.SpecifyKind(UtcClock(), DateTimeKind.Utc);

    /// <summary>
    /// The moment of the last save read at the last load, in UTC seconds since 1970, or 0 when
    /// nothing was saved. It comes from "SaveTimeUtc" when the save has it, and otherwise from
    /// "SaveTime" read back through <see cref="TimeZone"/>, so a clock change or a new time zone
    /// does not count as time away.
    /// </summary>
    public long LastSaveUtc { get; private set; }

    private Func<DateTime>? _utcClock;

    // --- Events (listeners of destroyed components are skipped) ---

    /// <summary><see cref="CurrentState"/> changed; also raised by the level when it hands out a ball.</summary>
    public GameEvent OnGameStateChanged { get; } = new();

    /// <summary><see cref="LoadPlayerProgress"/> has read the special-ball inventory.</summary>
    public GameEvent OnPlayerStateUpdate { get; } = new();

    public GameEvent OnInputIsAllowedUpdate { get; } = new();

    public GameEvent OnPlayerStartAiming { get; } = new();

    /// <summary>A thrown ball missed; the level resets its multiplier.</summary>
    public GameEvent OnMiss { get; } = new();

    /// <summary><see cref="Coins"/> was set, or the stored coins were loaded.</summary>
    public GameEvent OnCoinsUpdate { get; } = new();

    public GameEvent OnShardsUpdate { get; } = new();

    /// <summary>First step of every scene start.</summary>
    public GameEvent OnSceneIsReadyEvent { get; } = new();

    // --- Properties ---

    /// <summary>
    /// The level to play next. Setting another value loads its scene and saves the progress; an
    /// equal value does nothing. A negative value is taken as 0, so the index is never negative.
    /// </summary>
    public int LevelIndex
    {
        get => _levelIndex;
        set
        {
            value = Math.Max(0, value);
            if (value == _levelIndex) return;
            _levelIndex = value;
            _wonLevelNext = null;
            LoadLevel();
            SavePlayerProgress();
        }
    }

    /// <summary>
    /// The player's coins and shards: every payment, purchase and reward goes through it, and
    /// each change is stored in the frame it is made (see <see cref="Orbfall.Game.Core.Wallet"/>).
    /// </summary>
    public Wallet Wallet => _wallet ??= new Wallet(StoreWallet, OnCoinsUpdate.Invoke, OnShardsUpdate.Invoke);

    /// <summary>Coins in the wallet, never below 0. Setting replaces the amount outright and stores it (loads, resets, tests); the game pays and spends through <see cref="Wallet"/>.</summary>
    public int Coins
    {
        get => Wallet.Coins;
        internal set => Wallet.Set(value, Wallet.Shards);
    }

    /// <summary>Shards in the wallet, never below 0. Setting replaces the amount outright and stores it; the game changes it through <see cref="Wallet"/>.</summary>
    public int Shards
    {
        get => Wallet.Shards;
        internal set => Wallet.Set(Wallet.Coins, value);
    }

    /// <summary>Best bonus-level score; the setter also writes "intBonusLevelHighScore", which is read back at start-up. A remote value of that key, when the configuration holds one, replaces it at every scene start.</summary>
    public int BonusLevelHighScore
    {
        get => bonusLevelHighScore;
        set
        {
            bonusLevelHighScore = value;
            World.Store.SetInt("intBonusLevelHighScore", value);
        }
    }

    /// <summary>How many times the goal bar was filled; read from and written to the store, never below 0.</summary>
    public int FilledGoalBarCounter
    {
        get => Math.Max(0, World.Store.GetInt("FilledGoalBarCounter"));
        set => World.Store.SetInt("FilledGoalBarCounter", value);
    }

    /// <summary>Score gathered toward the goal bar; lives in the store only.</summary>
    public int TotalScore
    {
        get => World.Store.GetInt("TotalScore");
        set => World.Store.SetInt("TotalScore", value);
    }

    /// <summary>Cubes of the build scene's totem built so far, kept under "TotemProgress" (the reset clears it); never below 0.</summary>
    public int TotemProgress
    {
        get => Math.Max(0, World.Store.GetInt(PlayerProgress.TotemKey));
        set => World.Store.SetInt(PlayerProgress.TotemKey, Math.Max(0, value));
    }

    /// <summary>Coin price of the fail screen's refill.</summary>
    public int PriceToRefill
    {
        get => _priceToRefill;
        set => _priceToRefill = value;
    }

    /// <summary>Setting a different state fires <see cref="OnGameStateChanged"/>; an equal one fires nothing.</summary>
    public GameState CurrentState
    {
        get => _currentState;
        set
        {
            if (value == _currentState) return;
            _currentState = value;
            OnGameStateChanged.Invoke();
        }
    }

    /// <summary>The level controller of the current scene. Setting it (also to null) runs the scene start, <see cref="OnSceneIsReady"/>.</summary>
    public LevelManager? CurrentLevelManager
    {
        get => _currentLevelManager;
        set
        {
            _currentLevelManager = value;
            OnSceneIsReady();
        }
    }

    /// <summary>True while a level is on screen with a ball in hand, ready for a throw (what the host's launch timer waits for).</summary>
    public bool IsBallInHand => _currentLevelManager is { IsDestroyed: false, CurrentBomb: not null };

    public bool SceneIsReady
    {
        get => _sceneIsReady;
        set => _sceneIsReady = value;
    }

    /// <summary>The build scene's controller, registered by it when it starts.</summary>
    public Component? BuildSceneManager
    {
        get => _buildSceneManager;
        set => _buildSceneManager = value;
    }

    /// <summary>One record per bought mine cart, in purchase order; the build scene adds to it directly.</summary>
    public List<MineCartData> MineCartsData => _mineCartsData;

    /// <summary>The global audio output the sound switch drives.</summary>
    public Orbfall.Engine.Audio.AudioOutput AudioOutput => World.Audio;

    // --- Lifecycle ---

    protected override void Awake()
    {
        if (!ClaimSingleInstance<GameManager>()) return;
        _playerSpecialBalls = new Dictionary<SpecialBombType, int> { [SpecialBombType.ALL_COLORS] = 0 };

        var store = World.Store;
        if (store.HasKey("haptics") && store.GetInt("haptics") != 1) haptics = false;
        Haptics.Of(World).Enabled = haptics;
        if (store.HasKey("sound") && store.GetInt("sound") != 1)
        {
            AudioOutput.Paused = false;
            AudioOutput.Volume = 0f;
            sound = false;
        }
        AudioOutput.EffectsVolume = StoredLevel(store, EffectsVolumeKey);
        AudioOutput.MusicVolume = StoredLevel(store, MusicVolumeKey);

        colorAssist = store.HasKey("colorAssist") && store.GetInt("colorAssist") == 1;
        RenderSettings.For(World).ShowSymbols = colorAssist;

        LoadPlayerProgress();
        // The kept copy of the bonus high score, until a remote value replaces it.
        bonusLevelHighScore = Math.Max(0, store.GetInt("intBonusLevelHighScore"));
        ApplyLevelFlag();
    }

    /// <summary>
    /// The "--level N" start-up flag (<see cref="Orbfall.Engine.Platform.AppEnvironment.Options"/>
    /// key "level"): the level index to play, saved as the progress is saved. A value that is not
    /// an index of 0 or more is ignored with a log line.
    /// </summary>
    private void ApplyLevelFlag()
    {
        if (!World.App.Options.TryGetValue("level", out var flag)) return;
        if (!int.TryParse(flag, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) || level < 0)
        {
            World.Log.Warning($"--level '{flag}' is not a level index; keeping level {_levelIndex}.");
            return;
        }
        _levelIndex = level;
        SavePlayerProgress();
    }

    protected override void Start()
    {
        Analytics.Of(World).Initialize();
        World.Time.ResolutionScale = 0.8f;
    }

    protected override void Update()
    {
        // Development shortcut: ten rainbow balls.
        if (World.Input.GetDevKeyDown(Key.S)) AddSpecialBombInventoryCount(SpecialBombType.ALL_COLORS, 10);
    }

    protected override void OnDestroy()
    {
        if (!IsSingleInstance<GameManager>()) return;
        ReleaseSingleInstance<GameManager>();
    }

    /// <summary>Writes the wallet into this frame's store transaction (committed at the end of the frame with the rest of it).</summary>
    private void StoreWallet() => Progress.WriteWallet(Wallet.Coins, Wallet.Shards);

    // --- Scene flow ---

    /// <summary>Opens the scene of level <see cref="LevelIndex"/>: "BonusLevel" on a bonus index (unless already there), else "MainScene".</summary>
    public void LoadLevel()
    {
        LoadLevelScene(IsBonusLevel(LevelIndex) && World.Scenes.ActiveSceneName != BonusSceneName ? BonusSceneName : MainSceneName);
    }

    /// <summary>
    /// The one way a level scene is (re)loaded: next level, restart, the main bar's return. The
    /// scene-ready flag is cleared first, so the new scene's HUD waits for its own level controller
    /// instead of wiring itself to the one that is going away.
    /// </summary>
    public void LoadLevelScene(string sceneName)
    {
        SceneIsReady = false;
        World.Scenes.LoadScene(sceneName);
    }

    /// <summary>True when level <paramref name="levelIndex"/> is a bonus level: bonus levels on, interval n above 0, and (index mod n) + 1 = n.</summary>
    public bool IsBonusLevel(int levelIndex)
    {
        var n = BonusLevelInterval;
        return n > 0 && levelIndex % n + 1 == n && PlayBonusLevel;
    }

    /// <summary>The scene start: called when a level controller registers, and by the level restart with none.</summary>
    public void OnSceneIsReady()
    {
        OnSceneIsReadyEvent.Invoke();
        SceneIsReady = true;
        LoadRemoteConfig();
        LoadPlayerProgress();
        if (_currentLevelManager is { IsDestroyed: false } level) level.StartLevel(LevelIndex);
    }

    public void ShowDebugMenu()
    {
        World.Log.Info("DEBUG");
        World.Scenes.LoadScene(DebugSceneName);
    }

    // --- Remote configuration ---

    /// <summary>Reads the five remote values; one that is not a 32-bit integer leaves its target unchanged (and logs 0).</summary>
    public void LoadRemoteConfig()
    {
        var analytics = Analytics.Of(World);
        var pacing = World.GetService<IRemoteAdPacing>();

        var ok = TryParseRemote("intTimer", analytics.GetRemoteValue("intTimer", "60"), out var timer);
        if (ok && pacing != null) pacing.InterstitalCapSeconds = timer;
        World.Log.Info("intTimer" + timer.ToString(CultureInfo.InvariantCulture));

        ok = TryParseRemote("intStartLevel", analytics.GetRemoteValue("intStartLevel", "5"), out var startLevel);
        if (ok && pacing != null) pacing.MinimumLevelBeforePlayingAds = startLevel;
        World.Log.Info("intStartLevel" + startLevel.ToString(CultureInfo.InvariantCulture));

        // The high score the game keeps is replaced only by a remote value that is there: without
        // one, the default "0" would make every bonus game with a point a new high score.
        var remoteHighScore = analytics.HasRemoteValue("intBonusLevelHighScore");
        if (TryParseRemote("intBonusLevelHighScore", analytics.GetRemoteValue("intBonusLevelHighScore", "0"), out var highScore) && remoteHighScore)
            bonusLevelHighScore = highScore;
        World.Log.Info("intBonusLevelHighScore" + (remoteHighScore ? highScore : bonusLevelHighScore).ToString(CultureInfo.InvariantCulture));

        if (TryParseRemote("intPlayBonusLvl", analytics.GetRemoteValue("intPlayBonusLvl", ""), out var playBonus)) PlayBonusLevel = playBonus == 1;
        if (TryParseRemote("intBonusInterval", analytics.GetRemoteValue("intBonusInterval", ""), out var interval)) BonusLevelInterval = interval;
    }

    private readonly HashSet<string> _badRemoteValuesLogged = new();

    private bool TryParseRemote(string key, string? text, out int value)
    {
        // NumberStyles.Integer: surrounding blanks and a leading sign, as the platform's integer parse takes them.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        value = 0;
        // A key the configuration leaves out is no fault; a value that is there and unusable is
        // said once a run, since every scene start reads it again.
        if (!string.IsNullOrEmpty(text) && _badRemoteValuesLogged.Add(key + "\n" + text))
            World.Log.Warning($"Remote config: {key} is '{Loader.ForLog(text)}', not a whole number; the game keeps its own value.");
        return false;
    }

    // --- Saved progress ---

    /// <summary>Reads the saved progress; stored zeros leave the level index and the wallet as they are.</summary>
    public void LoadPlayerProgress()
    {
        var saved = Progress;

        var level = saved.Level;
        if (level > 0) _levelIndex = level;
        else if (level < 0) World.Log.Warning($"Saved Level {level} is not a level index; taken as 0.");
        if (_wonLevelNext is { } next && _levelIndex >= next) _wonLevelNext = null;

        var special = saved.SpecialBalls;
        _playerSpecialBalls[SpecialBombType.ALL_COLORS] = special;
        World.Log.Info("LOADED,SPECIAL:" + special.ToString(CultureInfo.InvariantCulture));
        OnPlayerStateUpdate.Invoke();

        // What was decided and not yet shown is shown now: the scene that would have shown it is gone.
        Wallet.RevealAll();
        var storedCoins = saved.Coins;
        if (storedCoins != 0)
        {
            Wallet.Set(storedCoins, Wallet.Shards, store: storedCoins < 0);
            OnCoinsUpdate.Invoke();
        }

        var storedShards = saved.Shards;
        if (storedShards < 0) World.Log.Warning($"Saved Shards {storedShards} is below 0; taken as 0.");
        if (storedShards != 0) Wallet.Set(Wallet.Coins, storedShards, store: storedShards < 0);

        _mineCartsData.Clear();
        saved.ReadCarts(_mineCartsData, World.Log);

        var saveTime = saved.SaveTime;
        if (saveTime > 0) LastSaveTime = saveTime;
        if (saved.SaveTimeUtc is { } utc) LastSaveUtc = utc;
        else if (LastSaveTime > 0) LastSaveUtc = PlayerProgress.UtcSecondsOf(LastSaveTime, TimeZone);
    }

    /// <summary>Writes level, special balls, wallet, save time and carts; they are committed together at the end of the frame.</summary>
    public void SavePlayerProgress()
    {
        var utc = UtcNow();
        Progress.Write(_wonLevelNext ?? LevelIndex, GetSpecialBombInventoryCount(SpecialBombType.ALL_COLORS), Coins, Shards,
            PlayerProgress.SaveTimeOf(TimeZoneInfo.ConvertTimeFromUtc(utc, TimeZone)), _mineCartsData);
        Progress.WriteSaveTimeUtc(PlayerProgress.UnixSeconds(utc));
    }

    /// <summary>
    /// The level now played is won: the win and its pay are stored at once, in this frame, before
    /// any coin flies. The stored level becomes the next one (the scene stays until the player
    /// moves on), the coins and shards are credited to be shown as they arrive. A game stopped
    /// anywhere on the win screen starts again on the next level with the pay in the wallet,
    /// neither paid twice nor short.
    /// </summary>
    public void CountLevelWon(int coins, int shards)
    {
        if (_levelIndex < int.MaxValue) _wonLevelNext = _levelIndex + 1;
        Wallet.Credit(Math.Max(0, coins), Math.Max(0, shards), showLater: true);
        SavePlayerProgress();
    }

    /// <summary>Wipes the saved progress, writes it at once, and clears the same values in memory (without loading a scene).</summary>
    public void ResetProgress()
    {
        Progress.Reset();
        _levelIndex = 0;
        _wonLevelNext = null;

        // Without this the next save would write the old wallet, inventory and carts back.
        foreach (var type in _playerSpecialBalls.Keys.ToList()) _playerSpecialBalls[type] = 0;
        _mineCartsData.Clear();
        Wallet.Set(0, 0, store: false); // the reset has written them
        OnPlayerStateUpdate.Invoke();
        World.Log.Info("ALL PROGRESS RESET");
    }

    /// <summary>The saved progress in this world's store: its keys and their reads and writes.</summary>
    public PlayerProgress Progress => _progress ??= new PlayerProgress(World.Store);

    // --- Special balls ---

    /// <summary>The count of <paramref name="type"/>; 0 for a type without an entry.</summary>
    public int GetSpecialBombInventoryCount(SpecialBombType type) =>
        _playerSpecialBalls.TryGetValue(type, out var n) ? n : 0;

    /// <summary>Adds <paramref name="change"/> (a negative result becomes 0; a type without an entry is ignored), then saves.</summary>
    public void AddSpecialBombInventoryCount(SpecialBombType type, int change)
    {
        if (_playerSpecialBalls.TryGetValue(type, out var n))
            _playerSpecialBalls[type] = (int)Math.Clamp((long)n + change, 0, int.MaxValue);
        SavePlayerProgress();
    }

    // --- Replays ---

    /// <summary>The values this manager keeps in memory between levels, as a replay records them at a level's start.</summary>
    internal Replays.ManagerState SaveReplayState() => new()
    {
        State = _currentState,
        Menu = CurrentMenu,
        LevelIndex = _levelIndex,
        Coins = Wallet.Coins,
        Shards = Wallet.Shards,
        PlayBonusLevel = PlayBonusLevel,
        BonusLevelInterval = BonusLevelInterval,
        BonusLevelHighScore = bonusLevelHighScore,
    };

    /// <summary>Puts back values taken by <see cref="SaveReplayState"/>, without events, loads or saves (a replay's start).</summary>
    internal void RestoreReplayState(Replays.ManagerState state)
    {
        _currentState = state.State;
        CurrentMenu = state.Menu;
        _levelIndex = state.LevelIndex;
        Wallet.RevealAll();
        Wallet.Set(state.Coins, state.Shards, store: false);
        PlayBonusLevel = state.PlayBonusLevel;
        BonusLevelInterval = state.BonusLevelInterval;
        bonusLevelHighScore = state.BonusLevelHighScore;
    }

    // --- Switches ---

    public void ToggleHaptics()
    {
        World.Log.Info("toggleHaptics");
        haptics = !haptics;
        World.Store.SetInt("haptics", haptics ? 1 : 0);
        Haptics.Of(World).Enabled = haptics;
        World.Log.Info("Haptics:" + (haptics ? "True" : "False"));
    }

    public void ToggleColorAssist()
    {
        colorAssist = !colorAssist;
        World.Store.SetInt("colorAssist", colorAssist ? 1 : 0);
        RenderSettings.For(World).ShowSymbols = colorAssist;
        World.Log.Info("ColorAssist:" + (colorAssist ? "True" : "False"));
    }

    /// <summary>Sets the effects level 0..1 (clamped) at once; <paramref name="save"/> also writes it to the store (a slider saves when let go).</summary>
    public void SetEffectsVolume(float level, bool save = true)
    {
        AudioOutput.EffectsVolume = level;
        if (save) World.Store.SetInt(EffectsVolumeKey, (int)MathF.Round(AudioOutput.EffectsVolume * 100f));
    }

    /// <summary>Sets the music level 0..1 (clamped) at once; <paramref name="save"/> also writes it to the store.</summary>
    public void SetMusicVolume(float level, bool save = true)
    {
        AudioOutput.MusicVolume = level;
        if (save) World.Store.SetInt(MusicVolumeKey, (int)MathF.Round(AudioOutput.MusicVolume * 100f));
    }

    /// <summary>A stored slider level as 0..1: absent means full; a value out of 0..100 is brought into it.</summary>
    private static float StoredLevel(Orbfall.Engine.Storage.ISettingsStore store, string key) =>
        store.HasKey(key) ? Math.Clamp(store.GetInt(key), 0, 100) / 100f : 1f;

    public void ToggleSound()
    {
        World.Log.Info("toggleSound");
        sound = !sound;
        World.Store.SetInt("sound", sound ? 1 : 0);
        AudioOutput.Paused = false;
        AudioOutput.Volume = sound ? 1f : 0f;
        World.Log.Info("Sound:" + (sound ? "True" : "False"));
    }
}
