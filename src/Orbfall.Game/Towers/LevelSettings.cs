namespace Orbfall.Game.Towers;

/// <summary>
/// The JSON file beside a level picture: the shape settings a <see cref="LevelData"/> holds,
/// plus how the picture wraps. A field the file leaves out keeps its default.
/// </summary>
public sealed class LevelSettings
{
    public TowerType Type { get; set; } = TowerType.CYLINDER;

    /// <summary>
    /// CYLINDER: bubble steps each row is turned by relative to the row below.
    /// SQUARE: turns (fractions of a full turn) added every <see cref="TwistStep"/> rows.
    /// </summary>
    public float TwistFactor { get; set; }

    /// <summary>Amplitude of the bulge of the shells along the height.</summary>
    public float ThicknessWave { get; set; }

    /// <summary>Number of bulge periods over the height of the tower.</summary>
    public float ThicknessWaveHeight { get; set; } = 1f;

    /// <summary>CYLINDER only: multiplier of the shell radius.</summary>
    public float ThicknessFactor { get; set; } = 1f;

    /// <summary>SQUARE only: rows that share one twist angle; 0 gives no twist.</summary>
    public int TwistStep { get; set; } = 1;

    /// <summary>Carried by the asset only; the tower takes its shell count from the picture's height.</summary>
    public int Layers { get; set; } = 1;

    /// <summary>Index of the shield pattern picture; negative: no shield.</summary>
    public int ShieldPattern { get; set; } = -1;

    /// <summary>Spin speed handed to the shield builder, degrees per second.</summary>
    public float ShieldRotateSpeed { get; set; }

    /// <summary>The tower's starting rotation in turns (1 = a whole turn, so the default starts unrotated).</summary>
    public float TowerRotationSpeed { get; set; } = 1f;

    /// <summary>
    /// The tower's turning speed on this level, turns per second (negative: the other way); 0
    /// keeps the tower template's. The first levels turn slowly, so a new player meets the turn
    /// only once colours and falls are known.
    /// </summary>
    public float TurnSpeed { get; set; }

    /// <summary>How columns past the picture's right edge are read (the outer square shell reads some).</summary>
    public LevelImageWrap Wrap { get; set; } = LevelImageWrap.Repeat;

    /// <summary>Pairs these settings with a picture.</summary>
    public LevelData ToLevelData(LevelImage image, string name)
    {
        image.Wrap = Wrap;
        return new LevelData { ImageData = image, Settings = this, Name = name };
    }
}
