using System.Numerics;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Towers;

/// <summary>
/// The bubble neighbourhood of a standing tower without entities or physics: who touches
/// whom, the colour groups, and which bubbles are held up through live neighbours down to
/// the bottom row. It mirrors the bubbles' own query (a sphere overlap of radius
/// <see cref="NeighbourQueryRadius"/> at a bubble's centre against colliders of radius
/// <see cref="ColliderRadius"/>), so the content checks and the game agree. Meant for
/// content checks and tools; it is not a per-frame path.
/// </summary>
public static class BubbleGraph
{
    /// <summary>Radius of the sphere a bubble queries around its centre to find its neighbours.</summary>
    public const float NeighbourQueryRadius = 1.1f;

    /// <summary>
    /// Radius of a bubble's sphere collider, in world units; the bubble template uses it.
    /// With the query radius this reaches centres up to 1.4 apart: the bubbles beside it in
    /// its row (about 1.18–1.26 apart on a cylinder, 1 on a square), directly above and below
    /// (1), and the nearest ones of the next shell in and out (1 to about 1.33), while the
    /// diagonal ones (√2 ≈ 1.41 and more) stay out. It is the largest radius that keeps the
    /// diagonals out, so the aim ray from the camera meets a bubble over as much of its drawn
    /// disc (radius 0.5) as the neighbour rule allows.
    /// </summary>
    public const float ColliderRadius = 0.3f;

    /// <summary>Centre distance up to which two bubbles are neighbours.</summary>
    public const float NeighbourDistance = NeighbourQueryRadius + ColliderRadius;

    /// <summary>
    /// For each bubble, the indices of its neighbours in ascending order, itself included (its
    /// own collider is inside its query, as in the game).
    /// </summary>
    public static int[][] Neighbours(IReadOnlyList<Vector3> positions)
    {
        var limit = NeighbourDistance * NeighbourDistance;
        var found = new List<int>[positions.Count];
        for (var i = 0; i < positions.Count; i++) found[i] = new List<int>(8);
        for (var i = 0; i < positions.Count; i++)
        {
            found[i].Add(i);
            for (var j = i + 1; j < positions.Count; j++)
            {
                if (Vector3.DistanceSquared(positions[i], positions[j]) > limit) continue;
                found[i].Add(j);
                found[j].Add(i);
            }
        }
        var result = new int[positions.Count][];
        for (var i = 0; i < found.Length; i++)
        {
            found[i].Sort();
            result[i] = found[i].ToArray();
        }
        return result;
    }

    /// <summary>
    /// The colour groups: connected runs of neighbours whose colours are exactly equal, found by
    /// a depth-first flood fill from each bubble without a group, in index order. Bubbles that
    /// are not alive (when <paramref name="alive"/> is given) belong to no group.
    /// </summary>
    public static List<List<int>> ColorGroups(IReadOnlyList<Color> colors, int[][] neighbours, IReadOnlyList<bool>? alive = null)
    {
        var groups = new List<List<int>>();
        var assigned = new bool[colors.Count];
        var stack = new Stack<int>();
        for (var start = 0; start < colors.Count; start++)
        {
            if (assigned[start] || !IsAlive(alive, start)) continue;
            var group = new List<int>();
            groups.Add(group);
            assigned[start] = true;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var i = stack.Pop();
                group.Add(i);
                foreach (var n in neighbours[i])
                {
                    if (assigned[n] || !IsAlive(alive, n) || colors[n] != colors[i]) continue;
                    assigned[n] = true;
                    stack.Push(n);
                }
            }
        }
        return groups;
    }

    /// <summary>
    /// The support test: true for each live bubble at height 0 or below and for every live
    /// bubble reachable from one of those through live neighbours; false for the rest.
    /// </summary>
    public static bool[] Supported(IReadOnlyList<Vector3> positions, int[][] neighbours, IReadOnlyList<bool>? alive = null)
    {
        var supported = new bool[positions.Count];
        var stack = new Stack<int>();
        for (var i = 0; i < positions.Count; i++)
        {
            if (!IsAlive(alive, i) || positions[i].Y > 0f) continue;
            supported[i] = true;
            stack.Push(i);
        }
        while (stack.Count > 0)
        {
            var i = stack.Pop();
            foreach (var n in neighbours[i])
            {
                if (supported[n] || !IsAlive(alive, n)) continue;
                supported[n] = true;
                stack.Push(n);
            }
        }
        return supported;
    }

    private static bool IsAlive(IReadOnlyList<bool>? alive, int i) => alive == null || alive[i];
}
