using Orbfall.Engine.Runtime;

namespace Orbfall.Game.Bot;

/// <summary>What the bot remembers across scene loads (it is rebuilt with every scene): kept as a service of the world.</summary>
public sealed class BotJournal
{
    /// <summary>Every how many levels the bot looks in on the build scene.</summary>
    public const int BuildVisitInterval = 3;

    /// <summary>The level index at which the bot last left for the build scene; −1 before the first visit.</summary>
    public int LastBuildVisitLevel = -1;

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

    /// <summary>True when the bot, about to play level <paramref name="levelIndex"/>, should first visit the build scene.</summary>
    public bool ShouldVisitBuildScene(int levelIndex) =>
        levelIndex > 0 && levelIndex % BuildVisitInterval == 0 && LastBuildVisitLevel != levelIndex;
}
