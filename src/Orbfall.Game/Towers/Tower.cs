using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Tweening;
using Orbfall.Game.Bonus;
using Orbfall.Game.Core;
using Orbfall.Game.Presentation;

namespace Orbfall.Game.Towers;

/// <summary>
/// The puzzle of a tower level: concentric shells of bubbles built from one <see cref="LevelData"/>
/// picture (through <see cref="TowerLayout"/>), turning steadily about the vertical axis. The level
/// manager sets <see cref="LevelDataIndex"/>, listens to <see cref="OnTowerSpawnedEvent"/> and calls
/// <see cref="BuildTower"/>; once every bubble has had its first frame (and 0.05 s more) the
/// neighbours and colour groups are registered and the event is raised.
/// </summary>
public sealed class Tower : Component
{
    /// <summary>Height every dropping bubble starts from when the intro drop is on.</summary>
    public const float IntroDropHeight = 20f;

    /// <summary>Seconds one bubble takes to drop into place.</summary>
    public const float IntroDropDuration = 1.2f;

    /// <summary>Raised when a freshly built tower has registered its neighbours and groups.</summary>
    public static GameEvent OnTowerSpawnedEvent { get; } = new();

    private readonly List<Bubble> _bubbles = new();
    private readonly Dictionary<ColorKey, Material> _premadeMaterials = new();
    private float _towerRotation;
    private int _expectedNumberOfCubesToSpawn;
    private double _buildMs;

    /// <summary>The bubble template: an entity with a <see cref="Bubble"/>, a collider and a renderer (on a child while the intro drop is used).</summary>
    internal Template? bubbleTemplate;

    /// <summary>Turning speed in turns per second.</summary>
    internal float rotationSpeed = 1f;

    /// <summary>The base material, copied once per colour of the picture.</summary>
    internal Material bubbleMat = new(Color.White, "Bubble");

    /// <summary>Cylinder bubbles drop into place when the tower is built. The drop moves only their drawn child, never their collider.</summary>
    internal bool introTween;

    /// <summary>Layers the reachability probe hits.</summary>
    internal int bubbleLayerMask = 1 << Layers.Default;

    /// <summary>The level designs; the tower builds entry <see cref="LevelDataIndex"/> modulo their count.</summary>
    internal List<LevelData> levelData = new();

    /// <summary>Set by the level manager to the level index before <see cref="BuildTower"/>.</summary>
    public int LevelDataIndex { get; set; }

    /// <summary>The colour groups registered so far (see <see cref="Bubble.RegisterGroupBubbles"/>).</summary>
    public List<List<Bubble>> Groups { get; } = new();

    /// <summary>Every bubble built or registered, in creation order; entries stay when their bubbles are destroyed.</summary>
    public List<Bubble> Bubbles => _bubbles;

    /// <summary>Set when the level asks for a shield.</summary>
    public bool HasShield { get; set; }

    /// <summary>The shield builder <see cref="SpawnShield"/> generated round this tower; null without one.</summary>
    public ShieldBuilder? Shield { get; private set; }

    /// <summary>Bubbles built that have not yet had their first frame (plus one while building).</summary>
    public int ExpectedNumberOfCubesToSpawn => _expectedNumberOfCubesToSpawn;

    /// <summary>The level design the tower builds: entry <see cref="LevelDataIndex"/> modulo the list's length.</summary>
    public LevelData? CurrentLevelData
    {
        get
        {
            if (levelData.Count == 0) return null;
            var n = levelData.Count;
            return levelData[((LevelDataIndex % n) + n) % n];
        }
    }

    /// <summary>Current rotation in turns; setting it turns the tower at once.</summary>
    public float TowerRotation
    {
        get => _towerRotation;
        set
        {
            _towerRotation = value;
            ApplyRotation();
        }
    }

    /// <summary>True when every bubble is destroyed, has exploded or has fallen (an empty tower is complete).</summary>
    public bool IsComplete
    {
        get
        {
            for (var i = 0; i < _bubbles.Count; i++)
                if (_bubbles[i].IsInPlay) return false;
            return true;
        }
    }

    /// <summary>
    /// A new list on every read: the colours of the bubbles still in play, each once (exactly
    /// equal colours count once), in the order of <see cref="Bubbles"/>.
    /// </summary>
    public List<Color> AvailableColors
    {
        get
        {
            var colors = new List<Color>();
            for (var i = 0; i < _bubbles.Count; i++)
            {
                var b = _bubbles[i];
                if (!b.IsInPlay || b.Mat == null) continue;
                var c = b.Mat.Color;
                var known = false;
                for (var k = 0; k < colors.Count && !known; k++) known = ColorMatch.AreEqual(colors[k], c);
                if (!known) colors.Add(c);
            }
            return colors;
        }
    }

