using StbImageSharp;

namespace Orbfall.Game.Towers;

/// <summary>
/// What a level must be to be played: a picture of sensible size that gives at least one
/// bubble and not so many that the start stalls, and settings that are finite numbers in ranges
/// that still make a tower (huge twists or thicknesses turn the geometry into NaN). The ranges are
/// wide around what the level tool authors, so every design it makes passes. Each check answers
/// null for a good level, else a short reason for the log line that skips it.
/// </summary>
public static class LevelCheck
{
    /// <summary>The widest picture read, in columns.</summary>
    public const int MaxWidth = 128;

    /// <summary>The highest picture read, in rows (ten bands of 13).</summary>
    public const int MaxHeight = 10 * TowerLayout.RowsPerShell;

    /// <summary>More bubbles than this make a tower too heavy to start.</summary>
    public const int MaxBubbles = 6000;

    /// <summary>The picture's size, read from its header before anything is decoded.</summary>
    public static string? PictureProblem(byte[] png)
    {
        ImageInfo? info;
        try
        {
            info = ImageInfo.FromStream(new MemoryStream(png, writable: false));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return $"its picture cannot be read ({ex.Message})";
        }
        if (info is not { } i) return "its picture is not a picture the game reads";
        return SizeProblem(i.Width, i.Height);
    }

    /// <summary>A picture of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public static string? SizeProblem(int width, int height)
    {
        if (width < 1 || height < TowerLayout.RowsPerShell)
            return $"its picture is {width}x{height}, it needs at least {TowerLayout.RowsPerShell} rows for one shell of bubbles";
        if (width > MaxWidth || height > MaxHeight)
            return $"its picture is {width}x{height}, larger than {MaxWidth}x{MaxHeight}";
        return null;
    }

    /// <summary>Every number of the settings finite and in range, and the enums named values.</summary>
    public static string? SettingsProblem(LevelSettings s)
    {
        if (!Enum.IsDefined(s.Type)) return $"its Type {(int)s.Type} is not a tower type";
        if (!Enum.IsDefined(s.Wrap)) return $"its Wrap {(int)s.Wrap} is not a wrap mode";
        return Range(nameof(s.TwistFactor), s.TwistFactor, -10f, 10f)
            ?? Range(nameof(s.ThicknessWave), s.ThicknessWave, -2f, 2f)
            ?? Range(nameof(s.ThicknessWaveHeight), s.ThicknessWaveHeight, -10f, 10f)
            ?? Range(nameof(s.ThicknessFactor), s.ThicknessFactor, 0.1f, 5f)
            ?? Range(nameof(s.ShieldRotateSpeed), s.ShieldRotateSpeed, -720f, 720f)
            ?? Range(nameof(s.TowerRotationSpeed), s.TowerRotationSpeed, -100f, 100f)
            ?? Range(nameof(s.TwistStep), s.TwistStep, 0, 64)
            ?? Range(nameof(s.Layers), s.Layers, 0, 64)
            ?? Range(nameof(s.ShieldPattern), s.ShieldPattern, -1, 1000);
    }

    /// <summary>The built tower: at least one bubble, at most <see cref="MaxBubbles"/>, every position finite.</summary>
    public static string? TowerProblem(LevelData level)
    {
        var layout = TowerLayout.Build(level);
        if (layout.Bubbles.Count == 0) return "it gives no bubble";
        if (layout.Bubbles.Count > MaxBubbles) return $"it gives {layout.Bubbles.Count} bubbles, more than {MaxBubbles}";
        foreach (var b in layout.Bubbles)
            if (!float.IsFinite(b.Position.X) || !float.IsFinite(b.Position.Y) || !float.IsFinite(b.Position.Z))
                return $"its bubble {b.Name} has no finite position";
        return null;
    }

    private static string? Range(string name, float value, float min, float max) =>
        float.IsFinite(value) && value >= min && value <= max ? null : $"its {name} {value} is outside {min}..{max}";

    private static string? Range(string name, int value, int min, int max) =>
        value >= min && value <= max ? null : $"its {name} {value} is outside {min}..{max}";
}
