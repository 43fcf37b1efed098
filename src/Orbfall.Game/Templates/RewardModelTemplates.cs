using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Results;

namespace Orbfall.Game.Templates;

/// <summary>
/// The 3D models of the reward items, made of our mesh shapes, about three units across. They
/// live on the layer "RewardModel", which the reward popup's own camera draws over the interface.
/// </summary>
public static class RewardModelTemplates
{
    /// <summary>Name of the layer the reward models are drawn on.</summary>
    public const string LayerName = "RewardModel";

    private static readonly Material CoinRim = new(Color.FromHex("#E89B12"), "RewardCoinRim");
    private static readonly Material CoinFace = new(Color.FromHex("#FFC83D"), "RewardCoinFace");
    private static readonly Material Pearl = new(new Color(1f, 0.97f, 0.9f), "RewardPearl");
    private static readonly Material[] Rainbow =
    [
        new(Color.FromHex("#FF5A5F"), "RewardRed"), new(Color.FromHex("#FFC83D"), "RewardYellow"),
        new(Color.FromHex("#3DDC84"), "RewardGreen"), new(Color.FromHex("#4C8DFF"), "RewardBlue"),
        new(Color.FromHex("#A66BFF"), "RewardViolet"),
    ];

    /// <summary>The layer index of <see cref="LayerName"/>.</summary>
    public static int Layer => Layers.NameToLayer(LayerName);

    /// <summary>The template of an authored model name; null for a name no template has.</summary>
    public static Template? ByName(string name) => name switch
    {
        "coin_pile" => CoinPile,
        "rainbow_balls" => RainbowBalls,
        _ => null,
    };

    /// <summary>A pile of gold coins with two coins leaning on it.</summary>
    public static Entity CoinPile(World world)
    {
        var e = world.CreateEntity("CoinPileModel");
        var turn = world.CreateEntity("Turn", e.Transform);
        turn.AddComponent<TurnTable>();
        var tilt = world.CreateEntity("Tilt", turn.Transform);
        tilt.Transform.LocalRotation = Orientation.Euler(-22f, 0f, 0f);
        (float X, float Y, float Z)[] stack = [(-0.55f, -0.9f, 0f), (-0.5f, -0.72f, 0.05f), (-0.58f, -0.54f, -0.03f), (-0.52f, -0.36f, 0f), (0.55f, -0.9f, 0.1f), (0.6f, -0.72f, 0.05f), (0f, -0.9f, -0.6f)];
        foreach (var (x, y, z) in stack) Coin3D(world, tilt.Transform, new Vector3(x, y, z), Quaternion.Identity);
        Coin3D(world, tilt.Transform, new Vector3(0.05f, -0.05f, 0.35f), Orientation.Euler(-70f, 0f, 12f));
        Coin3D(world, tilt.Transform, new Vector3(0.75f, -0.2f, -0.2f), Orientation.Euler(-60f, 25f, -20f));
        SetLayer(e);
        return e;
    }

    private static void Coin3D(World world, Transform parent, Vector3 at, Quaternion rotation)
    {
        var coin = world.CreateEntity("Coin", parent);
        coin.Transform.LocalPosition = at;
        coin.Transform.LocalRotation = rotation;
        var rim = world.CreateEntity("Rim", coin.Transform);
        rim.Transform.LocalScale = new Vector3(1.1f, 0.08f, 1.1f);
        rim.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Cylinder; m.Material = CoinRim; });
        var face = world.CreateEntity("Face", coin.Transform);
        face.Transform.LocalScale = new Vector3(0.82f, 0.095f, 0.82f);
        face.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Cylinder; m.Material = CoinFace; });
    }

    /// <summary>A pearl ball speckled with the tower's colours, the look of the special ball that matches any colour, with two small ones beside it.</summary>
    public static Entity RainbowBalls(World world)
    {
        var e = world.CreateEntity("RainbowBallsModel");
        var turn = world.CreateEntity("Turn", e.Transform);
        turn.AddComponent<TurnTable>();
        RainbowBall(world, turn.Transform, new Vector3(-1.05f, -0.55f, 0.4f), 0.95f);
        RainbowBall(world, turn.Transform, new Vector3(1.05f, -0.55f, 0.4f), 0.95f);
        RainbowBall(world, turn.Transform, new Vector3(0f, 0.05f, -0.2f), 1.55f);
        SetLayer(e);
        return e;
    }

    private static void RainbowBall(World world, Transform parent, Vector3 at, float size)
    {
        var ball = world.CreateEntity("Ball", parent);
        ball.Transform.LocalPosition = at;
        ball.Transform.LocalScale = new Vector3(size);
        ball.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Sphere; m.Material = Pearl; });
        for (var i = 0; i < Rainbow.Length; i++)
        {
            var material = Rainbow[i];
            var a = i * MathF.Tau / Rainbow.Length + 0.4f;
            // Speckles on the side facing the viewer (the camera looks along +z).
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * 0.62f, MathF.Sin(a) * 0.62f, -0.78f));
            var dot = world.CreateEntity("Speckle", ball.Transform);
            dot.Transform.LocalPosition = dir * 0.43f;
            dot.Transform.LocalScale = new Vector3(0.3f);
            dot.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Sphere; m.Material = material; });
        }
    }

    private static void SetLayer(Entity e) => Ui.Utils.SetLayerRecursively(e, Layer);
}