    protected override void Update()
    {
        _towerRotation += World.Time.DeltaTime * rotationSpeed;
        ApplyRotation();
    }

    private void ApplyRotation()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, _towerRotation * 360f, e.Z);
    }

    // --- Building ---

    /// <summary>Builds every bubble of the current level design and starts the spawn sequence that ends with <see cref="OnTowerSpawnedEvent"/>.</summary>
    public void BuildTower()
    {
        var level = CurrentLevelData;
        if (level == null)
        {
            World.Log.Error($"{nameof(Tower)}.{nameof(BuildTower)}: no level designs; building the built-in level.");
            level = LevelLibrary.Fallback();
        }
        var started = Stopwatch.GetTimestamp();
        var layout = TowerLayout.Build(level);

        // The class-wide events outlive every level scene; drop the listeners of the scenes before.
        OnTowerSpawnedEvent.Prune();
        Bubble.OnSpawned.Prune();
        Bubble.OnExplode.Prune();
        Bubble.OnFall.Prune();

        _expectedNumberOfCubesToSpawn = 1;
        _premadeMaterials.Clear();
        foreach (var entry in layout.Palette)
        {
            var mat = bubbleMat.Clone();
            mat.Color = entry.Color;
            mat.Name = "Bubble " + entry.Key;
            mat.Symbol = SymbolFor(_premadeMaterials.Count);
            _premadeMaterials[entry.Key] = mat;
        }
        StartSequence(SpawnSequence());

        if (bubbleTemplate == null)
        {
            World.Log.Error($"{nameof(Tower)}.{nameof(BuildTower)}: no bubble template; the tower stays empty.");
        }
        else
        {
            var drop = introTween && level.Settings.Type == TowerType.CYLINDER;
            var baseHeight = Transform.Position.Y;
            var dropEnds = 0f;
            using (World.BeginConstruction())
            {
                var placements = layout.Bubbles;
                for (var i = 0; i < placements.Count; i++)
                {
                    BuildBubble(placements[i], drop, baseHeight);
                    dropEnds = MathF.Max(dropEnds, placements[i].IntroDelay + IntroDropDuration);
                }
            }
            if (drop) StartSequence(StandApartAfterDrop(dropEnds));
        }

        _expectedNumberOfCubesToSpawn--;
        _towerRotation = level.Settings.TowerRotationSpeed;
        // A level may set its own turning speed; otherwise the template's stands.
        if (level.Settings.TurnSpeed != 0f) rotationSpeed = level.Settings.TurnSpeed;
        _buildMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private void BuildBubble(in BubblePlacement p, bool drop, float baseHeight)
    {
        _expectedNumberOfCubesToSpawn++;
        // Built ahead while the last level was played, when there is one: it wakes here as a new one would.
        var entity = World.Pool(bubbleTemplate!).TakeUnder(Transform, p.Position,
            p.Forward == Vector3.Zero ? Quaternion.Identity : Orientation.LookRotation(p.Forward, Vector3.UnitY));
        entity.Name = p.Name;
        var bubble = entity.GetComponent<Bubble>();
        if (bubble == null)
        {
            World.Log.Error($"{nameof(Tower)}: the bubble template has no {nameof(Bubble)}.");
            return;
        }
        bubble.OwnerTower = this;
        bubble.Mat = _premadeMaterials[p.ColorKey];
        _bubbles.Add(bubble);

        var rend = bubble.Renderer;
        if (!drop || rend == null || rend.Entity == entity) // only a drawn child can drop without moving the collider
        {
            if (rend != null) rend.NeverOverlaps = true;
            return;
        }
        var visual = rend.Transform;
        visual.LocalPosition = new Vector3(0f, IntroDropHeight - (baseHeight + p.Position.Y), 0f);
        visual.TweenLocalMoveY(0f, IntroDropDuration).SetEase(Ease.InSine).SetDelay(p.IntroDelay);
    }

    /// <summary>
    /// Standing bubbles only touch their neighbours, so the window may draw them with the cheaper
    /// depth of shapes kept apart; the dropping ones pass through each other, so that waits for the
    /// end of the intro drop.
    /// </summary>
    private IEnumerator StandApartAfterDrop(float seconds)
    {
        yield return Wait.Seconds(seconds);
        for (var i = 0; i < _bubbles.Count; i++)
        {
            var b = _bubbles[i];
            if (b.IsInPlay && b.Renderer is { } rend) rend.NeverOverlaps = true;
        }
    }

    private IEnumerator SpawnSequence()
    {
        Action counted = () => _expectedNumberOfCubesToSpawn--;
        Bubble.OnSpawned.AddListener(counted, this);
        while (_expectedNumberOfCubesToSpawn > 0) yield return null;
        Bubble.OnSpawned.RemoveListener(counted);
        yield return Wait.Seconds(0.05f);
        var started = Stopwatch.GetTimestamp();
        RegisterAllAdjacentTiles();
        World.Log.Info($"Tower: {_bubbles.Count} bubbles built in {_buildMs:0.0} ms, neighbours and colour groups in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms.");
        OnTowerSpawnedEvent.Invoke();
        yield return WarmForCollapse();
    }

    /// <summary>Debris clusters and solver bodies made ahead per frame once the tower stands.</summary>
    public const int WarmedPerFrame = 32;

    /// <summary>
    /// While the player aims, what a collapse of the whole tower needs is made ahead, a few a
    /// frame: a debris cluster for every bubble in the debris pool, and a spare solver body for
    /// every bubble that can fall. The first collapse of a run then takes them instead of building
    /// (and allocating) thousands in its frames, as every later collapse already does. Then the
    /// bubbles of the next tower are built ahead, inactive and not yet woken, into the bubble
    /// pool (as many as this tower or the next level design has, whichever is more), so the next
    /// level's start takes them instead of building thousands.
    /// </summary>
    private IEnumerator WarmForCollapse()
    {
        var template = TemplateLibrary.Instance?.BallDebrisTemplate;
        var pool = template != null ? World.Pool(template) : null;
        // Room for a collapse of the whole tower: every bubble's body moving, woken, and its removal due.
        World.Physics.ReserveForMovers(_bubbles.Count, Layers.Debris);
        World.ReserveForBurst(_bubbles.Count, _bubbles.Count);
        while (true)
        {
            var debrisDone = pool == null || pool.CreatedCount >= _bubbles.Count;
            if (!debrisDone) pool!.Prewarm(Math.Min(WarmedPerFrame, _bubbles.Count - pool.CreatedCount));
            var bodiesDone = World.Physics.KeepSpareBodies(_bubbles.Count, WarmedPerFrame);
            if (debrisDone && bodiesDone) break;
            yield return null;
        }
        if (bubbleTemplate == null) yield break;
        var bubbles = World.Pool(bubbleTemplate);
        var wanted = Math.Max(_bubbles.Count, NextLevelBubbleCount());
        while (bubbles.IdleCount < wanted)
        {
            bubbles.Prewarm(Math.Min(WarmedPerFrame, wanted - bubbles.IdleCount));
            yield return null;
        }
    }

    /// <summary>How many bubbles the level design after this one builds (0 without one).</summary>
    private int NextLevelBubbleCount()
    {
        if (levelData.Count == 0) return 0;
        var n = levelData.Count;
        return TowerLayout.Build(levelData[(((LevelDataIndex + 1) % n) + n) % n]).Bubbles.Count;
    }

    // --- Queries ---

    /// <summary>The material of a colour's key. A colour the picture does not have gets a new material under its key, with a log line.</summary>
    public Material GetPremadeMaterialFromColor(Color color)
    {
        var key = ColorKey.Of(color);
        if (_premadeMaterials.TryGetValue(key, out var mat)) return mat;
        World.Log.Warning($"{nameof(Tower)}.{nameof(GetPremadeMaterialFromColor)}: no material for colour {key}; making one.");
        mat = bubbleMat.Clone();
        mat.Color = color;
        mat.Name = "Bubble " + key;
        mat.Symbol = SymbolFor(_premadeMaterials.Count);
        _premadeMaterials[key] = mat;
        return mat;
    }

    /// <summary>
    /// The colour-assist symbol of the level's n-th colour (in the picture's palette order): every
    /// colour of a level carries its own shape, and the ball and its arc carry their colour's.
    /// </summary>
    public static MaterialSymbol SymbolFor(int colorIndex) => (MaterialSymbol)(colorIndex % 7 + 1);

    /// <summary>
    /// Casts a ray from a random point 15 from the axis and 5 up towards the tower's foot, over
    /// at most 30, against <see cref="bubbleLayerMask"/>; the bubble hit, or null.
    /// </summary>
    public Bubble? GetRandomBubbleReachableByPlayer()
    {
        var theta = 2f * MathF.PI * World.Random.Value;
        var from = new Vector3(-15f * MathF.Sin(theta), 5f, 15f * MathF.Cos(theta));
        var ray = new Ray(from, -from);
        return World.Physics.Raycast(ray, out var hit, 30f, bubbleLayerMask) ? hit.Collider.GetComponent<Bubble>() : null;
    }

    /// <summary>The entry of <see cref="Bubbles"/> with the greatest world height (the first such); throws on an empty tower.</summary>
    public Bubble HighestBrick()
    {
        if (_bubbles.Count == 0) throw new InvalidOperationException($"{nameof(Tower)}.{nameof(HighestBrick)}: the tower has no bubbles.");
        var best = _bubbles[0];
        var bestY = best.Transform.Position.Y;
        for (var i = 1; i < _bubbles.Count; i++)
        {
            var y = _bubbles[i].Transform.Position.Y;
            if (y > bestY) { best = _bubbles[i]; bestY = y; }
        }
        return best;
    }

    /// <summary>Adds a bubble that a ball became; its entity is named "bubble_{n}" with the new count.</summary>
    public void RegisterNewBubble(Bubble bubble)
    {
        _bubbles.Add(bubble);
        bubble.OwnerTower = this;
        bubble.Entity.Name = $"bubble_{_bubbles.Count}";
    }

    /// <summary>
    /// When the level asks for a shield: sets <see cref="HasShield"/>, has the scene's shield
    /// builder generate the level's pattern and gives it the level's spin speed. Without a
    /// builder only the flag is set.
    /// </summary>
    public void SpawnShield()
    {
        var level = CurrentLevelData;
        if (level == null || level.Settings.ShieldPattern < 0) return;
        HasShield = true;
        var builder = LiveSet<ShieldBuilder>.Of(World).First();
        if (builder == null) return;
        Shield = builder;
        builder.FitAround(OuterRadius());
        builder.GenerateShield(level.Settings.ShieldPattern);
        builder.SpinSpeed = level.Settings.ShieldRotateSpeed;
    }

    /// <summary>The greatest distance of a bubble's outside from the tower's axis, world units (0 for an empty tower).</summary>
    public float OuterRadius()
    {
        var axis = Transform.Position;
        var r = 0f;
        for (var i = 0; i < _bubbles.Count; i++)
        {
            var b = _bubbles[i];
            if (b.IsDestroyed) continue;
            var p = b.Transform.Position - axis;
            r = MathF.Max(r, MathF.Sqrt(p.X * p.X + p.Z * p.Z) + 0.5f * b.Transform.LossyScale.X);
        }
        return r;
    }

    /// <summary>Makes every live bubble fall, in list order.</summary>
    public void DestroyTower()
    {
        for (var i = 0; i < _bubbles.Count; i++)
            if (!_bubbles[i].IsDestroyed) _bubbles[i].Fall();
    }

    // --- Graph ---

    /// <summary>Neighbours of every bubble in play, then a colour group for each one that has none yet.</summary>
    public void RegisterAllAdjacentTiles()
    {
        for (var i = 0; i < _bubbles.Count; i++)
            if (_bubbles[i].IsInPlay) _bubbles[i].RegisterAdjacentTiles();
        for (var i = 0; i < _bubbles.Count; i++)
        {
            var b = _bubbles[i];
            if (b.IsInPlay && b.Group.Count == 0) b.RegisterGroupBubbles();
        }
    }

    /// <summary>
    /// The support test: bubbles at height 0 or below hold up every live, unexploded bubble
    /// reachable through neighbours; every other live bubble falls (last first). More than 30
    /// in one test play the tower-collapse sound.
    /// </summary>
    public void CheckBallsConnectedToGround()
    {
        for (var i = 0; i < _bubbles.Count; i++)
        {
            var b = _bubbles[i];
            b.IsConnectedToGround = !b.IsDestroyed && !b.HasExploded && b.RestHeight <= 0f;
        }
        for (var i = 0; i < _bubbles.Count; i++)
        {
            var b = _bubbles[i];
            if (!b.IsDestroyed && b.IsConnectedToGround) b.ConnectAdjacentTilesToGround();
        }
        var falling = 0;
        for (var i = _bubbles.Count - 1; i >= 0; i--)
        {
            var b = _bubbles[i];
            if (b.IsDestroyed || b.IsConnectedToGround) continue;
            b.Fall();
            falling++;
        }
        if (falling > 30) GameManager.Instance?.CurrentLevelManager?.SoundController?.PlayTowerCollapse();
    }
}
