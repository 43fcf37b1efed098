using System.Numerics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Storage;
using Orbfall.Game.Core;
using Orbfall.Game.Level;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Throwing;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Level;

/// <summary>"MainScene" booted headless with the consent notice already accepted, and helpers to play it through the pointer.</summary>
internal static class LevelGame
{
    /// <summary>
    /// A level of several colours for the tests that throw at one colour and need the tower to
    /// stand afterwards (level index 0 is the one-colour lesson, which the first hit wins).
    /// </summary>
    public const int PlayedLevel = 5;

    public static HeadlessGame Boot(int levelIndex = PlayedLevel, bool consentAccepted = true, Action<ISettingsStore>? preset = null, ISettingsStore? store = null)
    {
        store ??= SqliteSettingsStore.InMemory(new Engine.Runtime.Logger());
        if (levelIndex != 0) store.SetInt("Level", levelIndex);
        if (consentAccepted) store.SetInt("GDPRApproved", 1);
        preset?.Invoke(store);
        store.Save();
        return CoreGame.BootMain(store: store);
    }

    public static LevelManager Level => CoreGame.Manager.CurrentLevelManager ?? throw new InvalidOperationException("no level");

    /// <summary>Runs until the first ball is in hand (the tower is ready).</summary>
    public static void WaitForBall(HeadlessGame game)
    {
        Assert.True(game.RunUntil(() => Level.CurrentBomb != null, 20f), "no ball was handed out");
    }

    /// <summary>Where a player presses so the finger tool aims at <paramref name="world"/>.</summary>
    public static Vector2 PressPointFor(HeadlessGame game, Vector3 world)
    {
        var camera = Camera.Main(game.World)!;
        var s = camera.WorldToScreenPoint(world);
        var finger = Level.fingershot!;
        return new Vector2(s.X, s.Y - finger._fingerDownYOffset * game.World.Input.ScreenHeight);
    }

    /// <summary>Taps so the ball in hand flies at <paramref name="world"/>.</summary>
    public static void ThrowAt(HeadlessGame game, Vector3 world) => game.Tap(PressPointFor(game, world));

    /// <summary>A ball from the scene's own template, for driving the ball's events.</summary>
    public static Bomb NewBall(HeadlessGame game) =>
        game.World.Instantiate(Templates.BombTemplate.Create).GetComponent<Bomb>()!;
}
