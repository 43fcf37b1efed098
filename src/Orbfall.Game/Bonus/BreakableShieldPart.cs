using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Tweening;

namespace Orbfall.Game.Bonus;

/// <summary>
/// A glass plate of a shield: a ball that meets it shatters it and flies on, and the throw is
/// no miss. The intact plate and its fragments are two children of the body; the fragments are
/// loose rigid bodies, hidden until the plate breaks.
/// </summary>
public sealed class BreakableShieldPart : ShieldPart
{
    /// <summary>Seconds the break effect lasts.</summary>
    public const float BreakEffectSeconds = 2f;

    /// <summary>Seconds the fragments tumble before they shrink away.</summary>
    public const float FragmentRestSeconds = 1.8f;

    /// <summary>Seconds a fragment takes to shrink to nothing.</summary>
    public const float FragmentShrinkSeconds = 0.8f;

    /// <summary>The intact plate.</summary>
    internal Entity? fullPiece;

    /// <summary>The plate cut into fragments, each child a rigid body; inactive until the plate breaks.</summary>
    internal Entity? shatteredPiece;

    /// <summary>The burst of glass shown where the plate breaks.</summary>
    internal Template? breakShieldEffectTemplate;

    private bool _shattered;

    /// <summary>True once the plate has broken.</summary>
    public bool IsShattered => _shattered;

    public override void OnHit() => Shatter();

    /// <summary>
    /// Breaks the plate: it leaves the spinning shield, the intact piece gives way to the
    /// fragments, the glass sounds, the break effect plays, and every fragment is thrown up and
    /// outward. A plate breaks once.
    /// </summary>
    public void Shatter()
    {
        if (_shattered) return;
        _shattered = true;
        Transform.SetParent(null, true);
        fullPiece?.SetActive(false);
        shatteredPiece?.SetActive(true);
        Sounds?.PlayGlassShatter();

        var forward = Transform.Forward;
        if (breakShieldEffectTemplate != null)
        {
            var rotation = forward.LengthSquared() > 1e-10f ? Orientation.LookRotation(forward, Vector3.UnitY) : Quaternion.Identity;
            var effect = Instantiate(breakShieldEffectTemplate, Transform.Position, rotation);
            Destroy(effect, BreakEffectSeconds);
        }

        if (shatteredPiece == null) return;
        var pieces = shatteredPiece.Transform.Children;
        for (var i = 0; i < pieces.Count; i++)
        {
            var up = World.Random.Range(3000f, 10000f);
            var outward = World.Random.Range(2000f, 6000f);
            var piece = pieces[i];
            piece.Entity.GetComponent<Rigidbody>()?.AddForce(Vector3.UnitY * up + forward * outward);
            piece.TweenScale(0f, FragmentShrinkSeconds).SetDelay(FragmentRestSeconds);
        }
        Destroy(shatteredPiece, FragmentRestSeconds + FragmentShrinkSeconds + 0.1f);
    }
}
