using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Ui;

/// <summary>
/// A button of the debug menu: a plate behind a label, both found among its children when it is
/// created. Every frame the plate is as wide as the label's text plus 0.2 (in the plate's own
/// units; the collider that takes the presses covers it), so it fits in every language. A press raises <see cref="OnClick"/>.
/// </summary>
public sealed class DebugMenuButton : Component
{
    /// <summary>Width the plate adds to the label's text, HUD units.</summary>
    public const float Padding = 0.2f;

    public GameEvent OnClick { get; } = new();

    internal RoundedRectangle? back;
    internal TextLabel? label;

    private BoxCollider? _collider;

    protected override void Awake()
    {
        back = Entity.GetComponentInChildren<RoundedRectangle>(includeInactive: true);
        label = Entity.GetComponentInChildren<TextLabel>(includeInactive: true);
        _collider = GetComponent<BoxCollider>();
    }

    protected override void Update()
    {
        if (back == null || label == null) return;
        var width = label.Bounds.Width + Padding;
        if (back.Width == width) return;
        back.Width = width;
        // The collider takes presses over the whole plate, whatever the scale of the look.
        var scale = Transform.LossyScale.X;
        var look = scale != 0f ? back.Transform.LossyScale.X / scale : 1f;
        if (_collider != null) _collider.Size = _collider.Size with { X = width * look };
    }

    protected override void OnPointerDown()
    {
        OnClick.Invoke();
        Haptics.Of(World).Play(HapticPreset.SoftImpact);
    }
}
