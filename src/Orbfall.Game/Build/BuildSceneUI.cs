/*
 * Pushes the current balances, prices and cart limit into the counters and purchase buttons
 * through one method, run once at start and again on each coin or shard event.
 */
using Orbfall.Engine.Entities;
using Orbfall.Game.Core;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Build;

/// <summary>The build scene's balances and purchase buttons, refreshed whenever coins or shards change.</summary>
public sealed class BuildSceneUI : Component
{
    internal BuildSceneManager? buildSceneManager;
    internal ShardCounter? shardCounter;
    internal CoinCounter? coinCounter;
    internal UpgradeButton? newCartButton;
    internal UpgradeButton? newFactoryButton;

    protected override void Start()
    {
        // Fills the widgets at once, since the listeners added below only run on a later change.
        UpdateState();
        if (GameManager.Instance is not { } gm) return;
        gm.OnShardsUpdate.AddListener(UpdateState, this);
        gm.OnCoinsUpdate.AddListener(UpdateState, this);
    }

    public void UpdateState()
    {
        var gm = GameManager.Instance;
        if (gm == null || buildSceneManager == null) return;
        var coins = gm.Coins;
        if (newCartButton != null)
        {
            newCartButton.Price = buildSceneManager.NewCartPrice;
            // A balance equal to the price is enough: 10 coins buy a cart priced at 10, 9 do not.
            newCartButton.CanAfford = coins >= buildSceneManager.NewCartPrice;
            newCartButton.IsFull = buildSceneManager.CartsAreFull;
        }
        if (newFactoryButton != null)
        {
            newFactoryButton.Price = buildSceneManager.NewFactoryPrice;
            newFactoryButton.CanAfford = coins >= buildSceneManager.NewFactoryPrice;
        }
        // The counters take the wallet's shown figures, whereas the buttons above are judged on
        // the manager's coin balance.
        if (shardCounter != null) shardCounter.Value = gm.Wallet.ShownShards;
        if (coinCounter != null) coinCounter.Value = gm.Wallet.ShownCoins;
    }
}
