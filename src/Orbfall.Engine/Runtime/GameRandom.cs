using System.Numerics;

namespace Orbfall.Engine.Runtime;

/// <summary>
/// The seeded random source behind every game draw, so one seed replays one run. It is Knuth's
/// subtractive generator, seeded and drawn exactly as the platform's seeded <see cref="System.Random"/>
/// is (every draw of one seed is the same number as before), written out here so that its whole
/// state can be read and put back: a replay starts a level from the state the run had there.
/// </summary>
public sealed class GameRandom
{
    /// <summary>Number of entries of the generator's table (entry 0 is never used).</summary>
    public const int TableLength = 56;

    private readonly int[] _table = new int[TableLength];
    private int _next;
    private int _nextPrevious;

    public GameRandom(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    public static int FreshSeed() => System.Random.Shared.Next(1, int.MaxValue);

    public void Reseed(int seed)
    {
        Seed = seed;
        Array.Clear(_table);
        var subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        var mj = 161803398 - subtraction;
        _table[55] = mj;
        var mk = 1;
        var ii = 0;
        for (var i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            _table[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = _table[ii];
        }
        for (var k = 1; k < 5; k++)
        {
            for (var i = 1; i < TableLength; i++)
            {
                var n = i + 30;
                if (n >= 55) n -= 55;
                _table[i] -= _table[1 + n];
                if (_table[i] < 0) _table[i] += int.MaxValue;
            }
        }
        _next = 0;
        _nextPrevious = 21;
    }

    /// <summary>The whole state: the seed it was made from, the two positions and the table.</summary>
    public RandomState SaveState() => new(Seed, _next, _nextPrevious, (int[])_table.Clone());

    /// <summary>
    /// Puts back a state taken by <see cref="SaveState"/>: the draws that follow are those that
    /// followed there. A state that no generator could have (wrong table length, a position
    /// outside the table, a negative entry) is refused with an exception naming it.
    /// </summary>
    public void RestoreState(RandomState state)
    {
        if (state.Problem() is { } problem) throw new ArgumentException($"{nameof(RestoreState)}: {problem}.", nameof(state));
        Seed = state.Seed;
        _next = state.Next;
        _nextPrevious = state.NextPrevious;
        state.Table.CopyTo(_table, 0);
    }

    private int Sample()
    {
        var next = _next + 1;
        if (next >= TableLength) next = 1;
        var previous = _nextPrevious + 1;
        if (previous >= TableLength) previous = 1;
        var value = _table[next] - _table[previous];
        if (value == int.MaxValue) value--;
        if (value < 0) value += int.MaxValue;
        _table[next] = value;
        _next = next;
        _nextPrevious = previous;
        return value;
    }

    private double NextDouble() => Sample() * (1.0 / int.MaxValue);

    /// <summary>The wide-range draw of the platform's generator: two samples make one.</summary>
    private double SampleForLargeRange()
    {
        var result = Sample();
        if (Sample() % 2 == 0) result = -result;
        var d = (double)result;
        d += int.MaxValue - 1;
        d /= 2.0 * int.MaxValue - 1;
        return d;
    }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var range = (long)maxExclusive - minInclusive;
        return range <= int.MaxValue
            ? (int)(NextDouble() * range) + minInclusive
            : (int)((long)(SampleForLargeRange() * range) + minInclusive);
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)NextDouble() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)NextDouble();

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                var l = v.Length();
                if (l > 1e-4f) return v / l;
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
