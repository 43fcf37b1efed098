using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Replays;

/// <summary>The replay viewer's overlay: the speed switch's label, Skip, and the bar of the replay's progress.</summary>
public sealed class ReplayOverlay : Component
{
    internal UIButton? speedButton;
    internal UIButton? skipButton;
    internal TextLabel? speedLabel;
    internal RoundedRectangle? progressFill;

    /// <summary>Full width of the progress bar, in UI units.</summary>
    internal float progressWidth = 10f;

    private float _progress;

    /// <summary>The viewer these controls drive; set by the viewer once the overlay is built.</summary>
    internal ReplayViewer? Viewer { get; set; }

    /// <summary>Share of the replay played, 0..1.</summary>
    public float Progress
    {
        get => _progress;
        set
        {
            _progress = Math.Clamp(value, 0f, 1f);
            UpdateState();
        }
    }

    protected override void Awake()
    {
        speedButton?.OnButtonClick.AddListener(() => Viewer?.ToggleSpeed(), this);
        skipButton?.OnButtonClick.AddListener(() => Viewer?.Skip(), this);
    }

    protected override void Start() => UpdateState();

    public void UpdateState()
    {
        if (speedLabel != null) speedLabel.Text = (Viewer?.Speed ?? 1) == 2 ? "2\u00D7" : "1\u00D7";
        if (progressFill != null) progressFill.Width = progressWidth * _progress;
    }
}
