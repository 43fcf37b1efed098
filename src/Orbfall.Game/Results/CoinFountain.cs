using System.Collections;
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Core;

namespace Orbfall.Game.Results;

/// <summary>
/// Throws a burst of physical coins out of the ground around the world origin (where the tower
/// stood): one coin every <see cref="SpawnInterval"/> seconds, each pushed up once and left to
/// fall back under physics until someone calls its <see cref="Coin.PlayCollect"/>.
/// </summary>
public sealed class CoinFountain : Component
{
    /// <summary>Seconds between two coins.</summary>
    public const float SpawnInterval = 0.025f;

    /// <summary>The upward force given to each coin for one physics step.</summary>
    public static readonly Vector3 PushForce = new(0f, 40000f, 0f);

    /// <summary>The world coin each spawn creates (it carries the tag "Coin").</summary>
    internal Template? coinTemplate;

    /// <summary>Radius of the disc on the ground the coins come out of.</summary>
    internal float spawnRange = 1f;

    /// <summary>The sparkle made where each coin comes out (optional).</summary>
    internal Template? coinSpawnParticle;

    /// <summary>Coins this fountain has created, in order (for the win screen and tests).</summary>
    public int SpawnedCount { get; private set; }

    /// <summary>Starts the fountain of <paramref name="coinsToSpawn"/> coins; 0 or less does nothing.</summary>
    public void PlayFountain(int coinsToSpawn)
    {
        if (coinsToSpawn <= 0 || coinTemplate == null) return;
        StartSequence(Fountain(coinsToSpawn));
    }

    private IEnumerator Fountain(int coinsToSpawn)
    {
        for (var i = 0; i < coinsToSpawn; i++)
        {
            var coin = Instantiate(coinTemplate!);
            SpawnedCount++;
            GameManager.Instance?.CurrentLevelManager?.SoundController?.PlayCoinSpawn();
            coin.GetComponent<Coin>()?.Rigid?.AddForce(PushForce);
            var angle = MathF.Tau * World.Random.Value;
            var radius = World.Random.Value * spawnRange;
            coin.Transform.Position = new Vector3(-MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            if (coinSpawnParticle != null) Instantiate(coinSpawnParticle, coin.Transform.Position, Quaternion.Identity);
            yield return Wait.Seconds(SpawnInterval);
        }
    }
}
