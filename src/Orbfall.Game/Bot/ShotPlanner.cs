namespace Orbfall.Game.Bot;

using Orbfall.Game.Towers;

/// <summary>
/// Works out, for the bot, what a hit on one bubble would take off the tower: the chain of
/// same-coloured bubbles it sets off and the bubbles that then lose their support and fall, and
/// how many whole colour sections that clears. It reads the tower as it stands and changes
/// nothing. Buffers are kept between calls; <see cref="Prepare"/> once per decision, then any
/// number of <see cref="Evaluate"/> calls.
/// </summary>
public sealed class ShotPlanner
{
    private readonly Dictionary<Bubble, int> _index = new();
    private readonly List<Bubble> _live = new();
    private readonly Stack<int> _stack = new();
    private int[] _section = Array.Empty<int>();
    private int[] _sectionSize = Array.Empty<int>();
    private int[] _sectionTaken = Array.Empty<int>();
    private bool[] _removed = Array.Empty<bool>();
    private bool[] _supported = Array.Empty<bool>();
    private int _sections;

    /// <summary>What one hit would clear.</summary>
    public readonly record struct Gain(int SectionsCleared, int BubblesRemoved, int Section);

    /// <summary>The number of same-colour sections on the tower at the last <see cref="Prepare"/>.</summary>
    public int Sections => _sections;

    /// <summary>Indexes the bubbles still in play and splits them into same-colour sections.</summary>
    public void Prepare(Tower tower)
    {
        _index.Clear();
        _live.Clear();
        var bubbles = tower.Bubbles;
        for (var i = 0; i < bubbles.Count; i++)
        {
            var b = bubbles[i];
            if (!b.IsInPlay) continue;
            _index[b] = _live.Count;
            _live.Add(b);
        }
        var n = _live.Count;
        if (_section.Length < n)
        {
            var size = Math.Max(n, 2 * _section.Length);
            _section = new int[size];
            _removed = new bool[size];
            _supported = new bool[size];
            _sectionTaken = new int[size];
            _sectionSize = new int[size];
        }
        Array.Fill(_section, -1, 0, n);
        _sections = 0;
        for (var i = 0; i < n; i++)
        {
            if (_section[i] >= 0) continue;
            var id = _sections++;
            _sectionSize[id] = 0;
            _section[i] = id;
            _stack.Push(i);
            while (_stack.Count > 0)
            {
                var k = _stack.Pop();
                _sectionSize[id]++;
                var b = _live[k];
                var adjacent = b.AdjacentTiles;
                for (var j = 0; j < adjacent.Count; j++)
                {
                    if (!_index.TryGetValue(adjacent[j], out var m) || _section[m] >= 0) continue;
                    if (!ColorMatch.IsSameColor(_live[m].BubbleColor, b.BubbleColor)) continue;
                    _section[m] = id;
                    _stack.Push(m);
                }
            }
        }
    }

    /// <summary>The same-colour section of <paramref name="bubble"/>, or -1 when it is not in play.</summary>
    public int SectionOf(Bubble bubble) => _index.TryGetValue(bubble, out var i) ? _section[i] : -1;

    /// <summary>
    /// The chain a hit on <paramref name="target"/> sets off (through live neighbours of exactly
    /// its colour, as the explosion spreads) and the bubbles left without a path to the ground
    /// afterwards. A bubble not in play gains nothing.
    /// </summary>
    public Gain Evaluate(Bubble target)
    {
        if (!_index.TryGetValue(target, out var start)) return default;
        var n = _live.Count;
        Array.Clear(_removed, 0, n);
        Array.Clear(_supported, 0, n);

        var removed = 0;
        _removed[start] = true;
        _stack.Push(start);
        while (_stack.Count > 0)
        {
            var b = _live[_stack.Pop()];
            removed++;
            var adjacent = b.AdjacentTiles;
            for (var j = 0; j < adjacent.Count; j++)
            {
                if (!_index.TryGetValue(adjacent[j], out var m) || _removed[m]) continue;
                if (!ColorMatch.IsSameColor(_live[m].BubbleColor, b.BubbleColor)) continue;
                _removed[m] = true;
                _stack.Push(m);
            }
        }

        // Support: from every bubble still standing on the ground, through standing neighbours.
        for (var i = 0; i < n; i++)
        {
            if (_removed[i] || _supported[i] || _live[i].RestHeight > 0f) continue;
            _supported[i] = true;
            _stack.Push(i);
            while (_stack.Count > 0)
            {
                var adjacent = _live[_stack.Pop()].AdjacentTiles;
                for (var j = 0; j < adjacent.Count; j++)
                {
                    if (!_index.TryGetValue(adjacent[j], out var m) || _removed[m] || _supported[m]) continue;
                    _supported[m] = true;
                    _stack.Push(m);
                }
            }
        }

        Array.Clear(_sectionTaken, 0, _sections);
        for (var i = 0; i < n; i++)
        {
            if (!_removed[i] && _supported[i]) continue;
            if (!_removed[i]) removed++;
            _sectionTaken[_section[i]]++;
        }
        var cleared = 0;
        for (var s = 0; s < _sections; s++)
            if (_sectionTaken[s] == _sectionSize[s]) cleared++;
        return new Gain(cleared, removed, _section[start]);
    }
}
