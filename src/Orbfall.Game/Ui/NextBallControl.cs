using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;
using Orbfall.Game.Throwing;

namespace Orbfall.Game.Ui;

/// <summary>
/// The next-ball control at the left edge of the screen, level with the ball in hand and clear of
/// where a finger presses to aim at the tower: a ring on the interface layer that takes
/// the taps (so the aiming tools leave them alone), and in it the preview ball, a real ball of the
/// level placed each frame where the main camera sees the ring, at the depth of the ball in hand,
/// so it looks like the ball that is thrown. A tap gives its colour to the ball in hand. Both show
/// only while a plain ball is in hand and the player may play.
/// </summary>
public sealed class NextBallControl : Component
{
    /// <summary>The text under the ring ("Next").</summary>
    public const string CaptionId = "next_ball";

    /// <summary>The preview ball in the level (the level manager's next ball).</summary>
    internal Bomb? preview;

    /// <summary>The ring, with the tappable area and its button.</summary>
    internal Entity? ring;

    /// <summary>The point whose depth from the main camera the preview takes (the ball in hand's rest point).</summary>
    internal Vector3 depthPoint;

    public bool Shown { get; private set; }

    // The bots find the ring through the world's play view.
    protected override void Awake() => PlayView.Of(World).Show(this);

    protected override void Start()
    {
        ring?.GetComponent<UIButton>()?.OnButtonClick.AddListener(OnTap, this);
        Show(false);
        Follow();
    }

    protected override void Update() => Follow();

    private void OnTap()
    {
        if (Shown) GameManager.Instance?.CurrentLevelManager?.OnClickNextBomb();
    }

    private void Show(bool shown)
    {
        Shown = shown;
        if (preview is { IsDestroyed: false }) preview.Entity.SetActive(shown);
        ring?.SetActive(shown);
    }

    private void Follow()
    {
        var manager = GameManager.Instance;
        var level = manager?.CurrentLevelManager;
        var shown = preview is { IsDestroyed: false } && level is { IsDestroyed: false, InputIsAllowed: true }
            && level.CurrentBomb is { BombType: SpecialBombType.NONE }
            && manager!.CurrentState is GameState.TITLE_SCREEN or GameState.PLAYING;
        if (shown != Shown) Show(shown);
        if (!shown) return;

        // Interface plane to screen, screen to the level at the ball in hand's depth.
        var main = Camera.Main(World);
        var ui = Camera.UI(World);
        if (main == null || ui == null) return;
        var s = ui.WorldToScreenPoint(Transform.Position);
        var depth = main.WorldToScreenPoint(depthPoint).Z;
        var p = main.ScreenToWorldPoint(new Vector3(s.X, s.Y, depth));
        if (Vector3.DistanceSquared(preview!.Transform.Position, p) > 1e-8f) preview.Transform.Position = p;
    }
}
