using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Towers;

/// <summary>
/// The pure geometry of a tower: from a <see cref="LevelData"/>, every bubble's position,
/// facing, shell, row, colour and name, plus the tower's materials and its start rotation.
/// No entities are made here; the Tower component turns the placements into bubbles.
/// </summary>
/// <remarks>
/// The picture is read in bands of 13 rows. The shell count is height div 13; the outermost
/// shell (0) comes from the topmost whole band, each band further down is the next shell
/// inwards, and rows above the last whole band are not used. Shell l is W − 5·l wide. All
/// shells share the heights 0..12.
/// </remarks>
public sealed class TowerLayout
{
    /// <summary>Rows in one band of the picture, and the height of every shell.</summary>
    public const int RowsPerShell = 13;

    /// <summary>Each shell inwards is this many columns narrower than the one outside it.</summary>
    public const int WidthStepPerShell = 5;

    private static readonly Vector3 Up = Vector3.UnitY;
    private static readonly Vector3 Forward = Vector3.UnitZ;
    private static readonly Vector3 Left = -Vector3.UnitX;

    private TowerLayout(LevelData level, int shellCount, List<BubblePlacement> bubbles, List<PaletteEntry> palette)
    {
        Level = level;
        ShellCount = shellCount;
        Bubbles = bubbles;
        Palette = palette;
    }

    public LevelData Level { get; }

    /// <summary>Picture height div 13.</summary>
    public int ShellCount { get; }

    /// <summary>Every bubble in creation order: shell by shell from the outside in, each shell row by row from the bottom.</summary>
    public IReadOnlyList<BubblePlacement> Bubbles { get; }

    /// <summary>
    /// One entry per distinct colour key of the whole picture (unused rows included), in the
    /// order the material scan meets them: x from 0 (outer loop), y from 0 (inner loop).
    /// </summary>
    public IReadOnlyList<PaletteEntry> Palette { get; }

    /// <summary>The tower's start rotation in turns: the level's <see cref="LevelSettings.TowerRotationSpeed"/>.</summary>
    public float StartRotation => Level.Settings.TowerRotationSpeed;

    /// <summary>The tower entity's rotation for <see cref="StartRotation"/>: a yaw of turns × 360 degrees.</summary>
    public Quaternion StartOrientation => RotationForTurns(StartRotation);

    /// <summary>A yaw about the vertical axis of <paramref name="turns"/> × 360 degrees (positive turns forward towards right).</summary>
    public static Quaternion RotationForTurns(float turns) => Orientation.Euler(0f, turns * 360f, 0f);

    /// <summary>Computes the layout of <paramref name="level"/>. A picture lower than 13 rows gives no bubbles.</summary>
    public static TowerLayout Build(LevelData level)
    {
        var image = level.ImageData;
        var palette = BuildPalette(image, out var colorOfKey);
        var shellCount = image.Height / RowsPerShell;
        var bubbles = new List<BubblePlacement>();
        for (var shell = 0; shell < shellCount; shell++)
        {
            var width = image.Width - WidthStepPerShell * shell;
            var bandBottom = (shellCount - 1 - shell) * RowsPerShell;
            if (level.Settings.Type == TowerType.CYLINDER) AddCylinderShell(level, shell, width, bandBottom, colorOfKey, bubbles);
            else AddSquareShell(level, shell, width, bandBottom, colorOfKey, bubbles);
        }
        return new TowerLayout(level, shellCount, bubbles, palette);
    }

    private static List<PaletteEntry> BuildPalette(LevelImage image, out Dictionary<ColorKey, Color> colorOfKey)
    {
        var palette = new List<PaletteEntry>();
        colorOfKey = new Dictionary<ColorKey, Color>();
        for (var x = 0; x < image.Width; x++)
            for (var y = 0; y < image.Height; y++)
            {
                var color = image.GetPixel(x, y);
                var key = ColorKey.Of(color);
                if (colorOfKey.TryAdd(key, color)) palette.Add(new PaletteEntry(key, color));
            }
        return palette;
    }

