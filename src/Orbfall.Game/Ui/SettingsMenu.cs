using Orbfall.Engine.Entities;
using Orbfall.Engine.Tweening;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;
using Orbfall.Game.Presentation;

namespace Orbfall.Game.Ui;

/// <summary>
/// The settings drawer: slides 7.59 units along x to open, back to close. Toggles closer than
/// 0.2 s apart, or while input is blocked, are dropped. While open, the off tints follow the
/// sound and haptics switches every frame.
/// </summary>
public sealed class SettingsMenu : Component
{
    /// <summary>How far the drawer slides open, world units.</summary>
    public const float SlideDistance = 7.59f;

    /// <summary>Seconds of a slide.</summary>
    public const float SlideDuration = 0.35f;

    /// <summary>Least game time between two accepted toggles, seconds.</summary>
    public const float ToggleGuard = 0.2f;

    internal bool expanded;
    internal SettingsButton? settingsButton;
    internal float startX;
    internal bool first = true;

    /// <summary>Shown over the haptics toggle while haptics are off.</summary>
    internal Entity? hapticsOffTint;

    /// <summary>Shown over the sound toggle while sound is off.</summary>
    internal Entity? soundOffTint;

    /// <summary>Shown over the colour-assist toggle while the symbols are off.</summary>
    internal Entity? colorAssistOffTint;

    /// <summary>The aiming-tool switch's two faces: the finger tool's name, the slingshot's name.</summary>
    internal Entity? aimFingerFace;
    internal Entity? aimSlingshotFace;

    internal float lastToggle;

    /// <summary>The effects and music level sliders.</summary>
    internal VolumeSlider? effectsSlider;
    internal VolumeSlider? musicSlider;

    /// <summary>The language row's pill text: the current language's own name.</summary>
    internal TextLabel? languageName;

    public bool Expanded => expanded;

    protected override void Start()
    {
        first = true;
        settingsButton?.onMouseDown.AddListener(Toggle, this);
        if (effectsSlider != null)
        {
            effectsSlider.OnValueChanged.AddListener(v => GameManager.Instance?.SetEffectsVolume(v, save: false), this);
            effectsSlider.OnValueCommitted.AddListener(v => GameManager.Instance?.SetEffectsVolume(v), this);
        }
        if (musicSlider != null)
        {
            musicSlider.OnValueChanged.AddListener(v => GameManager.Instance?.SetMusicVolume(v, save: false), this);
            musicSlider.OnValueCommitted.AddListener(v => GameManager.Instance?.SetMusicVolume(v), this);
        }
        ShowLevels();
    }

    public void Toggle()
    {
        var level = GameManager.Instance?.CurrentLevelManager;
        if (level != null && !level.InputIsAllowed) return;
        var now = World.Time.Time;
        if (now - lastToggle < ToggleGuard) return;
        lastToggle = now;
        if (expanded) Collapse();
        else Expand();
    }

    public void Expand()
    {
        if (first)
        {
            startX = Transform.LocalPosition.X;
            first = false;
        }
        expanded = true;
        ApplyTints();
        ShowLevels();
        Slide(startX + SlideDistance);
    }

    public void Collapse()
    {
        expanded = false;
        Slide(startX);
    }

    private void Slide(float x)
    {
        World.Tweens.Kill(Transform);
        // The drawer also opens over a paused game (from the pause menu), whose clock stands still.
        Transform.TweenLocalMoveX(x, SlideDuration).SetRunsWhilePaused();
    }

    protected override void Update()
    {
        if (expanded) ApplyTints();
    }

    private void ApplyTints()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        hapticsOffTint?.SetActive(!gm.haptics);
        soundOffTint?.SetActive(!gm.sound);
        colorAssistOffTint?.SetActive(!gm.colorAssist);
        var level = gm.CurrentLevelManager;
        var sling = level != null && !level.IsDestroyed && level.ActiveTool != null && level.ActiveTool == level.slingshot;
        aimFingerFace?.SetActive(!sling);
        aimSlingshotFace?.SetActive(sling);
        if (languageName != null && LocalizationManager.Instance is { } loc)
        {
            var shown = LocalizationManager.NativeName(loc.TextLanguage);
            if (languageName.Text != shown) languageName.Text = shown;
        }
    }

    /// <summary>Steps to the next of the six languages, shown at once and kept for the next start.</summary>
    public void StepLanguage()
    {
        var loc = LocalizationManager.Instance;
        if (loc == null) return;
        loc.ChooseLanguage(loc.NextLanguage());
        ApplyTints();
    }

    /// <summary>The sliders show the levels in use (unless one is being dragged).</summary>
    private void ShowLevels()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (effectsSlider is { Dragging: false }) effectsSlider.Value = gm.EffectsVolume;
        if (musicSlider is { Dragging: false }) musicSlider.Value = gm.MusicVolume;
    }

    /// <summary>Switches the aiming tool between the finger and the slingshot (the level keeps the choice).</summary>
    public void ToggleAimingTool()
    {
        var level = GameManager.Instance?.CurrentLevelManager;
        if (level == null || level.IsDestroyed) return;
        level.OnInputSwitch();
        ApplyTints();
    }

    /// <summary>Switches the colour symbols on bubbles, balls and the arc.</summary>
    public void ToggleColorAssist() => GameManager.Instance?.ToggleColorAssist();

#pragma warning disable IDE1006 // the authored names the scenes and the game's data use
    public void toggleHaptics() => GameManager.Instance?.ToggleHaptics();

    public void toggleSound() => GameManager.Instance?.ToggleSound();
#pragma warning restore IDE1006
}
