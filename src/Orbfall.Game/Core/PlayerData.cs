namespace Orbfall.Game.Core;

/// <summary>The small progress record of "playerInfo.data"; its two members are stored in this order.</summary>
public sealed class PlayerData
{
    /// <summary>Index of the level reached; -1 means none.</summary>
    public int LevelIndex = -1;

    /// <summary>Accumulated score.</summary>
    public int TotalScore;
}
