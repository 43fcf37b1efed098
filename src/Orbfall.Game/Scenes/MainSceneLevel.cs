using Orbfall.Engine.Entities;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Ads;
using Orbfall.Game.Bot;
using Orbfall.Game.Level;
using Orbfall.Game.Presentation;
using Orbfall.Game.Templates;
using Orbfall.Game.Throwing;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Scenes;

/// <summary>
/// The level part of "MainScene": the ad manager (persistent, a later duplicate removes itself),
/// the scene's sounds, and the level controller with its authored references: the game-scene
/// parent, the tower and ball templates, both aiming tools (the finger tool active), the theme
/// controller, the HUD, the title and the consent panel. With "--autoplay" the bot joins.
/// Runs after the other parts of the scene, whose builders hand it what they built.
/// </summary>
public static class MainSceneLevel
{
    public static LevelManager Build(World world, ThemeController theme, (Fingershot Finger, Slingshot Sling) tools, MainSceneHud.Parts hud, Bomb nextBall)
    {
        world.CreateEntity("AdManager").AddComponent<AdManager>(a => a.overlayTemplate = AdOverlayTemplate.Create);
        var sounds = SoundSetup.Build(world);
        var gameScene = world.CreateEntity("GameScene");

        var (finger, sling) = tools;

        var level = world.CreateEntity("LevelManager").AddComponent<LevelManager>(l =>
        {
            l.gameScene = gameScene;
            l.bombTemplate = BombTemplate.Create;
            l.towerTemplate = TowerTemplate.Create;
            l.uiManager = hud.Manager;
            l.titleScreen = hud.Title;
            l.gdprManager = hud.Consent;
            l.SoundController = sounds;
            l.fingershot = finger;
            l.slingshot = sling;
            l._throwingTool = finger;
            l.nextBomb = nextBall;
            l.themeController = theme;
        });

        if (world.App.Options.ContainsKey(PlayerBot.OptionName))
        {
            var model = PlayerModel.Find(world.App.Options.GetValueOrDefault(PlayerModel.OptionName)) ?? PlayerModel.Perfect;
            world.CreateEntity("PlayerBot").AddComponent<PlayerBot>(b => b.model = model);
        }
        return level;
    }
}
