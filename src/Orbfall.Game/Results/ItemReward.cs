using Orbfall.Engine.Entities;

namespace Orbfall.Game.Results;

/// <summary>
/// One kind of reward the goal bar's popup can offer (authored in content/rewards.json): its model,
/// its localized title and subtitle, the amounts it may offer and what it pays.
/// </summary>
public sealed class ItemReward
{
    /// <summary>Pays <see cref="Quantity"/> coins.</summary>
    public const string CoinsKey = "coins";

    /// <summary>Pays <see cref="Quantity"/> ALL_COLORS special balls.</summary>
    public const string RainbowKey = "rainbow";

    /// <summary>The authored name, for log lines.</summary>
    public string Name = "";

    /// <summary>The model shown in the popup.</summary>
    public Template? Model;

    /// <summary>Localization id of the title.</summary>
    public string TitleId = "";

    /// <summary>Localization id of the subtitle.</summary>
    public string SubtitleId = "";

    /// <summary>The amounts that may be offered.</summary>
    public List<int> QuantityOptions = new();

    /// <summary>The amount on offer now; every draw of a popup overwrites it.</summary>
    public int Quantity;

    /// <summary>What the reward pays: "coins", "rainbow"; any other key pays nothing.</summary>
    public string RewardKey = "";

    public override string ToString() => $"{Name} ({RewardKey} x{Quantity})";
}
