using Orbfall.Desktop.Audio;
using Orbfall.Desktop.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game;

namespace Orbfall.Desktop;

/// <summary>What the host registers and creates: the scenes, the first scene, the renderer and the window's services.</summary>
public static class HostScenes
{
    /// <summary>The scene the game starts in.</summary>
    public static string FirstScene => GameSetup.FirstScene;

    public static void Register(World world)
    {
        GameSetup.Register(world);
        RenderCheckScenes.Register(world);
        AdCheckScenes.Register(world);
        AimCheckScenes.Register(world);
    }

    public static IFrameRenderer CreateRenderer(Logger log) => new RaylibRenderer(log);

    /// <summary>Services that exist only with a window: the audio device (disposed by the host before the window closes).</summary>
    public static IDisposable? AttachWindowServices(World world) => RaylibAudioBackend.Attach(world) as IDisposable;
}
