using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;

namespace Orbfall.Game.Build;

/// <summary>Lets a physics piece settle for a while, then freezes it where it lies by removing its body.</summary>
public sealed class LockRigidbodyAfterDelay : Component
{
    private Rigidbody? _rigid;

    /// <summary>Seconds before freezing.</summary>
    internal float _delay = 2f;

    protected override void Start()
    {
        _rigid = GetComponent<Rigidbody>();
        Invoke(nameof(LockRigidbody), _delay);
    }

    public void LockRigidbody()
    {
        if (_rigid == null || _rigid.IsDestroyed) return;
        _rigid.IsKinematic = true;
        _rigid.DestroySelf();
        _rigid = null;
    }
}
