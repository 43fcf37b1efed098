namespace Orbfall.Engine.Entities;

/// <summary>
/// Names of the 32 entity layers. The first few are fixed; further names get the next free
/// index the first time they are asked for, the same for every world of the process.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Debris = 8;

    private static readonly object Gate = new();
    private static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[Default] = "Default";
        Names[1] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[4] = "Water";
        Names[UI] = "UI";
        Names[Debris] = "Debris";
    }

    /// <summary>The index of a layer name, registering it if new; -1 when all 32 are taken.</summary>
    public static int NameToLayer(string name)
    {
        lock (Gate)
        {
            for (var i = 0; i < 32; i++) if (Names[i] == name) return i;
            for (var i = 9; i < 32; i++)
                if (Names[i] == null) { Names[i] = name; return i; }
            return -1;
        }
    }

    public static string LayerToName(int layer)
    {
        lock (Gate) return layer is >= 0 and < 32 ? Names[layer] ?? "" : "";
    }

    /// <summary>A bit mask with the named layers set.</summary>
    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public const int All = ~0;
}
