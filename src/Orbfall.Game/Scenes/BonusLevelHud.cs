/*
 * Assembles the bonus level's whole interface as one entity tree and hands back the pieces that
 * have to be driven during play. Build makes the root, then calls one helper per block; each
 * helper creates its entities under the parent it is given and returns only the components or
 * entities others need. The wallet counter and the score go straight into the UIManager, while the
 * rest leaves in Parts, which BonusLevelScene copies into the BonusLevelManager. No state is kept
 * here between calls.
 */
using System.Numerics;
using Orbfall.Engine.Animation;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Tweening;
using Orbfall.Game.Bonus;
using Orbfall.Game.Results;
using Orbfall.Game.Ui;
using Timer = Orbfall.Game.Ui.Timer;
using static Orbfall.Game.Scenes.MainSceneHud;

namespace Orbfall.Game.Scenes;

/// <summary>
/// The HUD of "BonusLevel", on the layer "UI" like the level scene's: the wallet's coin
/// counter, the score, the count-down, the intro text that closes on the first touch, and the
/// result panel shown at the end (your reward or no reward, a new high score, the reward
/// counter the coins fly from, continue). Built from the level HUD's own building blocks.
/// </summary>
public static class BonusLevelHud
{
    /// <summary>What the bonus level manager is wired to.</summary>
    public sealed record Parts(
        UIManager Manager,
        Timer Timer,
        Animator IntroAnimator,
        CoinCounter RewardCounter,
        Entity YourRewardText,
        Entity NoRewardText,
        Entity NewHighScoreText,
        ClaimButton ContinueButton);

    private static readonly Color TimerBacking = new(0.08f, 0.1f, 0.2f, 0.45f);

    public static Parts Build(World world)
    {
        var root = CreateRoot(world);
        var t = root.Transform;

        var coins = BuildCoinCounter(world, t);
        var (score, multiplier) = BuildScore(world, t);
        // BuildScore makes a multiplier along with the score; here it is switched off and only the
        // score goes to the manager.
        multiplier.Entity.SetActive(false);
        var timer = BuildTimer(world, t);
        var intro = BuildIntro(world, t);
        var (rewardCounter, yourReward, noReward, high, button) = BuildResult(world, t);

        // Receives the wallet's counter. The result panel's reward counter is a second CoinCounter
        // and leaves through Parts instead, so the two must not be swapped.
        var manager = root.AddComponent<UIManager>(m =>
        {
            m._coinCounter = coins;
            m._score = score;
        });
        PausePanel.Build(world, t, settings: null, consent: null);
        // Has to stay after the builders and the pause panel: it marks the entities already under
        // the root, so one added later would miss the UI layer.
        Utils.SetLayerRecursively(root, Layers.UI);
        return new Parts(manager, timer, intro, rewardCounter, yourReward, noReward, high, button);
    }

    private static Timer BuildTimer(World world, Transform parent)
    {
        var e = Node(world, parent, "Timer", 0f, 5.6f);
        Box(world, e.Transform, "Backing", 0f, 0f, 0.02f, 3.6f, 1.3f, 0.65f, TimerBacking);
        var clock = Node(world, e.Transform, "Clock", -1.2f, 0f);
        clock.AddComponent<Disc>(d => { d.Radius = 0.4f; d.Color = Color.White; });
        // Smaller z is nearer the viewer: the white disc lies at 0, this face at -0.001 and the
        // hand at -0.002. Radius 0.3 on 0.4 leaves a white rim 0.1 wide.
        Node(world, clock.Transform, "Face", 0f, 0f, -0.001f).AddComponent<Disc>(d => { d.Radius = 0.3f; d.Color = Accent; });
        Box(world, clock.Transform, "Hand", 0f, 0.1f, -0.002f, 0.07f, 0.24f, 0.03f, Color.White);
        var (text, shadow) = LabelPair(world, e.Transform, "Text", 0.35f, 0f, 0.85f, Color.White, TextAlignment.Center);
        // Only the text shown at first; no duration is passed to the Timer here.
        Utils.SetText(text, shadow, "30.00");
        return e.AddComponent<Timer>(c => { c._text = text; c._textShadow = shadow; });
    }

    /// <summary>The intro: the title and the rule, closed by the trigger "Close" at the first touch.</summary>
    private static Animator BuildIntro(World world, Transform parent)
    {
        var e = Node(world, parent, "Intro", 0f, 1.6f);
        // Narrower than 9:16 the intro and the result panel shrink to keep clear of the window's edges.
        e.AddComponent<FitToWidth>(f => f.contentWidth = 10.4f);
        // 9.6 wide within a content width of 10.4 leaves 0.4 free on each side, so change both
        // widths together.
        Box(world, e.Transform, "Backing", 0f, -0.35f, 0.02f, 9.6f, 3.4f, 0.9f, new Color(0.05f, 0.07f, 0.16f, 0.45f));
        FixedLabel(world, e.Transform, "Title", "bonus_title", 0f, 0.55f, 1.05f, Gold);
        FixedLabel(world, e.Transform, "Rule", "bonus_intro", 0f, -0.8f, 0.56f, Color.White);
        // The animator sits on the intro's root, so the clip acts on the backing and both labels
        // as one.
        return e.AddComponent<Animator>(a => a.BindTrigger(BonusLevelManager.CloseTrigger, new OpenCloseClip("IntroClose", false, 0.3f, Ease.InBack)));
    }

