using Orbfall.Engine.Runtime;
using Orbfall.Game.Bot;
using Orbfall.Game.Scenes;

namespace Orbfall.Desktop;

/// <summary>
/// Level scenes in which a scripted finger holds an aim, for window checks and by hand:
/// "AimCheckSky" aims at the empty sky above the tower, "AimCheckGap" into a gap of the tower
/// (a point inside its outline where the aim meets no bubble), "AimCheckBubble" at a bubble of
/// the ball's colour. The finger presses once the level takes input and never lets go, so a
/// screenshot with "--screenshot-held" shows the aim; every frame logs what the aim shows.
/// </summary>
public static class AimCheckScenes
{
    public const string Sky = "AimCheckSky";
    public const string Gap = "AimCheckGap";
    public const string Bubble = "AimCheckBubble";

    public static void Register(World world)
    {
        world.Scenes.Register(Sky, w => Build(w, AimCheckFinger.AimKind.Sky));
        world.Scenes.Register(Gap, w => Build(w, AimCheckFinger.AimKind.Gap));
        world.Scenes.Register(Bubble, w => Build(w, AimCheckFinger.AimKind.Bubble));
    }

    private static void Build(World world, AimCheckFinger.AimKind aim)
    {
        MainScene.Build(world);
        world.CreateEntity("AimCheck").AddComponent<AimCheckFinger>(f => f.Aim = aim);
    }
}
