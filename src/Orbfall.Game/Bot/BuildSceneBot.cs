using System.Globalization;
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Build;
using Orbfall.Game.Core;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Bot;

/// <summary>
/// The bot's visit to the build scene ("--autoplay"): it looks around a moment, buys a cart when
/// the coins allow, watches the carts for a while and presses the game tab to go back to play.
/// Like the level's bot it only ever sets the world's pointer.
/// </summary>
public sealed class BuildSceneBot : Component
{
    /// <summary>Seconds before the bot acts, while the scene fades in.</summary>
    internal float arriveSeconds = 1.5f;

    /// <summary>Seconds the bot watches the carts before it leaves.</summary>
    internal float watchSeconds = 25f;

    /// <summary>Frames the pointer stays down for one press.</summary>
    internal int holdFrames = 3;

    private enum Step { Arrive, Buy, WaitForCart, Watch, Leave, Gone }

    private Step _step = Step.Arrive;

    protected override void Start() => BotJournal.Of(World).StartCountingAgain();
    private float _clock;
    private readonly BotFinger _finger = new();

    protected override void Update()
    {
        if (_finger.IsDown)
        {
            _finger.Hold(World, holdFrames);
            return;
        }
        var manager = World.FindObjectOfType<BuildSceneManager>();
        var gm = GameManager.Instance;
        if (manager == null || gm == null) return;
        _clock += World.Time.DeltaTime;
        switch (_step)
        {
            case Step.Arrive:
                if (_clock < arriveSeconds) return;
                _step = Step.Buy;
                break;
            case Step.Buy:
                _step = Step.Watch;
                _clock = 0f;
                // A full rail sells no cart: the bot only watches.
                if (gm.Coins < manager.NewCartPrice || manager.CartsAreFull) return;
                var button = World.FindByName("NewCartButton")?.GetComponent<UIButton>();
                if (button == null || !Press(button.Entity)) return;
                World.Log.Info($"Bot: bought a cart in the build scene ({(gm.MineCartsData.Count + 1).ToString(CultureInfo.InvariantCulture)} carts)");
                _step = Step.WaitForCart;
                break;
            case Step.WaitForCart:
                if (manager.IsPlayingSpawnAnimation || _clock < 0.2f) return;
                _step = Step.Watch;
                _clock = 0f;
                break;
            case Step.Watch:
                if (_clock < watchSeconds) return;
                _step = Step.Leave;
                break;
            case Step.Leave:
                var bar = World.FindObjectOfType<MainBar>();
                if (bar?.gameButton == null || !Press(bar.gameButton.Entity)) return;
                World.Log.Info("Bot: leaving the build scene for level " + gm.LevelIndex.ToString(CultureInfo.InvariantCulture));
                _step = Step.Gone;
                break;
        }
    }

    /// <summary>Starts a press where the UI camera shows <paramref name="target"/>; false when it cannot be seen.</summary>
    private bool Press(Entity target) => _finger.PressControl(World, target);
}
