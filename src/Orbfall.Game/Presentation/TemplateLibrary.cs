using Orbfall.Engine.Entities;

namespace Orbfall.Game.Presentation;

/// <summary>
/// The one application-wide holder of templates that many objects need: the debris of an
/// exploded bubble. The first instance registers and survives scene loads; a later one removes
/// its own entity.
/// </summary>
public sealed class TemplateLibrary : Component
{

    /// <summary>The registered library, or null when there is none (or it was destroyed).</summary>
    public static TemplateLibrary? Instance => SingleInstance<TemplateLibrary>();

    /// <summary>The debris an exploding bubble leaves (authored).</summary>
    public Template? BallDebrisTemplate;

    protected override void Awake() => ClaimSingleInstance<TemplateLibrary>();

    protected override void OnDestroy() => ReleaseSingleInstance<TemplateLibrary>();
}
