using Orbfall.Game.Bonus;
using Orbfall.Game.Level;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Core;

/// <summary>
/// What a player of the current scene sees and can press, as a query on the world's services
/// (<c>world.GetService&lt;IPlayView&gt;()</c>): the bots read the game through it instead of
/// searching the scene. Each answer is null while the thing is not there (or not shown).
/// </summary>
public interface IPlayView
{
    /// <summary>The tower level being played.</summary>
    LevelManager? Level { get; }

    /// <summary>The main bar's build tab, while the bar is in the scene.</summary>
    UIButton? BuildTab { get; }

    /// <summary>The next-ball preview's ring, while it is shown.</summary>
    UIButton? NextBallRing { get; }

    /// <summary>The shield spinning round the level's tower, while it has plates.</summary>
    ShieldBuilder? Shield { get; }
}
