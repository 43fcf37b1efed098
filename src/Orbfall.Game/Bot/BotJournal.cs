using Orbfall.Engine.Runtime;

namespace Orbfall.Game.Bot;

/// <summary>What the bot remembers across scene loads (it is rebuilt with every scene): kept as a service of the world.</summary>
public sealed class BotJournal
{
    /// <summary>Every how many levels won the bot looks in on the build scene.</summary>
    public const int BuildVisitInterval = 3;

    /// <summary>Levels the bot has won since it last visited the build scene (or since the run began).</summary>
    public int LevelsWonSinceVisit;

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
