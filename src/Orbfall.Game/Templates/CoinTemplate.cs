using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Results;

namespace Orbfall.Game.Templates;

/// <summary>
/// The coins: the world coin of the win screen's fountain (a gold disc with a raised face, on a
/// dynamic body, tagged "Coin"), the HUD coin that flies from a result screen into the counter
/// (flat discs on the layer "UI"), and the sparkle a fountain coin comes out with.
/// </summary>
public static class CoinTemplate
{
    /// <summary>
    /// Mass of a world coin, kilograms: the fountain's push of 40000 N for one 0.02 s step gives
    /// it about 6 units per second upwards, a leap of about 2 units that is back on the ground
    /// within 1.3 s, before the win screen sends the coins to the counter 1.5 s after the start.
    /// </summary>
    public const float WorldCoinMass = 130f;

    /// <summary>Scale a world coin starts at; it grows to 1 on its way to the counter.</summary>
    public const float WorldCoinStartScale = 0.8f;

    /// <summary>Spin of a world coin, degrees per second.</summary>
    public const float WorldSpinSpeed = 300f;

    /// <summary>Spin of a HUD coin, degrees per second.</summary>
    public const float HudSpinSpeed = 240f;

    private static readonly Color Rim = Color.FromHex("#E89B12");
    private static readonly Color Face = Color.FromHex("#FFC83D");
    private static readonly Material RimMaterial = new(Rim, "CoinRim");
    private static readonly Material FaceMaterial = new(Face, "CoinFace");

    public static Entity CreateWorld(World world)
    {
        var e = world.CreateEntity("Coin");
        e.Tag = Coin.CoinTag;
        e.Transform.LocalScale = new Vector3(WorldCoinStartScale);
        e.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 1f, 0.16f));
        e.AddComponent<Rigidbody>(r => r.Mass = WorldCoinMass);
        // The model's forward axis points up, so its spin turns the coin's face about the vertical.
        var model = world.CreateEntity("Model", e.Transform);
        model.Transform.LocalRotation = Orientation.Euler(-90f, 0f, 0f);
        var rim = world.CreateEntity("Rim", model.Transform);
        rim.Transform.LocalScale = new Vector3(1f, 0.07f, 1f);
        rim.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Cylinder; m.Material = RimMaterial; });
        var face = world.CreateEntity("Face", model.Transform);
        face.Transform.LocalScale = new Vector3(0.76f, 0.09f, 0.76f);
        face.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Cylinder; m.Material = FaceMaterial; });
        e.AddComponent<Coin>(c => { c._model = model; c._spinSpeed = WorldSpinSpeed; });
        return e;
    }

    /// <summary>A HUD coin, 0.9 units across on the interface plane; its shine turns with the spin.</summary>
    public static Entity CreateHud(World world)
    {
        var e = world.CreateEntity("UICoin");
        e.Layer = Layers.UI;
        e.AddComponent<Rigidbody>(r => { r.BodyType = RigidbodyType.Kinematic; r.UseGravity = false; });
        var model = world.CreateEntity("Model", e.Transform);
        model.Layer = Layers.UI;
        model.AddComponent<Disc>(d => { d.Radius = 0.45f; d.Color = Rim; d.SortingOrder = 20; });
        var face = world.CreateEntity("Face", model.Transform);
        face.Layer = Layers.UI;
        face.Transform.LocalPosition = new Vector3(0f, 0.02f, -0.001f);
        face.AddComponent<Disc>(d => { d.Radius = 0.35f; d.Color = Face; d.SortingOrder = 21; });
        var shine = world.CreateEntity("Shine", model.Transform);
        shine.Layer = Layers.UI;
        shine.Transform.LocalPosition = new Vector3(-0.12f, 0.14f, -0.002f);
        shine.AddComponent<Disc>(d => { d.Radius = 0.1f; d.Color = new Color(1f, 1f, 1f, 0.8f); d.SortingOrder = 22; });
        e.AddComponent<Coin>(c => { c._model = model; c._spinSpeed = HudSpinSpeed; });
        return e;
    }

    /// <summary>The gold sparkle a fountain coin comes out of the ground with; gone after 1 s.</summary>
    public static Entity CreateSpawnSparkle(World world)
    {
        var e = world.CreateEntity("CoinSpawnSparkle");
        e.AddComponent<ParticleBurst>(p =>
        {
            p.Count = 8;
            p.StartColor = new Color(1f, 0.9f, 0.45f);
            p.StartSpeed = 3f;
            p.StartLifetime = 0.45f;
            p.StartSize = 0.16f;
            p.Gravity = 4f;
        });
        world.Destroy(e, 1f);
        return e;
    }
}
