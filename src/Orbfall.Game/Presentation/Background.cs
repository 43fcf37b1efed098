using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Presentation;

/// <summary>
/// A scene's backdrop: a flat coloured plane, or an image instead. The state is applied once
/// before the first frame and whenever a property changes.
/// </summary>
public sealed class Background : Component
{
    internal bool _useBackgroundImage;
    internal Color _backgroundColor = new(0f, 0f, 0f, 1f);

    /// <summary>The flat plane behind the scene (authored).</summary>
    internal Entity? plane;

    /// <summary>The background image's renderer (authored).</summary>
    internal MeshRenderer? image;

    /// <summary>Shows the image instead of the plane.</summary>
    public bool UseBackgroundImage
    {
        get => _useBackgroundImage;
        set
        {
            _useBackgroundImage = value;
            UpdateState();
        }
    }

    /// <summary>The plane's colour.</summary>
    public Color BackgroundColor
    {
        get => _backgroundColor;
        set
        {
            _backgroundColor = value;
            UpdateState();
        }
    }

    protected override void Start() => UpdateState();

    /// <summary>Image renderer enabled exactly when the image is used, the plane active exactly when it is not, the plane coloured.</summary>
    public void UpdateState()
    {
        if (image != null) image.Enabled = _useBackgroundImage;
        if (plane == null) return;
        plane.SetActive(!_useBackgroundImage);
        var rend = plane.GetComponent<MeshRenderer>();
        if (rend?.Material != null) rend.Material.Color = _backgroundColor;
    }
}
