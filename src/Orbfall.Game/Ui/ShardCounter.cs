namespace Orbfall.Game.Ui;

/// <summary>The wallet's shards; behaves exactly as the coin counter.</summary>
public sealed class ShardCounter : CoinCounter
{
}
