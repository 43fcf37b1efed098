using System.Numerics;
using Orbfall.Engine.Entities;

namespace Orbfall.Engine.Rendering;

/// <summary>
/// A burst of small particles thrown out from the entity in random directions (through the
/// world's seeded random source). The engine moves them each frame; the host draws each one as a
/// small round dot of <see cref="StartColor"/> that fades out and shrinks over its life.
/// Particles live in world space: moving the entity afterwards does not move them.
/// </summary>
public sealed class ParticleBurst : Component
{
    private Particle[] _particles = new Particle[32];
    private int _count;

    /// <summary>Particles emitted once before the first frame when <see cref="PlayOnStart"/> is set.</summary>
    public int Count { get; set; } = 20;

    public bool PlayOnStart { get; set; } = true;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Initial speed, world units per second.</summary>
    public float StartSpeed { get; set; } = 4f;

    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime { get; set; } = 0.8f;

    /// <summary>Diameter at birth, world units.</summary>
    public float StartSize { get; set; } = 0.2f;

    /// <summary>Downward acceleration, world units per second squared (9.81 is earth gravity).</summary>
    public float Gravity { get; set; } = 9.81f;

    /// <summary>Fraction of the lifetime and speed drawn at random per particle, 0..1.</summary>
    public float Variation { get; set; } = 0.3f;

    public int ParticleCount => _count;

    public bool IsAlive => _count > 0;

    /// <summary>Live particle <paramref name="index"/> (0 .. <see cref="ParticleCount"/> − 1).</summary>
    public ref readonly Particle GetParticle(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"{nameof(GetParticle)}: {index} is not below {_count}.");
        return ref _particles[index];
    }

    /// <summary>Emits <paramref name="count"/> particles at the entity's position now.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        if (_count + count > _particles.Length)
            Array.Resize(ref _particles, Math.Max(_particles.Length * 2, _count + count));
        var origin = Transform.Position;
        var rnd = World.Random;
        var v = Math.Clamp(Variation, 0f, 1f);
        for (var i = 0; i < count; i++)
        {
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = rnd.OnUnitSphere * (StartSpeed * (1f - v * rnd.Value)),
                Age = 0f,
                Lifetime = StartLifetime * (1f - v * rnd.Value),
                Size = StartSize,
            };
        }
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _count = 0;

    protected internal override void Start()
    {
        if (PlayOnStart) Emit(Count);
    }

    protected internal override void Update() => Simulate(World.Time.DeltaTime);

    /// <summary>Advances every particle by <paramref name="dt"/> seconds and drops the dead ones.</summary>
    public void Simulate(float dt)
    {
        var g = new Vector3(0f, -Gravity * dt, 0f);
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += g;
            p.Position += p.Velocity * dt;
            i++;
        }
    }
}
