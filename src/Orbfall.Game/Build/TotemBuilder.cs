using System.Globalization;
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Towers;

namespace Orbfall.Game.Build;

/// <summary>
/// The build scene's goal: a hollow square tower of small cubes, 40 to a layer (10 a side),
/// shaped by the twist and thickness wave of a level's data, coloured from a colour map through
/// the nearest palette colour, and revealed in the blueprint's order. Every cube exists from the
/// scene's opening; only which are shown changes. All cubes share the palette's materials, so
/// the renderer draws the whole totem in one instanced call per colour.
/// </summary>
public sealed class TotemBuilder : Component
{
    /// <summary>Cubes along one side of a layer.</summary>
    public const int CubesPerSide = 10;

    /// <summary>Cubes in one layer: four sides of ten.</summary>
    public const int CubesPerLayer = 4 * CubesPerSide;

    /// <summary>One totem cube, with a renderer.</summary>
    internal Template? _cubeTemplate;

    /// <summary>Shape parameters; only the first entry is read.</summary>
    internal List<LevelData> levelData = new();

    /// <summary>Spacing of neighbouring cubes within a layer, before the thickness wave.</summary>
    internal float _cubeSize = 0.4f;

    /// <summary>Spacing of layers.</summary>
    internal float _cubeHeight = 0.4f;

    /// <summary>The palette.</summary>
    internal List<Material> _materials = new();

    /// <summary>All cubes, in creation order.</summary>
    internal List<Entity> cubes = new();

    /// <summary>Colour map: pixel (x, layer).</summary>
    internal LevelImage? _totemColors;

    public TotemBlueprint? TotemBlueprint;

    /// <summary><see cref="TotemBlueprint"/>'s building order, parsed.</summary>
    public List<int> TotemOrder = new();

    /// <summary>Number of layers.</summary>
    internal int totemHeight = 20;

    private int _buildProgress;

    // For each building step, the first position of TotemOrder holding it (or −1).
    private int[] _positionOfStep = [];

    /// <summary>Cubes built so far. Writing it does not refresh the display (see <see cref="UpdateState"/>).</summary>
    public int BuildProgress
    {
        get => _buildProgress;
        set => _buildProgress = value;
    }

    /// <summary>Number of cubes the totem has when complete.</summary>
    public int CubeCount => cubes.Count;

    protected override void Start()
    {
        if (!ParseOrder()) return;
        BuildSquare();
        UpdateState();
    }

    /// <summary>Reads the blueprint into <see cref="TotemOrder"/>; a part that is not a decimal integer stops the set-up with a log line.</summary>
    private bool ParseOrder()
    {
        TotemOrder.Clear();
        var text = TotemBlueprint?.BuildingOrder ?? "";
        foreach (var part in text.Split(','))
        {
            if (!int.TryParse(part.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var step))
            {
                World.Log.Error($"TotemBuilder: blueprint entry {TotemOrder.Count} '{Shorten(part.Trim())}' is not a whole number; the totem is not built.");
                TotemOrder.Clear();
                return false;
            }
            TotemOrder.Add(step);
        }
        return true;
    }

    private static string Shorten(string s) => s.Length <= 20 ? s : s[..20] + "...";

    /// <summary>Creates every cube, layer by layer, each layer's sides in the order A, B, −A, −B.</summary>
    public void BuildSquare()
    {
        if (_cubeTemplate == null)
        {
            World.Log.Error("TotemBuilder: no cube template; the totem is not built.");
            return;
        }
        var d = levelData.Count > 0 ? levelData[0] : null;
        var twistFactor = d?.Settings.TwistFactor ?? 0f;
        var twistStep = d?.Settings.TwistStep ?? 0;
        var wave = d?.Settings.ThicknessWave ?? 0f;
        var waveHeight = d?.Settings.ThicknessWaveHeight ?? 0f;
        var colorMapUsable = _totemColors != null && _totemColors.Height >= totemHeight;
        if (!colorMapUsable)
            World.Log.Warning($"TotemBuilder: the colour map is missing or lower than {totemHeight} rows; every cube takes the first palette colour.");

        var n = 0;
        for (var i = 0; i < totemHeight; i++)
        {
            var q = twistStep == 0 ? 0 : i / twistStep;
            var theta = twistFactor * MathF.Tau * q;
            var a = new Vector3(-MathF.Cos(theta), 0f, MathF.Sin(theta));
            var b = new Vector3(MathF.Sin(theta), 0f, MathF.Cos(theta));
            var g = _cubeSize + wave * MathF.Sin(MathF.Tau * waveHeight * (i / 39));
            var corner = -CubesPerSide / 2f * g * (a + b);
            var layerTurn = Orientation.Yaw(theta * Orientation.Rad2Deg);
            for (var s = 0; s < 4; s++)
            {
                var angle = s * MathF.PI / 2f;
                var dir = a * MathF.Cos(angle) + b * MathF.Sin(angle);
                for (var j = 0; j < CubesPerSide; j++)
                {
                    var cube = Instantiate(_cubeTemplate);
                    cube.Transform.SetParent(Transform, false);
                    var renderer = cube.GetComponentInChildren<MeshRenderer>(includeInactive: true);
                    if (renderer != null)
                    {
                        var color = colorMapUsable ? _totemColors!.GetPixel(4 * s + j, i) : (Color?)null;
                        var material = color is { } c ? NearestMaterial(c, _materials) : _materials.Count > 0 ? _materials[0] : null;
                        if (material != null) renderer.Material = material;
                    }
                    cube.Name = "TowerCube " + n.ToString(CultureInfo.InvariantCulture);
                    n += 1;
                    cubes.Add(cube);
                    cube.Transform.LocalPosition = corner + g * j * dir + new Vector3(0f, i * _cubeHeight, 0f);
                    cube.Transform.LocalRotation = layerTurn;
                }
                corner += CubesPerSide * g * dir;
            }
        }
        IndexOrder();
    }

    /// <summary>The palette material nearest to <paramref name="color"/> in red, green and blue; the earlier one on a tie; null with no palette.</summary>
    public static Material? NearestMaterial(Color color, IReadOnlyList<Material> palette)
    {
        Material? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < palette.Count; i++)
        {
            var p = palette[i].Color;
            float dr = p.R - color.R, dg = p.G - color.G, db = p.B - color.B;
            var distance = dr * dr + dg * dg + db * db;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = palette[i];
            }
        }
        return best;
    }

    private void IndexOrder()
    {
        _positionOfStep = new int[cubes.Count];
        Array.Fill(_positionOfStep, -1);
        for (var p = TotemOrder.Count - 1; p >= 0; p--)
        {
            var step = TotemOrder[p];
            if ((uint)step < (uint)_positionOfStep.Length) _positionOfStep[step] = p;
        }
    }

    /// <summary>Shows the cubes of the first <see cref="BuildProgress"/> building steps and hides the rest.</summary>
    public void UpdateState()
    {
        for (var i = 0; i < cubes.Count; i++) cubes[i].SetActive(false);
        for (var k = 0; k < _positionOfStep.Length; k++)
        {
            var cube = CubeAtPosition(_positionOfStep[k]);
            cube?.SetActive(k < _buildProgress);
        }
    }

    /// <summary>The cube of building step <paramref name="index"/>; null for a step the blueprint lacks or past the last.</summary>
    public Entity? GetCube(int index)
    {
        if ((uint)index >= (uint)_positionOfStep.Length) return null;
        return CubeAtPosition(_positionOfStep[index]);
    }

    private Entity? CubeAtPosition(int p) => (uint)p < (uint)cubes.Count ? cubes[p] : null;
}
