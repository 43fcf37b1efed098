using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Game.Core;
using Orbfall.Game.Towers;

namespace Orbfall.Game.Bonus;

/// <summary>
/// Builds and spins the shield around a tower: rings of metal and glass plates read from a
/// pattern picture. The builder's pivot stands on the tower's axis; the plates are its children,
/// so they turn with it and scale with it about the pivot. The tower calls
/// <see cref="GenerateShield"/> when its level asks for a shield and then sets
/// <see cref="SpinSpeed"/>.
/// </summary>
public sealed class ShieldBuilder : Component
{
    /// <summary>Seconds between the appearance of one column of plates and the next.</summary>
    public const float ColumnDelay = 0.06f;

    /// <summary>The plain metal plate.</summary>
    internal Template? _shieldPiece;

    /// <summary>The glass plate.</summary>
    internal Template? _breakableShieldPiece;

    /// <summary>Plates per ring (columns).</summary>
    internal int width = 5;

    /// <summary>Number of rings (rows).</summary>
    internal int height = 5;

    /// <summary>Ring radius, world units, before the builder's scale.</summary>
    internal float distance = 3f;

    /// <summary>Height between rings, world units, before the builder's scale.</summary>
    internal float yDistance = 0.8f;

    /// <summary>Spin rate in degrees per second (positive turns clockwise seen from above).</summary>
    internal float spinSpeed = 1f;

    /// <summary>The pattern pictures; a pattern number picks one modulo their count.</summary>
    internal List<LevelImage> _patterns = new();

    /// <summary>Room the ring leaves between a tower's outside and its plates, world units.</summary>
    internal float fitMargin = 1.8f;

    /// <summary>Factor on each new plate's own scale; <see cref="FitAround"/> lowers it so a wider ring keeps plates of the same size.</summary>
    internal float plateScale = 1f;

    private readonly List<ShieldPart> _parts = new();

    /// <summary>The spin rate used every frame, degrees per second.</summary>
    public float SpinSpeed
    {
        get => spinSpeed;
        set => spinSpeed = value;
    }

    /// <summary>The plates of the last generated shield, in creation order.</summary>
    public IReadOnlyList<ShieldPart> Parts => _parts;

    protected override void Awake() => LiveSet<ShieldBuilder>.Of(World).Join(this);

    protected override void OnDestroy() => LiveSet<ShieldBuilder>.Of(World).Leave(this);

    protected override void Update()
    {
        if (spinSpeed != 0f) Transform.Rotate(Vector3.UnitY, spinSpeed * World.Time.DeltaTime);
    }

    /// <summary>
    /// Grows the builder's scale, when needed, so that its ring clears a tower whose outside
    /// lies <paramref name="towerRadius"/> from the axis by <see cref="fitMargin"/>; an authored
    /// scale that already clears it stays, and the rings stay as far apart in height and the
    /// plates as large as they were. Called by the tower before it generates the shield.
    /// </summary>
    public void FitAround(float towerRadius)
    {
        if (distance <= 0f) return;
        var s = Transform.LocalScale.X;
        var needed = (towerRadius + fitMargin) / distance;
        if (needed <= s) return;
        // The rings keep their height apart and the plates their size in the world; only the ring grows wider.
        yDistance *= s / needed;
        plateScale *= s / needed;
        Transform.LocalScale = new Vector3(needed);
    }

    /// <summary>
    /// Builds the plates of pattern <paramref name="patternId"/> (wrapped around the number of
    /// pictures). Each picture cell (column, row), row 0 at the bottom, gives a plate: red above 0
    /// a metal plate, else green above 0 a glass plate, else none. Odd rings are offset by half a
    /// column like bricks; every column gets one spawn sound, and its plates appear 0.06 s after
    /// the column before, sweeping around the ring.
    /// </summary>
    public void GenerateShield(int patternId)
    {
        if (_patterns.Count == 0)
        {
            World.Log.Warning($"{nameof(ShieldBuilder)}.{nameof(GenerateShield)}: no pattern pictures; no shield is built.");
            return;
        }
        var n = _patterns.Count;
        var picture = _patterns[((patternId % n) + n) % n];

        var s = Transform.LocalScale.X;
        Transform.LocalScale = Vector3.One;
        var pivot = Transform.Position;
        for (var row = 0; row < height; row++)
        {
            for (var col = 0; col < width; col++)
            {
                if (row == 0) Invoke(nameof(PlayShieldSpawnSound), col * ColumnDelay);

                var template = PlateFor(picture, col, row);
                if (template == null) continue;
                var plate = Instantiate(template);
                plate.Transform.SetParent(Transform, false);
                plate.Transform.LocalScale *= plateScale;

                var theta = 2f * MathF.PI * col / width + 2f * MathF.PI * (0.5f / width) * (row % 2) - 1.2f * MathF.PI;
                var offset = new Vector3(-MathF.Sin(theta) * distance, row * yDistance, MathF.Cos(theta) * distance);
                plate.Transform.Position = pivot + offset;
                var outward = new Vector3(offset.X, 0f, offset.Z);
                if (outward.LengthSquared() > 1e-10f) plate.Transform.Rotation = Orientation.LookRotation(outward, Vector3.UnitY);

                var part = plate.GetComponent<ShieldPart>();
                if (part == null)
                {
                    World.Log.Error($"{nameof(ShieldBuilder)}: the plate template '{plate.Name}' has no {nameof(ShieldPart)}.");
                    continue;
                }
                _parts.Add(part);
                part.Spawn(col * ColumnDelay);
            }
        }
        Transform.LocalScale = new Vector3(s);
    }

    /// <summary>The template cell (col, row) asks for; null for an empty cell or one outside the picture.</summary>
    private Template? PlateFor(LevelImage picture, int col, int row)
    {
        if (col >= picture.Width || row >= picture.Height) return null;
        var c = picture.GetPixel(col, row);
        if (c.R > 0f) return _shieldPiece;
        if (c.G > 0f) return _breakableShieldPiece;
        return null;
    }

    /// <summary>Plays the shield's spawn sound; scheduled once per column by <see cref="GenerateShield"/>.</summary>
    public void PlayShieldSpawnSound() => GameManager.Instance?.CurrentLevelManager?.SoundController?.PlayShieldSpawn();
}
