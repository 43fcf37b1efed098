using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Tweening;

namespace Orbfall.Game.Ui;

/// <summary>Lifts its entity by <see cref="Rise"/> over its first second, easing out, and pops it in.</summary>
public sealed class ComboRise : Component
{
    /// <summary>World units the entity rises.</summary>
    public float Rise = 1.2f;

    protected override void Start()
    {
        Transform.TweenMove(Transform.Position + new Vector3(0f, Rise, 0f), 1f).SetEase(Ease.OutCubic);
        Transform.TweenScale(Transform.LocalScale, 0.25f).From(Vector3.Zero).SetEase(Ease.OutBack);
    }
}
