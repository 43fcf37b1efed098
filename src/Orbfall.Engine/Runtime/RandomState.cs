namespace Orbfall.Engine.Runtime;

/// <summary>The whole state of a <see cref="GameRandom"/>: its seed, its two table positions and its table of 56 entries.</summary>
public sealed record RandomState(int Seed, int Next, int NextPrevious, int[] Table)
{
    /// <summary>Why no generator could be in this state, or null when it could.</summary>
    public string? Problem()
    {
        if (Table == null || Table.Length != GameRandom.TableLength) return $"the table has {Table?.Length ?? 0} entries, not {GameRandom.TableLength}";
        if (Next is < 0 or >= GameRandom.TableLength || NextPrevious is < 0 or >= GameRandom.TableLength) return $"the positions {Next} and {NextPrevious} lie outside the table";
        foreach (var v in Table)
            if (v < 0) return "the table holds a negative entry";
        return null;
    }

    /// <summary>Equal seeds, positions and table entries.</summary>
    public bool Matches(RandomState other) =>
        Seed == other.Seed && Next == other.Next && NextPrevious == other.NextPrevious && Table.AsSpan().SequenceEqual(other.Table);
}
