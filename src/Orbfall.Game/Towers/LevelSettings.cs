namespace Orbfall.Game.Towers;

/// <summary>
/// The JSON file beside a level picture: every <see cref="LevelData"/> field but the picture,
/// plus how the picture wraps. A field the file leaves out keeps its default.
/// </summary>
public sealed class LevelSettings
{
    public TowerType Type { get; set; } = TowerType.CYLINDER;

    public float TwistFactor { get; set; }

    public float ThicknessWave { get; set; }

    public float ThicknessWaveHeight { get; set; } = 1f;

    public float ThicknessFactor { get; set; } = 1f;

    public int TwistStep { get; set; } = 1;

    public int Layers { get; set; } = 1;

    public int ShieldPattern { get; set; } = -1;

    public float ShieldRotateSpeed { get; set; }

    public float TowerRotationSpeed { get; set; } = 1f;

    /// <summary>How columns past the picture's right edge are read (the outer square shell reads some).</summary>
    public LevelImageWrap Wrap { get; set; } = LevelImageWrap.Repeat;

    /// <summary>Pairs these settings with a picture.</summary>
    public LevelData ToLevelData(LevelImage image, string name)
    {
        image.Wrap = Wrap;
        return new LevelData
        {
            ImageData = image,
            Type = Type,
            TwistFactor = TwistFactor,
            ThicknessWave = ThicknessWave,
            ThicknessWaveHeight = ThicknessWaveHeight,
            ThicknessFactor = ThicknessFactor,
            TwistStep = TwistStep,
            Layers = Layers,
            ShieldPattern = ShieldPattern,
            ShieldRotateSpeed = ShieldRotateSpeed,
            TowerRotationSpeed = TowerRotationSpeed,
            Name = name,
        };
    }
}
