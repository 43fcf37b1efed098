using Orbfall.Game.Towers;

namespace Orbfall.LevelForge;

/// <summary>Figures of one level that tell whether it plays well.</summary>
/// <param name="BestSingleHit">The largest share of the tower one matching hit clears: its group plus whatever then loses support.</param>
/// <param name="GreedyHits">Hits a player needs who always hits the colour run that clears the most (with what then falls): with the ball supply, how much room for misses a level leaves.</param>
public sealed record LevelStats(int Shells, int Bubbles, int Colors, int Groups, int Unsupported, double BestSingleHit, int GreedyHits)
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
        return new LevelStats(layout.ShellCount, positions.Count, colors.Distinct().Count(), groups.Count, unsupported, best, GreedyClear(positions, colors, neighbours));
    }

    /// <summary>Hits until nothing stands, each on the live colour run whose chain and falls remove the most.</summary>
    private static int GreedyClear(List<System.Numerics.Vector3> positions, List<Orbfall.Engine.Rendering.Color> colors, int[][] neighbours)
    {
        var alive = Enumerable.Repeat(true, positions.Count).ToArray();
        var hits = 0;
        while (alive.Any(a => a) && hits < 500)
        {
            var runs = BubbleGraph.ColorGroups(colors, neighbours, alive);
            bool[]? bestAlive = null;
            var bestLeft = int.MaxValue;
            foreach (var run in runs)
            {
                var trial = (bool[])alive.Clone();
                foreach (var i in run) trial[i] = false;
                var supported = BubbleGraph.Supported(positions, neighbours, trial);
                for (var i = 0; i < trial.Length; i++) trial[i] &= supported[i];
                var left = trial.Count(t => t);
                if (left >= bestLeft) continue;
                bestLeft = left;
                bestAlive = trial;
            }
            if (bestAlive == null) break;
            alive = bestAlive;
            hits++;
        }
        return hits;
    }
}
