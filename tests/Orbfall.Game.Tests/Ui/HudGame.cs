using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;
using Orbfall.Game.Core;
using Orbfall.Game.Tests.Core;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Ui;

/// <summary>The level scene with its HUD in the headless harness, and presses on its controls as a player makes them.</summary>
internal static class HudGame
{
    /// <summary>Boots "MainScene" and runs it until the tower is up and the level shows its title.</summary>
    public static HeadlessGame Boot(ISettingsStore? store = null, Action<World>? setup = null)
    {
        var game = CoreGame.BootMain(store: store, setup: setup);
        if (!game.RunUntil(() => GameManager.Instance is { CurrentState: GameState.TITLE_SCREEN, CurrentLevelManager.CurrentBomb: not null }, 20f))
            throw new InvalidOperationException("the level never reached its title");
        game.Frames(2);
        return game;
    }

    /// <summary>A store in which the consent has already been given.</summary>
    public static ISettingsStore ConsentGiven(Logger? log = null)
    {
        var store = SqliteSettingsStore.InMemory(log ?? new Logger());
        store.SetInt("GDPRApproved", 1);
        return store;
    }

    /// <summary>Consent given, on a level of several colours (the first level is all one colour).</summary>
    public static ISettingsStore ConsentGivenOnPlayedLevel(int level = Level.LevelGame.PlayedLevel)
    {
        var store = ConsentGiven();
        store.SetInt("Level", level);
        return store;
    }

    public static T Find<T>(this HeadlessGame game) where T : class =>
        game.World.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    public static Entity Named(this HeadlessGame game, string name) =>
        game.World.FindByName(name) ?? throw new InvalidOperationException($"no entity '{name}'");

    /// <summary>The screen pixel (origin bottom-left) where the UI camera shows <paramref name="entity"/>.</summary>
    public static Vector2 ScreenOf(this HeadlessGame game, Entity entity)
    {
        var cam = Camera.UI(game.World) ?? throw new InvalidOperationException("no UI camera");
        var p = cam.WorldToScreenPoint(entity.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses and releases on the entity, as a finger would.</summary>
    public static void TapOn(this HeadlessGame game, Entity entity) => game.Tap(game.ScreenOf(entity));

    public static void TapOn(this HeadlessGame game, string name) => game.TapOn(game.Named(name));
}
