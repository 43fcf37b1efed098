/*
 * Ties a bubble's colour to its material and keeps the exploded and fallen marks by which the
 * tower, the bot and the ball handout skip it.
 */
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Tower;

/// <summary>Placeholder until the tower's own bubble lands: colour, exploded and fallen marks.</summary>
public class Bubble : Component
{
    private Material? _mat;
    private bool _hasExploded;
    private bool _hasFallen = false;

    public Material? Mat
    {
        get => _mat;
        set
        {
            _mat = value;
            var r = GetComponent<MeshRenderer>();
            if (r != null) r.Material = value;
        }
    }

    public static Orbfall.Engine.Events.GameEvent OnExplode { get; } = new();

    public Color BubbleColor => _mat?.Color ?? Color.Black;

    public bool HasExploded => _hasExploded;

    public bool HasFallen { get => _hasFallen; set => _hasFallen = value; }

    public void ProgramExplosion(float delayToExplode, bool playFlash, Vector3 bombPosition)
    {
        _hasExploded = true;
        // A zero or negative delay becomes 0.001 s; the mark set above already excludes the bubble
        // from colour lists and aiming while it waits for removal.
        Destroy(Entity, Math.Max(delayToExplode, 0.001f));
    }

    public void PlayHitShock(Vector3 direction, float distance) { }
}
