using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Build;

/// <summary>
/// Keeps a perspective camera's view at least <see cref="halfWidthDegrees"/> wide to either side
/// whatever the window's shape: a narrow portrait window gets a taller view angle, a wide one
/// keeps <see cref="minFieldOfView"/>.
/// </summary>
public sealed class ViewWidthFit : Component
{
    /// <summary>Least half-angle of the view across, degrees.</summary>
    internal float halfWidthDegrees = 18f;

    /// <summary>Vertical view angle never below this, degrees.</summary>
    internal float minFieldOfView = 45f;

    /// <summary>Vertical view angle never above this, degrees.</summary>
    internal float maxFieldOfView = 75f;

    private Camera? _camera;

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        Fit();
    }

    protected override void Update() => Fit();

    private void Fit()
    {
        if (_camera == null) return;
        var across = MathF.Tan(halfWidthDegrees * MathF.PI / 180f);
        var vertical = 2f * MathF.Atan(across / MathF.Max(0.05f, _camera.Aspect)) * 180f / MathF.PI;
        _camera.FieldOfView = Math.Clamp(vertical, minFieldOfView, maxFieldOfView);
    }
}
