using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Ads;
using Orbfall.Game.Bonus;
using Orbfall.Game.Bot;
using Orbfall.Game.Core;
using Orbfall.Game.Presentation;
using Orbfall.Game.Templates;
using Orbfall.Game.Throwing;

namespace Orbfall.Game.Scenes;

/// <summary>
/// The bonus scene "BonusLevel": the persistent managers (a later duplicate removes itself), a
/// camera looking into the open sky where balloons rise on a ring around the centre, the finger
/// tool with its gold ball, the bonus HUD, the two spawners (ordinary balloons from the start of
/// play, skull balloons from 6 s on), the start balloon hanging beside the intro, and the bonus
/// level manager wired to all of them. With "--autoplay" the bonus bot joins.
/// </summary>
public static class BonusLevelScene
{
    public const string Name = GameManager.BonusSceneName;

    /// <summary>The main camera stands back and a little low, so the whole rise of a balloon is in view.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 6.5f, -26f);

    public static readonly Vector3 CameraTarget = new(0f, 7f, 0f);

    /// <summary>Where the gold ball waits, low in the view.</summary>
    public static readonly Vector3 ThrowerPosition = new(0f, 3.6f, -10f);

    /// <summary>Where the start balloon hangs until play begins.</summary>
    public static readonly Vector3 StartBalloonPosition = new(2.3f, 4.2f, -3f);

    /// <summary>The gold of every bonus ball.</summary>
    public static readonly Material GoldMaterial = new(Color.FromHex("#F2A10C"), "GoldBall");

    /// <summary>Soft clouds far behind the balloons, so the open sky has depth; they have no colliders.</summary>
    private static void BuildClouds(World world)
    {
        (float X, float Y, float Z, float Size)[] clouds =
        [
            (-15f, 20f, 42f, 2.4f), (13f, 24f, 46f, 2.8f), (17f, 9f, 40f, 2f), (-14f, 7f, 44f, 2.2f), (17f, 41f, 60f, 3f),
        ];
        (float X, float Y, float R)[] puffs = [(0f, 0f, 1f), (1.1f, -0.25f, 0.75f), (-1.1f, -0.3f, 0.7f), (0.45f, 0.45f, 0.7f), (-0.5f, 0.35f, 0.6f)];
        for (var i = 0; i < clouds.Length; i++)
        {
            var (x, y, z, size) = clouds[i];
            var cloud = world.CreateEntity("Cloud" + i);
            cloud.Transform.Position = new Vector3(x, y, z);
            cloud.Transform.LocalScale = new Vector3(size);
            foreach (var (px, py, r) in puffs)
            {
                var puff = world.CreateEntity("Puff", cloud.Transform);
                puff.Transform.LocalPosition = new Vector3(px, py, 0f);
                puff.Transform.LocalScale = new Vector3(2f * r);
                puff.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Sphere; m.Material = CloudMaterial; });
            }
        }
    }

    /// <summary>The bonus level's camera stands far back: its gold balls fly this much larger than a tower level's, so they read as balls, not dots.</summary>
    public const float GoldBallFlightScale = 1.6f;

    private static Entity GoldBall(World world)
    {
        var e = BombTemplate.Create(world);
        if (e.GetComponent<Bomb>() is { } bomb) bomb.flightScale = GoldBallFlightScale;
        return e;
    }

    private static readonly Material CloudMaterial = new(new Color(0.96f, 0.97f, 1f), "Cloud");

    public static void Build(World world)
    {
        MainScene.BuildGameManager(world);

        MainScene.BuildCameraAndSun(world, CameraPosition, CameraTarget, 55f);

        BuildClouds(world);

        world.CreateEntity("PlayerProgress").AddComponent<PlayerProgressController>();
        world.CreateEntity("TemplateLibrary").AddComponent<TemplateLibrary>(l => l.BallDebrisTemplate = DebrisTemplate.Create);
        var themes = world.CreateEntity("ThemeController").AddComponent<ThemeController>(t => t._themes = ThemeTemplates.All());

        world.CreateEntity("InputManager").AddComponent<InputManager>();
        var finger = MainSceneThrowing.BuildFinger(world, ThrowerPosition);
        var hud = BonusLevelHud.Build(world);

        // Started here first (straight into the bonus), the run-wide ad manager still needs its overlay.
        world.CreateEntity("AdManager").AddComponent<AdManager>(a => a.overlayTemplate = AdOverlayTemplate.Create);
        var sounds = SoundSetup.Build(world);

        var balloons = world.CreateEntity("BalloonSpawner").AddComponent<BalloonSpawner>(s =>
        {
            s._balloon = BalloonTemplate.Ordinary;
            s.MinDistanceFromTower = 3f;
            s.MaxDistanceFromTower = 5f;
            s.ChangeOfSpawning = 1f;
            s.MinIntervalTimeToSpawn = 0.45f;
            s.MaxIntervalTimeToSpawn = 0.9f;
            s.NumberOfBalloonsToSpawn = 500;
            s.MinFlySpeed = 1.3f;
            s.MaxFlySpeed = 2.3f;
            s.BalloonMustReward = true;
        });
        var skulls = world.CreateEntity("SkullBalloonSpawner").AddComponent<BalloonSpawner>(s =>
        {
            s._balloon = BalloonTemplate.Skull;
            s.MinDistanceFromTower = 3f;
            s.MaxDistanceFromTower = 5f;
            s.ChangeOfSpawning = 1f;
            s.MinIntervalTimeToSpawn = 2.5f;
            s.MaxIntervalTimeToSpawn = 4.5f;
            s.NumberOfBalloonsToSpawn = 8;
            s.MinFlySpeed = 1f;
            s.MaxFlySpeed = 1.6f;
            s.BalloonMustReward = false;
        });

        var start = world.Instantiate(BalloonTemplate.Ordinary);
        start.Name = "StartBalloon";
        start.Transform.Position = StartBalloonPosition;

        world.CreateEntity("BonusLevelManager").AddComponent<BonusLevelManager>(l =>
        {
            l.bombTemplate = GoldBall;
            l.uiManager = hud.Manager;
            l.SoundController = sounds;
            l.fingershot = finger;
            l._throwingTool = finger;
            l.themeController = themes;
            l._balloonSpawner = balloons;
            l._skullBalloonSpawner = skulls;
            l._goldMaterial = GoldMaterial;
            l._startTextAnimator = hud.IntroAnimator;
            l._startBalloon = start.GetComponent<Balloon>();
            l._timer = hud.Timer;
            l._coinRewardCounter = hud.RewardCounter;
            l._yourRewardText = hud.YourRewardText;
            l._noRewardText = hud.NoRewardText;
            l._newhighscoreText = hud.NewHighScoreText;
            l._coinTemplate = CoinTemplate.CreateHud;
            l._comboText = ComboTextTemplate.Create;
            l._continueButton = hud.ContinueButton;
        });

        if (world.App.Options.ContainsKey(PlayerBot.OptionName))
            world.CreateEntity("BonusBot").AddComponent<BonusBot>();
    }
}