    /// <summary>Continue: a green pill that sinks while pressed and goes on when let go.</summary>
    private static ClaimButton BuildContinue(World world, Transform parent)
    {
        var e = Node(world, parent, "Continue", 0f, -3.1f);
        // The touch area matches the 7 by 1.5 face drawn in ContinueLook; resize them together.
        e.AddComponent<BoxCollider>(b => b.Size = new Vector3(7f, 1.5f, 0.2f));
        var idle = ContinueLook(world, e.Transform, "Idle", 0f, Go);
        var down = ContinueLook(world, e.Transform, "Down", -0.1f, new Color(Go.R * 0.9f, Go.G * 0.9f, Go.B * 0.9f));
        var clicked = ContinueLook(world, e.Transform, "Clicked", -0.1f, Go);
        e.AddComponent<FocusFirst>();
        return e.AddComponent<ClaimButton>(b => { b._idle = idle; b._mouseDown = down; b._clicked = clicked; });
    }

    private static Entity ContinueLook(World world, Transform parent, string name, float dy, Color color)
    {
        var look = Node(world, parent, name, 0f, dy);
        // Only the resting look, at dy 0, gets the darker edge, 0.12 below its face. The pressed
        // looks drop by 0.1 without it, so the pill seems to sink onto that edge. Callers pass a
        // literal 0, so the exact comparison holds.
        if (dy == 0f) Box(world, look.Transform, "Base", 0f, -0.12f, 0.002f, 7f, 1.5f, 0.75f, new Color(color.R * 0.75f, color.G * 0.75f, color.B * 0.75f));
        Box(world, look.Transform, "Face", 0f, 0f, 0.001f, 7f, 1.5f, 0.75f, color);
        FixedLabel(world, look.Transform, "Label", "win_continue", 0f, 0f, 0.62f, Color.White);
        return look;
    }

    /// <summary>
    /// The three entities in the returned tuple share one type, so the compiler would not notice a
    /// swap; keep their order in step with Build and Parts.
    /// </summary>
    private static (CoinCounter, Entity, Entity, Entity, ClaimButton) BuildResult(World world, Transform parent)
    {
        // The holder stays active while its child Panel is switched on and off. Its z of -0.6
        // brings the result in front of the other blocks.
        var holder = Node(world, parent, "BonusResult", 0f, 0f, -0.6f);
        holder.AddComponent<FitToWidth>(f => f.contentWidth = 10.8f);
        var panel = Node(world, holder.Transform, "Panel", 0f, 0f);
        Dim(world, panel.Transform, 0.35f);
        Box(world, panel.Transform, "Shadow", 0.1f, -0.65f, 0.006f, 10f, 9.4f, 0.7f, new Color(0f, 0f, 0f, 0.3f));
        Box(world, panel.Transform, "Card", 0f, -0.5f, 0.005f, 10f, 9.4f, 0.7f, Panel);
        FixedLabel(world, panel.Transform, "Title", "bonus_over", 0f, 2.9f, 0.9f, Ink, shadow: false);

        var yourReward = FixedLabel(world, panel.Transform, "YourReward", "bonus_your_reward", 0f, 1.6f, 0.6f, Muted, shadow: false).Entity;
        var noReward = FixedLabel(world, panel.Transform, "NoReward", "bonus_no_reward", 0f, 0.4f, 0.62f, Muted, shadow: false).Entity;

        var counter = Node(world, panel.Transform, "RewardCounter", 0.6f, 0.35f);
        var coin = Node(world, counter.Transform, "Coin", -2.2f, 0f);
        coin.AddComponent<Disc>(d => { d.Radius = 0.7f; d.Color = GoldDark; });
        Node(world, coin.Transform, "Face", 0f, 0.03f, -0.001f).AddComponent<Disc>(d => { d.Radius = 0.54f; d.Color = Gold; });
        Node(world, coin.Transform, "Shine", -0.16f, 0.2f, -0.002f).AddComponent<Disc>(d => { d.Radius = 0.15f; d.Color = new Color(1f, 1f, 1f, 0.75f); });
        // Left-aligned, so longer numbers grow away from the coin: the text starts at -1.2, and
        // the coin's right edge is at -2.2 + 0.7 = -1.5.
        var (value, valueShadow) = LabelPair(world, counter.Transform, "Value", -1.2f, 0f, 1.3f, GoldDark, TextAlignment.Left);
        // The trigger's name comes from CoinCounter, so the clip answers the same name the counter
        // uses.
        counter.AddComponent<Animator>(a => a.BindTrigger(CoinCounter.BounceTrigger, new BounceClip("RewardBounce", 0.12f, 0.15f)));
        var rewardCounter = counter.AddComponent<CoinCounter>(c => { c._valueText = value; c._valueText_shadow = valueShadow; });

        var high = Node(world, panel.Transform, "NewHighScore", 0f, -1.15f);
        Box(world, high.Transform, "Ribbon", 0f, 0f, 0.002f, 6.4f, 1.05f, 0.52f, Gold);
        FixedLabel(world, high.Transform, "Text", "bonus_new_high_score", 0f, 0f, 0.58f, Color.White);
        high.SetActive(false);
        // This text takes the reward counter's place (y 0.4 against 0.35), so the two would
        // overlap if shown together. Unless changed, the panel opens with the reward side visible.
        noReward.SetActive(false);

        var button = BuildContinue(world, panel.Transform);
        holder.AddComponent<BonusResultScreen>(s => s._panel = panel);
        // Hides the finished panel with everything in it; the texts' own on or off settings above
        // are separate and decide what shows once it opens.
        panel.SetActive(false);
        return (rewardCounter, yourReward, noReward, high, button);
    }
}
