using System.Collections;

namespace Orbfall.Engine.Audio;

/// <summary>
/// The most recent plays of a world's output, oldest first, in a fixed ring so a long session
/// neither grows nor allocates per play. <see cref="Total"/> counts every play ever recorded.
/// </summary>
public sealed class AudioPlayLog : IReadOnlyList<AudioPlay>
{
    private readonly AudioPlay[] _ring;
    private int _first;

    public AudioPlayLog(int capacity = 4096)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _ring = new AudioPlay[capacity];
    }

    public int Capacity => _ring.Length;

    /// <summary>Plays held now (at most <see cref="Capacity"/>).</summary>
    public int Count { get; private set; }

    /// <summary>Plays recorded since start-up or the last <see cref="Clear"/>, including those that have left the ring.</summary>
    public long Total { get; private set; }

    public AudioPlay this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"{nameof(AudioPlayLog)}: no play at this index.");
            return _ring[(_first + index) % _ring.Length];
        }
    }

    /// <summary>The newest play; null when none is held.</summary>
    public AudioPlay? Last => Count == 0 ? null : this[Count - 1];

    internal void Add(in AudioPlay play)
    {
        Total++;
        if (Count < _ring.Length)
        {
            _ring[(_first + Count) % _ring.Length] = play;
            Count++;
            return;
        }
        _ring[_first] = play;
        _first = (_first + 1) % _ring.Length;
    }

    /// <summary>How many held plays were of the named clip.</summary>
    public int CountOf(string clipName)
    {
        var n = 0;
        for (var i = 0; i < Count; i++)
            if (this[i].ClipName == clipName) n++;
        return n;
    }

    public void Clear()
    {
        Count = 0;
        _first = 0;
        Total = 0;
    }

    public IEnumerator<AudioPlay> GetEnumerator()
    {
        for (var i = 0; i < Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
