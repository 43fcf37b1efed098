using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Storage;
using Orbfall.Game.Bonus;
using Orbfall.Game.Core;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Templates;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Bonus;

/// <summary>"BonusLevel" booted headless with the game's own scenes, and helpers to play it through the pointer.</summary>
internal static class BonusGame
{
    /// <summary>The bonus scene on level <paramref name="levelIndex"/>, its first frame run; <paramref name="quiet"/> stops both spawners.</summary>
    public static HeadlessGame Boot(int levelIndex = 4, bool quiet = true, Dictionary<string, string>? options = null, bool devKeys = true, int highScore = 0, string? remoteConfig = null)
    {
        var store = SqliteSettingsStore.InMemory(new Engine.Runtime.Logger());
        store.SetInt("Level", levelIndex);
        store.SetInt("intBonusLevelHighScore", highScore);
        store.SetInt("GDPRApproved", 1);
        store.Save();
        var game = new HeadlessGame(new HeadlessOptions
        {
            Store = store,
            DevKeys = devKeys,
            Options = options ?? new Dictionary<string, string>(),
            Setup = w =>
            {
                GameSetup.Register(w);
                w.SetService(new Analytics(w, _ => null) { RemoteConfigFetch = remoteConfig == null ? CoreGame.NoConfig : _ => Task.FromResult<string?>(remoteConfig) });
            },
        });
        game.Boot(GameManager.BonusSceneName);
        game.Frame();
        if (quiet)
        {
            BonusLevel._balloonSpawner!.Entity.SetActive(false);
            BonusLevel._skullBalloonSpawner!.NumberOfBalloonsToSpawn = 0;
        }
        return game;
    }

    public static BonusLevelManager BonusLevel => CoreGame.Manager.CurrentLevelManager as BonusLevelManager ?? throw new InvalidOperationException("no bonus level");

    public static GameState State => CoreGame.Manager.CurrentState;

    /// <summary>Runs until a gold ball is in hand.</summary>
    public static void WaitForBall(HeadlessGame game) =>
        Assert.True(game.RunUntil(() => BonusLevel.CurrentBomb != null && BonusLevel.fingershot!.Bomb != null, 5f), "no ball was handed out");

    /// <summary>The first touch: a throw into the open sky, which starts play.</summary>
    public static void StartPlay(HeadlessGame game)
    {
        WaitForBall(game);
        Throw(game, new Vector2(game.World.Input.ScreenWidth * 0.5f, game.World.Input.ScreenHeight * 0.75f));
        Assert.Equal(GameState.PLAYING, State);
    }

    /// <summary>A still balloon at <paramref name="position"/>, hittable once its first 0.8 s have passed (the caller advances).</summary>
    public static Balloon Place(HeadlessGame game, Vector3 position, bool skull = false, bool reward = true)
    {
        var e = game.World.Instantiate(skull ? BalloonTemplate.Skull : BalloonTemplate.Ordinary);
        e.Transform.Position = position;
        var b = e.GetComponent<Balloon>()!;
        b.FlySpeed = 0f;
        b.GiveCoinReward = reward;
        return b;
    }

    /// <summary>Aims the ball in hand at <paramref name="world"/> (pressing below it by the finger offset), holds, and lets go.</summary>
    public static void ThrowAt(HeadlessGame game, Vector3 world)
    {
        WaitForBall(game);
        var camera = Camera.Main(game.World)!;
        var s = camera.WorldToScreenPoint(world);
        var offset = BonusLevel.fingershot!._fingerDownYOffset * game.World.Input.ScreenHeight;
        Throw(game, new Vector2(s.X, s.Y - offset));
    }

    private static void Throw(HeadlessGame game, Vector2 at)
    {
        game.Press(at);
        game.DragTo(at, 2);
        game.Release();
    }

    /// <summary>Every live balloon of the scene.</summary>
    public static List<Balloon> Balloons(HeadlessGame game) => game.World.FindObjectsOfType<Balloon>();

    /// <summary>The coins the counter shows: the wallet less what is still flying in.</summary>
    public static int Coins => CoreGame.Manager.Wallet.ShownCoins;
}
