using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Towers;

/// <summary>A coloured particle burst: its particles start in one constant colour, <see cref="ExplosionColor"/>.</summary>
public sealed class CubeExplosion : Component
{
    private ParticleBurst? _ps;
    private Color _explosionColor = new(0f, 0f, 0f, 0f);

    /// <summary>The particles' start colour; setting it applies it at once.</summary>
    public Color ExplosionColor
    {
        get => _explosionColor;
        set
        {
            _explosionColor = value;
            Apply();
        }
    }

    protected override void Start()
    {
        _ps = GetComponent<ParticleBurst>();
        Apply();
    }

    private void Apply()
    {
        if (_ps != null) _ps.StartColor = _explosionColor;
    }
}
