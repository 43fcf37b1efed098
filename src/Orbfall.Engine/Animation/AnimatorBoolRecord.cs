namespace Orbfall.Engine.Animation;

/// <summary>One call of <see cref="Animator.SetBool"/>, as kept in <see cref="Animator.BoolsSet"/>.</summary>
public readonly record struct AnimatorBoolRecord(string Name, bool Value);
