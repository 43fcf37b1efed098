using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;
using Orbfall.Game.Towers;

namespace Orbfall.Game.Throwing;

/// <summary>
/// Shows beside the aiming arc what the throw will meet, whatever the arc's correct-throw mark
/// says (the mark keeps its last value over gaps so it does not flicker): a ring on the bubble,
/// plate or balloon the aim ray meets; a dashed "nothing there" ring at the arc's end when it
/// meets nothing; and, while the aim is on a bubble of the ball's colour, soft pulsing rings on
/// the bubbles of the chain the ball would explode (those the camera sees). Every ring
/// is a white band on a dark one, so it reads on every theme and around every colour symbol.
/// The finger tool drives it; it is shown and hidden with the arc.
/// </summary>
public sealed class AimPreview : Component
{
    /// <summary>What the aim meets.</summary>
    public enum Look
    {
        /// <summary>Nothing drawn (not aiming).</summary>
        None,

        /// <summary>The aim ray meets a bubble, a shield plate or a balloon.</summary>
        Target,

        /// <summary>The aim ray meets nothing the ball could hit.</summary>
        Nothing,
    }

    /// <summary>Most chain bubbles marked at once; a larger chain marks its first ones, nearest the aim first.</summary>
    public const int MaxChainMarks = 160;

    /// <summary>The ring on what the aim meets and the chain's rings: radius and band width, world units.</summary>
    public const float TargetRadius = 0.68f, ChainRadius = 0.5f, BandWidth = 0.13f, OutlineWidth = 0.27f;

    /// <summary>The "nothing there" ring, larger, in dashes.</summary>
    public const float NothingRadius = 0.9f, NothingDashes = 6;

    /// <summary>Colours of every ring: the white band and the dark band under it.</summary>
    public static readonly Color Band = Color.White;

    public static readonly Color Outline = new(0.08f, 0.09f, 0.2f);

    /// <summary>The ring on what the aim meets (band and outline), authored.</summary>
    internal Entity? _target;

    /// <summary>The dashed ring at the arc's end, authored.</summary>
    internal Entity? _nothing;

    /// <summary>The chain's rings, authored (<see cref="MaxChainMarks"/> of them), hidden while unused.</summary>
    internal List<Entity> _chainMarks = new();

    private readonly List<Bubble> _chain = new();
    private Arc[][] _chainArcs = [];
    private readonly HashSet<Bubble> _seen = new();
    private readonly Queue<Bubble> _frontier = new();
    private Bubble? _chainOf;
    private int _chainTowerCount = -1;
    private Entity? _followed;
    private int _framesSinceSight;

    /// <summary>Frames between two looks at which chain bubbles the camera sees.</summary>
    private const int SightFrames = 6;
    private Vector3 _followOffset;

    /// <summary>Where the ring on the target stands, world units.</summary>
    public Vector3 TargetPosition => _target?.Transform.Position ?? Vector3.Zero;

    /// <summary>Where the "nothing there" ring stands, world units.</summary>
    public Vector3 NothingPosition => _nothing?.Transform.Position ?? Vector3.Zero;

    /// <summary>The "nothing there" ring's scale (it is drawn larger the farther it stands).</summary>
    public float NothingScale => _nothing?.Transform.LocalScale.X ?? 1f;

    /// <summary>The look shown now.</summary>
    public Look Current { get; private set; }

    /// <summary>The bubbles whose rings show the chain now (the near side of the chain), nearest the aim first.</summary>
    public IReadOnlyList<Bubble> MarkedChain => _marked;

    private readonly List<Bubble> _marked = new();

    /// <summary>The aim meets <paramref name="target"/> at <paramref name="point"/>; with <paramref name="chainOf"/> set (a bubble of the ball's colour) its chain is marked.</summary>
    public void ShowTarget(Entity target, Vector3 point, Bubble? chainOf)
    {
        Current = Look.Target;
        // A bubble's ring sits on the bubble; on a plate or a balloon, where the ray meets it.
        _followed = target;
        _followOffset = target.GetComponent<Bubble>() != null ? Vector3.Zero : point - target.Transform.Position;
        SetActive(_target, true);
        SetActive(_nothing, false);
        MarkChain(chainOf);
        Follow();
    }

    /// <summary>The aim meets nothing: the dashed ring stands at <paramref name="arcEnd"/>, the arc's last dot.</summary>
    public void ShowNothing(Vector3 arcEnd)
    {
        Current = Look.Nothing;
        _followed = null;
        SetActive(_target, false);
        if (_nothing != null)
        {
            _nothing.SetActive(true);
            _nothing.Transform.Position = arcEnd;
            // The arc's end lies far beyond the tower: the ring is scaled to look as large as it
            // would at the tower, so it reads at any depth.
            var camera = Camera.Main(World);
            var tower = GameManager.Instance?.CurrentLevelManager?.Tower;
            var scale = 1f;
            if (camera != null && tower != null)
            {
                var eye = camera.Transform.Position;
                var towerDistance = Vector3.Distance(eye, tower.Transform.Position);
                if (towerDistance > 1e-3f) scale = Math.Clamp(Vector3.Distance(eye, arcEnd) / towerDistance, 0.5f, 4f);
            }
            _nothing.Transform.LocalScale = new Vector3(scale);
        }
        MarkChain(null);
    }

