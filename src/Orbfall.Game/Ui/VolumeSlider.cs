using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Ui;

/// <summary>
/// A level slider of the settings drawer: press anywhere on its track to set the level there,
/// keep holding and drag to move it. <see cref="OnValueChanged"/> follows every move (the level is
/// heard at once); <see cref="OnValueCommitted"/> comes when the press ends, for what is worth
/// keeping only then (a save).
/// </summary>
public sealed class VolumeSlider : Component
{
    /// <summary>Length of the track in the slider's local units; the value runs 0 at its left end to 1 at its right.</summary>
    internal float trackWidth = 2.8f;

    /// <summary>Moved along the track to the value.</summary>
    internal Transform? knob;

    /// <summary>The filled part of the track: as wide as the value, from the track's left end.</summary>
    internal RoundedRectangle? fill;

    private float _value = 1f;
    private bool _dragging;

    /// <summary>Every change of the value by the pointer, 0..1.</summary>
    public GameEvent<float> OnValueChanged { get; } = new();

    /// <summary>The value when a press ends.</summary>
    public GameEvent<float> OnValueCommitted { get; } = new();

    /// <summary>0..1 (clamped). Setting it shows it without raising the events.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            UpdateState();
        }
    }

    /// <summary>True while a press on the slider lasts.</summary>
    public bool Dragging => _dragging;

    protected override void Start() => UpdateState();

    protected override void OnPointerDown()
    {
        _dragging = true;
        Follow();
    }

    protected override void OnPointerUp()
    {
        if (!_dragging) return;
        Follow();
        _dragging = false;
        OnValueCommitted.Invoke(_value);
    }

    protected override void Update()
    {
        if (!_dragging) return;
        if (!World.Input.PointerHeld)
        {
            // The release went elsewhere (the drawer closed under it): end the drag here.
            _dragging = false;
            OnValueCommitted.Invoke(_value);
            return;
        }
        Follow();
    }

    protected override void OnDisable()
    {
        if (!_dragging) return;
        _dragging = false;
        OnValueCommitted.Invoke(_value);
    }

    /// <summary>The value under the pointer, along the track.</summary>
    private void Follow()
    {
        var ui = Camera.UI(World);
        if (ui == null || trackWidth <= 0f) return;
        var screen = World.Input.PointerPosition;
        var depth = Vector3.Dot(Transform.Position - ui.Transform.Position, ui.Transform.Forward);
        var local = Transform.InverseTransformPoint(ui.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, depth)));
        var v = Math.Clamp(local.X / trackWidth + 0.5f, 0f, 1f);
        // Whole percents: what the store keeps, and no flood of changes for a hair's move.
        v = MathF.Round(v * 100f) / 100f;
        if (v == _value) return;
        _value = v;
        UpdateState();
        OnValueChanged.Invoke(v);
    }

    /// <summary>Places the knob and sizes the fill for the value.</summary>
    public void UpdateState()
    {
        var x = (_value - 0.5f) * trackWidth;
        if (knob != null) knob.LocalPosition = knob.LocalPosition with { X = x };
        if (fill != null)
        {
            // Never narrower than its own height, so its round ends stay round at the bottom of the range.
            var width = MathF.Max(_value * trackWidth, fill.Height);
            fill.Width = width;
            fill.Transform.LocalPosition = fill.Transform.LocalPosition with { X = -trackWidth / 2f + width / 2f };
        }
    }
}
