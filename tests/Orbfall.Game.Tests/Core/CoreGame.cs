using Orbfall.Engine.Entities;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;
using Orbfall.Game;
using Orbfall.Game.Core;
using Orbfall.Game.Level;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Core;

/// <summary>Headless games with the real scenes, a stub bonus scene and a remote configuration the test controls.</summary>
internal static class CoreGame
{
    /// <summary>A fetch that never has a configuration.</summary>
    public static Task<string?> NoConfig(CancellationToken _) => Task.FromResult<string?>(null);

    public static HeadlessGame Create(
        Func<CancellationToken, Task<string?>>? fetch = null,
        ISettingsStore? store = null,
        Action<World>? setup = null,
        string? dataDirectory = null,
        bool devKeys = true) =>
        new(new HeadlessOptions
        {
            Store = store,
            DataDirectory = dataDirectory,
            DevKeys = devKeys,
            Setup = w =>
            {
                GameSetup.Register(w);
                w.Scenes.Register(GameManager.BonusSceneName, StubLevelScene);
                w.Scenes.Register(GameManager.DebugSceneName, _ => { });
                var analytics = new Analytics(w, _ => null) { RemoteConfigFetch = fetch ?? NoConfig };
                w.SetService(analytics);
                setup?.Invoke(w);
            },
        });

    /// <summary>
    /// A headless game with only the game's own scenes (no stub bonus scene) and the desktop's
    /// analytics with no remote source at all, as a player's first start has it.
    /// </summary>
    public static HeadlessGame AsShipped() =>
        new(new HeadlessOptions
        {
            Setup = w =>
            {
                GameSetup.Register(w);
                w.SetService(new Analytics(w, _ => null)); // no option, no variable, no file in the data directory
            },
        });

    /// <summary>Boots "MainScene" and runs its first frame, so the level controller has registered.</summary>
    public static HeadlessGame BootMain(Func<CancellationToken, Task<string?>>? fetch = null, ISettingsStore? store = null, Action<World>? setup = null, string? dataDirectory = null, bool devKeys = true)
    {
        var game = Create(fetch, store, setup, dataDirectory, devKeys);
        game.Boot(GameManager.MainSceneName);
        game.Frame();
        return game;
    }

    public static GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("no game manager");

    private static void StubLevelScene(World world) => world.CreateEntity("LevelManager").AddComponent<LevelManager>();

    /// <summary>A fetch that the test completes when it likes.</summary>
    public sealed class ManualFetch
    {
        private readonly TaskCompletionSource<string?> _done = new();

        public Task<string?> Fetch(CancellationToken _) => _done.Task;

        public void Deliver(string? json) => _done.SetResult(json);
    }
}
