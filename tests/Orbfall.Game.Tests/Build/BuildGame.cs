using System.Numerics;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;
using Orbfall.Game.Build;
using Orbfall.Game.Core;
using Orbfall.Game.Scenes;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Tests.Ui;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Build;

/// <summary>The build scene in the headless harness, opened on a saved state the test chooses, with a wall clock it controls.</summary>
internal sealed class BuildGame
{
    /// <summary>A save time (seconds since 1970) well inside the 32-bit range.</summary>
    public const int SavedAt = 1_700_000_000;

    /// <summary>The clock the game reads, in seconds since 1970.</summary>
    public long Now = SavedAt;

    public required HeadlessGame Game { get; init; }

    public World World => Game.World;

    public GameManager Manager => CoreGame.Manager;

    public BuildSceneManager Scene => Game.Find<BuildSceneManager>();

    public MineCartController Carts => Game.Find<MineCartController>();

    public CubeFactory Factory => Game.Find<CubeFactory>();

    public DebrisMountain Pile => Game.Find<DebrisMountain>();

    public TotemBuilder Totem => Game.Find<TotemBuilder>();

    public RailPath Rail => Game.Find<RailPath>();

    /// <summary>A store holding the given progress (and the consent already given).</summary>
    public static ISettingsStore Store(int coins = 0, int shards = 0, int saveTime = 0, string carts = "", int totem = 0)
    {
        var store = HudGame.ConsentGiven();
        store.SetInt("Coins", coins);
        store.SetInt("Shards", shards);
        store.SetInt("SaveTime", saveTime);
        store.SetString("CartsData", carts);
        store.SetInt("TotemProgress", totem);
        return store;
    }

    /// <summary>Opens "BuildScene" on <paramref name="store"/> at the local time <paramref name="now"/> and runs its first frames.</summary>
    public static BuildGame Open(ISettingsStore store, long now = SavedAt, bool devKeys = true)
    {
        var game = CoreGame.Create(store: store, devKeys: devKeys);
        var build = new BuildGame { Game = game, Now = now };
        game.Boot(BuildScene.Name);
        build.SetClock();
        game.Frames(2);
        return build;
    }

    /// <summary>Opens "MainScene" with the consent given and the level at its title, at the local time <paramref name="now"/>.</summary>
    public static BuildGame OpenLevel(ISettingsStore store, long now = SavedAt)
    {
        var game = CoreGame.Create(store: store);
        var build = new BuildGame { Game = game, Now = now };
        game.Boot(GameManager.MainSceneName);
        build.SetClock();
        build.WaitForTitle();
        return build;
    }

    /// <summary>The game's clock reads <see cref="Now"/>, in a zone without offset, so local and UTC seconds agree.</summary>
    private void SetClock()
    {
        Manager.TimeZone = TimeZoneInfo.Utc;
        Manager.UtcClock = () => DateTime.UnixEpoch.AddSeconds(Now);
    }

    public void WaitForTitle()
    {
        if (!Game.RunUntil(() => GameManager.Instance is { CurrentState: GameState.TITLE_SCREEN, CurrentLevelManager.CurrentBomb: not null } && World.Scenes.ActiveSceneName == GameManager.MainSceneName, 20f))
            throw new InvalidOperationException("the level never reached its title");
        Game.Frames(2);
    }

    /// <summary>Presses a main-bar tab and runs until <paramref name="scene"/> is open and past its first frames.</summary>
    public void GoTo(string tab, string scene)
    {
        Game.Advance(0.3f); // the fade-in of the scene is over
        Game.TapOn(tab);
        if (!Game.RunUntil(() => World.Scenes.ActiveSceneName == scene, 2f))
            throw new InvalidOperationException($"the {tab} did not open {scene}");
        Game.Frames(3);
    }

    /// <summary>The rail time nearest to a world point.</summary>
    public float RailTimeNear(Vector3 point)
    {
        var best = 0f;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < 2000; i++)
        {
            var t = i / 2000f;
            var d = Vector3.DistanceSquared(Rail.PointAt(t), point);
            if (d < bestDistance) { bestDistance = d; best = t; }
        }
        return best;
    }

    /// <summary>Cubes of the totem now shown.</summary>
    public int ShownCubes => Totem.cubes.Count(c => c.ActiveSelf);
}
