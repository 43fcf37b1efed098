using System.Numerics;
using Orbfall.Engine.Animation;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Tweening;

namespace Orbfall.Game.Results;

/// <summary>
/// The chest's win: it jumps and swells, its lid flies open and a glow grows behind it. The lid
/// stays open and the glow stays lit at the end of the clip.
/// </summary>
public sealed class ChestWinClip : AnimationClip
{
    private readonly Transform _lid;
    private readonly Vector3 _lidRest;
    private readonly Transform? _glow;
    private readonly float _lidLift;

    public ChestWinClip(Transform lid, Transform? glow, float lidLift = 0.55f, float duration = 0.6f) : base("ChestWin", duration)
    {
        _lid = lid;
        _lidRest = lid.LocalPosition;
        _glow = glow;
        _lidLift = lidLift;
    }

    protected override void Apply(Animator animator, float t)
    {
        var jump = MathF.Sin(MathF.PI * Math.Clamp(t / 0.6f, 0f, 1f));
        animator.Transform.LocalPosition = animator.RestPosition + new Vector3(0f, 0.35f * jump, 0f);
        animator.Transform.LocalScale = animator.RestScale * (1f + 0.2f * jump);
        var open = Easing.Evaluate(Ease.OutBack, Math.Clamp((t - 0.15f) / 0.5f, 0f, 1f));
        _lid.LocalPosition = _lidRest + new Vector3(0f, _lidLift * open, 0f);
        if (_glow != null)
        {
            _glow.Entity.SetActive(t > 0f);
            _glow.LocalScale = new Vector3(MathF.Max(0.0001f, Easing.Evaluate(Ease.OutQuad, t)));
        }
    }
}
