using Orbfall.Engine.Runtime;

namespace Orbfall.Game.Bot;

/// <summary>What the bot remembers across scene loads (it is rebuilt with every scene): kept as a service of the world.</summary>
public sealed class BotJournal
{
    /// <summary>Every how many levels won the bot looks in on the build scene.</summary>
    public const int BuildVisitInterval = 3;

    /// <summary>Presses on the build tab the bot makes before it gives up on one visit.</summary>
    public const int BuildTabAttempts = 5;

    /// <summary>Levels the bot has won since it last visited the build scene (or since the run began).</summary>
    public int LevelsWonSinceVisit;

    /// <summary>Presses on the build tab since the visit became due; a press can be lost (an ad closing over the bar).</summary>
    public int BuildTabPresses;

    /// <summary>The count of levels starts again: the bot reached the build scene, or gave up on the tab.</summary>
    public void StartCountingAgain()
    {
        LevelsWonSinceVisit = 0;
        BuildTabPresses = 0;
    }

    public static BotJournal Of(World world)
    {
        var journal = world.GetService<BotJournal>();
        if (journal == null)
        {
            journal = new BotJournal();
            world.SetService(journal);
        }
        return journal;
    }

    /// <summary>True when the bot has won enough levels since its last visit to go and see the build scene.</summary>
    public bool ShouldVisitBuildScene => LevelsWonSinceVisit >= BuildVisitInterval;
}
