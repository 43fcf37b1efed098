using Orbfall.Engine.Entities;
using Orbfall.Game.Core;

namespace Orbfall.Game.Build;

/// <summary>
/// The pile of the player's shards beside the rail's start: it shows one of its stages, from
/// empty to full, by the amount it holds, with the counter of the amount over the capacity above it.
/// </summary>
public sealed class DebrisMountain : Component
{
    /// <summary>The pile's stages, from empty (index 0) to full.</summary>
    internal List<Entity> mountainStates = new();

    /// <summary>The label above the pile.</summary>
    internal DebrisMountainCounter? counter;

    /// <summary>The amount of a full pile.</summary>
    internal int maxPileAmount = 1000;

    private int _mountainState;
    private int _pileAmount = 500;

    /// <summary>Index of the stage shown; setting it refreshes.</summary>
    public int MountainState
    {
        get => _mountainState;
        set
        {
            _mountainState = value;
            UpdateState();
        }
    }

    /// <summary>
    /// The amount held (the shard balance). Setting it picks the stage: 0 for nothing (or less),
    /// otherwise ⌊amount ÷ capacity × stages⌋ + 1, at most the last stage.
    /// </summary>
    public int PileAmount
    {
        get => _pileAmount;
        set
        {
            _pileAmount = value;
            MountainState = StageFor(value, maxPileAmount, mountainStates.Count);
        }
    }

    /// <summary>The stage shown for <paramref name="amount"/> with <paramref name="stages"/> stages and a full amount of <paramref name="max"/>.</summary>
    public static int StageFor(int amount, int max, int stages)
    {
        if (amount <= 0 || stages <= 0) return 0;
        var index = max > 0 ? (int)Math.Floor((double)amount / max * stages) + 1 : stages;
        return Math.Min(index, stages - 1);
    }

    protected override void Start()
    {
        PileAmount = GameManager.Instance?.Shards ?? 0;
        UpdateState();
    }

    public void UpdateState()
    {
        for (var i = 0; i < mountainStates.Count; i++) mountainStates[i].SetActive(i == _mountainState);
        if (counter == null) return;
        counter.CountValue = _pileAmount;
        counter.MaxCountValue = maxPileAmount;
    }
}
