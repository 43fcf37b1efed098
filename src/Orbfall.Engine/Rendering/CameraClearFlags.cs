namespace Orbfall.Engine.Rendering;

/// <summary>What a camera does to the picture before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Paints the world's sky (see <see cref="RenderSettings.Sky"/>) and clears depth.</summary>
    Skybox,

    /// <summary>Paints <see cref="Camera.BackgroundColor"/> and clears depth.</summary>
    SolidColor,

    /// <summary>Keeps the picture and clears depth: a camera drawn over another (the UI camera).</summary>
    Depth,

    /// <summary>Keeps picture and depth.</summary>
    Nothing,
}
