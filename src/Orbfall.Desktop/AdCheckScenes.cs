using Orbfall.Engine.Runtime;
using Orbfall.Game.Scenes;

namespace Orbfall.Desktop;

/// <summary>
/// Scenes that put the simulated ad network's full-window ads on screen without playing to a
/// level's end, for window checks and by hand: "AdCheck" is the level scene that shows an
/// interstitial as soon as one has loaded, "AdCheckRewarded" the same with a rewarded video.
/// </summary>
public static class AdCheckScenes
{
    public const string Interstitial = "AdCheck";
    public const string Rewarded = "AdCheckRewarded";

    public static void Register(World world)
    {
        world.Scenes.Register(Interstitial, w => Build(w, rewarded: false));
        world.Scenes.Register(Rewarded, w => Build(w, rewarded: true));
    }

    private static void Build(World world, bool rewarded)
    {
        MainScene.Build(world);
        world.CreateEntity("AdCheck").AddComponent<AdCheckTrigger>(t => t.Rewarded = rewarded);
    }
}
