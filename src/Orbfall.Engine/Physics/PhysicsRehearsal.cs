using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;

namespace Orbfall.Engine.Physics;

/// <summary>
/// A small collapse played once per process in a world of its own, away from play: a turning
/// frame of spheres over a floor is queried, then every sphere drops onto the floor, lands,
/// touches its neighbours and falls asleep, and half of them are removed. Every path of the
/// physics step that a first collapse takes (the broad and narrow phase, islands merging and
/// splitting, contact notifications, sleep, bodies coming and going) has then run once, so the
/// code is compiled and the library's per-thread scratch made before a level needs them; the
/// game's world is not touched and no random draw is made in it.
/// </summary>
public static class PhysicsRehearsal
{
    private const int Side = 4;
    private const float Spacing = 0.6f;
    private const float Radius = 0.3f;

    private static readonly Lock Gate = new();
    private static Task? _running;

    /// <summary>True once a rehearsal has ended in this process.</summary>
    public static bool Done => _running is { IsCompleted: true };

    /// <summary>Starts the rehearsal on a worker thread the first time it is called; later calls return the same task.</summary>
    public static Task Start()
    {
        lock (Gate)
            return _running ??= Task.Run(Play);
    }

    /// <summary>
    /// Plays the rehearsal on the calling thread (what <see cref="Start"/> runs), in a world that
    /// is disposed at its end. Returns how many spheres touched the floor or another sphere, a
    /// contact notification each: all of them when the fall played out.
    /// </summary>
    public static int Play()
    {
        using var world = new World(new WorldOptions { Seed = 1, Store = new Unsaved() });
        const float dt = 0.02f;

        var floor = world.CreateEntity("rehearsal floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 1f, 20f));

        var stack = world.CreateEntity("rehearsal stack");
        stack.AddComponent<PhysicsFrame>();
        var spheres = new List<Entity>(Side * Side * Side);
        for (var x = 0; x < Side; x++)
        for (var y = 0; y < Side; y++)
        for (var z = 0; z < Side; z++)
        {
            var e = world.CreateEntity("rehearsal sphere", stack.Transform);
            e.Transform.LocalPosition = new Vector3((x - 1.5f) * Spacing, 0.5f + y * Spacing, (z - 1.5f) * Spacing);
            e.AddComponent<SphereCollider>(c => c.Radius = Radius);
            e.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
            e.AddComponent<Rigidbody>(r => r.Enabled = false);
            e.AddComponent<Landing>();
            spheres.Add(e);
        }

        // Standing and turning: queries carried into the frame.
        var hits = new Collider[16];
        for (var i = 0; i < 10; i++)
        {
            stack.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.05f);
            world.Step(dt);
            world.Physics.OverlapSphere(spheres[i].Transform.Position, 1.1f, hits, Layers.All, includeTriggers: false);
            world.Physics.Raycast(new Ray(new Vector3(10f, 1f, 0.1f), new Vector3(-1f, 0f, 0f)), out _, 30f);
        }

        // Room made for the fall, as a tower makes it while the player aims (its first call compiles
        // and looks up the solver's collections: done here, not in a level's frame).
        world.Physics.ReserveForMovers(spheres.Count, Layers.Default);
        world.ReserveForBurst(spheres.Count, spheres.Count);

        // Every sphere falls at once, as a tower does.
        foreach (var e in spheres)
        {
            e.Transform.SetParent(null, true);
            var comps = e.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Collider { IsTrigger: true } trigger) trigger.Enabled = false;
            var body = e.GetComponent<Rigidbody>()!;
            body.BodyType = RigidbodyType.Dynamic;
            body.Enabled = true;
            body.AddForce(e.Transform.Position with { Y = 0f } * 20f);
        }
        // Landing, settling and sleep take a few seconds of simulated time.
        for (var i = 0; i < 250; i++) world.Step(dt);
        var landed = 0;
        foreach (var e in spheres)
            if (e.GetComponent<Landing>()!.Touched) landed++;
        for (var i = 0; i < spheres.Count; i += 2) world.Destroy(spheres[i], 0.1f);
        for (var i = 0; i < 20; i++) world.Step(dt);
        return landed;
    }

    /// <summary>Notes a sphere's first contact, through the notification a game component would get.</summary>
    private sealed class Landing : Component
    {
        public bool Touched { get; private set; }

        protected internal override void OnContactStart(Contact contact) => Touched = true;
    }

    /// <summary>The rehearsal's world keeps no settings: a store that holds nothing and saves nowhere.</summary>
    private sealed class Unsaved : ISettingsStore
    {
        public int GetInt(string key, int defaultValue = 0) => defaultValue;

        public void SetInt(string key, int value) { }

        public string GetString(string key, string defaultValue = "") => defaultValue;

        public void SetString(string key, string value) { }

        public bool HasKey(string key) => false;

        public void DeleteKey(string key) { }

        public void DeleteAll() { }

        public bool IsDirty => false;

        public string? SaveFailure => "kept nowhere";

        public void Save() { }

        public void Dispose() { }
    }
}
