using System.Numerics;
using Orbfall.Engine.Animation;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Ui;

/// <summary>
/// Shrinks a centred screen (the fail screen, the reward popup, the consent notice) in a window
/// narrower than its panel, so the panel stays whole with a margin on both sides; from 9:16 on
/// it keeps its authored size. A screen that pops in scales towards the fitted size; one that an
/// animation has closed stays closed.
/// </summary>
public sealed class FitToWidth : Component
{
    /// <summary>The width the screen needs, its panel and margins together, HUD units.</summary>
    internal float contentWidth = 10.6f;

    private float _aspect = -1f;

    /// <summary>The scale in force, 1 where the window is wide enough.</summary>
    public float Scale { get; private set; } = 1f;

    protected override void OnEnable()
    {
        _aspect = -1f;
        Fit();
    }

    protected override void Update() => Fit();

    private void Fit()
    {
        var camera = Camera.UI(World);
        if (camera == null || camera.Aspect == _aspect) return;
        _aspect = camera.Aspect;
        Scale = MathF.Min(1f, 2f * camera.OrthographicSize * camera.Aspect / contentWidth);
        var scale = new Vector3(Scale, Scale, 1f);
        if (Entity.GetComponent<Animator>() is { } animator)
        {
            // A clip leaves the scale where it ends (a closed intro at 0): only a screen standing at
            // its full size takes the new one at once; the others reach it with their next clip.
            var atRest = Vector3.DistanceSquared(Transform.LocalScale, animator.RestScale) < 1e-6f;
            animator.RestScale = scale;
            if (animator.IsPlaying || !atRest) return;
        }
        Transform.LocalScale = scale;
    }
}
