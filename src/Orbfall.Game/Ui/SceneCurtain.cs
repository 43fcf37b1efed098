using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Ui;

/// <summary>
/// Black over the whole screen on a scene's first frame, which is drawn before any part of the
/// scene has taken its place, size, colours or text; from its first step it fades out over
/// <see cref="fadeSeconds"/> and then stops drawing.
/// </summary>
public sealed class SceneCurtain : Component
{
    internal SpriteRenderer? sprite;

    internal float fadeSeconds = 0.25f;

    protected override void Start()
    {
        if (sprite is not { } s) return;
        World.Tweens.To(() => s.Color, c => s.Color = c, new Color(0f, 0f, 0f, 0f), fadeSeconds)
            .SetTarget(s)
            .OnComplete(() => s.Enabled = false);
    }
}
