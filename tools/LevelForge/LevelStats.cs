using Orbfall.Game.Towers;

namespace Orbfall.LevelForge;

/// <summary>Figures of one level that tell whether it plays well.</summary>
/// <param name="BestSingleHit">The largest share of the tower one matching hit clears: its group plus whatever then loses support.</param>
public sealed record LevelStats(int Shells, int Bubbles, int Colors, int Groups, int Unsupported, double BestSingleHit)
{
    public static LevelStats Of(LevelData level)
    {
        var layout = TowerLayout.Build(level);
        var positions = layout.Bubbles.Select(b => b.Position).ToList();
        var colors = layout.Bubbles.Select(b => b.Color).ToList();
        var neighbours = BubbleGraph.Neighbours(positions);
        var groups = BubbleGraph.ColorGroups(colors, neighbours);
        var unsupported = BubbleGraph.Supported(positions, neighbours).Count(s => !s);

        var best = 0.0;
        foreach (var group in groups)
        {
            var alive = Enumerable.Repeat(true, positions.Count).ToArray();
            foreach (var i in group) alive[i] = false;
            var standing = BubbleGraph.Supported(positions, neighbours, alive).Count(s => s);
            best = Math.Max(best, 1.0 - standing / (double)Math.Max(1, positions.Count));
        }
        return new LevelStats(layout.ShellCount, positions.Count, colors.Distinct().Count(), groups.Count, unsupported, best);
    }
}