    /// <summary>Hides every ring.</summary>
    public void Clear()
    {
        Current = Look.None;
        _followed = null;
        SetActive(_target, false);
        SetActive(_nothing, false);
        MarkChain(null);
    }

    /// <summary>The arcs of each chain ring, gathered once, so the pulse allocates nothing.</summary>
    private Arc[][] ChainArcs()
    {
        if (_chainArcs.Length == _chainMarks.Count) return _chainArcs;
        _chainArcs = new Arc[_chainMarks.Count][];
        for (var i = 0; i < _chainMarks.Count; i++) _chainArcs[i] = _chainMarks[i].GetComponents<Arc>().ToArray();
        return _chainArcs;
    }

    protected override void Update()
    {
        if (Current != Look.Target) return;
        // A chain that lost a bubble (an explosion, a fall) or gained one is found again.
        if (_chainOf != null && (!_chainOf.IsInPlay || _chainOf.OwnerTower?.Bubbles.Count != _chainTowerCount)) MarkChain(_chainOf.IsInPlay ? _chainOf : null);
        // The tower turns: which of the chain's bubbles the camera sees is looked at again now and then.
        else if (_chainOf != null && ++_framesSinceSight >= SightFrames) MarkChain(_chainOf);
        Follow();
        // A soft pulse, so the chain reads as "will go" rather than as part of the tower.
        var pulse = 0.8f + 0.2f * MathF.Sin(World.Time.Time * 7f);
        var arcs = ChainArcs();
        for (var i = 0; i < _marked.Count && i < arcs.Length; i++)
            foreach (var arc in arcs[i]) arc.Color = arc.Color.WithAlpha(pulse);
    }

    /// <summary>Keeps the rings on what they mark while the tower turns.</summary>
    private void Follow()
    {
        if (_followed is { IsDestroyed: false } f && _target != null) _target.Transform.Position = f.Transform.Position + _followOffset;
        for (var i = 0; i < _marked.Count; i++) _chainMarks[i].Transform.Position = _marked[i].Transform.Position;
    }

    private void MarkChain(Bubble? from)
    {
        _framesSinceSight = 0;
        if (!ReferenceEquals(from, _chainOf) || from == null || from.OwnerTower?.Bubbles.Count != _chainTowerCount) FindChain(from);
        _marked.Clear();
        if (from != null)
        {
            var camera = Camera.Main(World);
            var eye = camera?.Transform.Position ?? Vector3.Zero;
            for (var i = 0; i < _chain.Count && _marked.Count < _chainMarks.Count; i++)
            {
                var b = _chain[i];
                if (b == from) continue; // it has the target's ring
                // Only bubbles the camera sees: a ring drawn over the tower for a bubble hidden
                // behind it would mislead.
                if (camera != null && !(World.Physics.Raycast(new Ray(eye, b.Transform.Position - eye), out var hit) && hit.Entity == b.Entity)) continue;
                _marked.Add(b);
            }
        }
        for (var i = 0; i < _chainMarks.Count; i++)
        {
            var on = i < _marked.Count;
            if (_chainMarks[i].ActiveSelf != on) _chainMarks[i].SetActive(on);
        }
    }

    /// <summary>The bubbles that would explode with <paramref name="from"/>: connected through neighbours of exactly its colour, nearest first.</summary>
    private void FindChain(Bubble? from)
    {
        _chainOf = from;
        _chain.Clear();
        _seen.Clear();
        _frontier.Clear();
        _chainTowerCount = from?.OwnerTower?.Bubbles.Count ?? -1;
        if (from == null || !from.IsInPlay) return;
        var color = from.BubbleColor;
        _frontier.Enqueue(from);
        _seen.Add(from);
        while (_frontier.Count > 0)
        {
            var b = _frontier.Dequeue();
            _chain.Add(b);
            var around = b.AdjacentTiles;
            for (var i = 0; i < around.Count; i++)
            {
                var n = around[i];
                if (!n.IsInPlay || _seen.Contains(n) || !ColorMatch.IsSameColor(n.BubbleColor, color)) continue;
                _seen.Add(n);
                _frontier.Enqueue(n);
            }
        }
    }

    private static void SetActive(Entity? e, bool on)
    {
        if (e != null && e.ActiveSelf != on) e.SetActive(on);
    }
}