    private static void AddCylinderShell(LevelData level, int shell, int width, int bandBottom, Dictionary<ColorKey, Color> colorOfKey, List<BubblePlacement> bubbles)
    {
        if (width <= 0) return;
        var k = 0;
        for (var r = 0; r < RowsPerShell; r++)
        {
            var radius = level.Settings.ThicknessFactor * (width / 5f + level.Settings.ThicknessWave * MathF.Cos(2f * MathF.PI * level.Settings.ThicknessWaveHeight * r / RowsPerShell));
            for (var j = 0; j < width; j++)
            {
                var angle = 2f * MathF.PI * (j + r * level.Settings.TwistFactor) / width;
                var position = new Vector3(-radius * MathF.Cos(angle), r, radius * MathF.Sin(angle));
                bubbles.Add(Place(level.ImageData, colorOfKey, $"bubble_{j}:{r}", position, shell, r, j, -1, j, bandBottom + r, k,
                    0.5f + 0.15f * k / (width + RowsPerShell)));
                k++;
            }
        }
    }

    private static void AddSquareShell(LevelData level, int shell, int width, int bandBottom, Dictionary<ColorKey, Color> colorOfKey, List<BubblePlacement> bubbles)
    {
        var perSide = FloorDiv(width, 4) + 1;
        if (perSide <= 0) return;
        var k = 0;
        for (var r = 0; r < RowsPerShell; r++)
        {
            var steps = level.Settings.TwistStep == 0 ? 0 : r / level.Settings.TwistStep;
            var t = level.Settings.TwistFactor * 2f * MathF.PI * steps;
            var a = MathF.Cos(t) * Left + MathF.Sin(t) * Forward;
            var b = MathF.Cos(t) * Forward - MathF.Sin(t) * Left;
            var s = 1f + level.Settings.ThicknessWave * MathF.Sin(2f * MathF.PI * level.Settings.ThicknessWaveHeight * r / 12f);
            var corner = -0.5f * s * perSide * (a + b) + r * Up;
            var column = 0;
            for (var side = 0; side < 4; side++)
            {
                var sideAngle = side * MathF.PI / 2f;
                var direction = MathF.Cos(sideAngle) * a + MathF.Sin(sideAngle) * b;
                for (var j = 0; j < perSide; j++)
                {
                    var position = corner + s * j * direction;
                    bubbles.Add(Place(level.ImageData, colorOfKey, $"bubble_{shell}:{side}:{j}:{r}", position, shell, r, j, side, column + j, bandBottom + r, k, 0f));
                    k++;
                }
                corner += s * perSide * direction;
                column += perSide;
            }
        }
    }

    private static BubblePlacement Place(LevelImage image, Dictionary<ColorKey, Color> colorOfKey, string name, Vector3 position,
        int shell, int row, int column, int side, int pixelX, int pixelY, int indexInShell, float introDelay)
    {
        var key = ColorKey.Of(image.GetPixel(pixelX, pixelY));
        return new BubblePlacement
        {
            Name = name,
            Position = position,
            Forward = FacingFromAxis(position),
            Shell = shell,
            Row = row,
            Column = column,
            Side = side,
            PixelX = pixelX,
            PixelY = pixelY,
            Color = colorOfKey[key],
            ColorKey = key,
            IndexInShell = indexInShell,
            IntroDelay = introDelay,
        };
    }

    /// <summary>The horizontal direction from the tower's axis to <paramref name="position"/>, normalised; zero when within 1e-5 of the axis.</summary>
    public static Vector3 FacingFromAxis(Vector3 position)
    {
        var flat = new Vector3(position.X, 0f, position.Z);
        var length = flat.Length();
        return length <= 1e-5f ? Vector3.Zero : flat / length;
    }

    private static int FloorDiv(int a, int b) => (int)Math.Floor((double)a / b);
}
