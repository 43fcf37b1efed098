using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Rendering;

/// <summary>
/// The world-wide look: the sky and the ambient (environment) light derived from it. One per
/// world, reached through <see cref="For"/>. Setting <see cref="Sky"/> recomputes the ambient
/// light from the new sky, as a theme change expects.
/// </summary>
public sealed class RenderSettings
{
    private Sky _sky = Sky.Default;

    public RenderSettings() => UpdateEnvironment();

    /// <summary>The world's settings, created with the default sky on first use.</summary>
    public static RenderSettings For(World world)
    {
        var s = world.GetService<RenderSettings>();
        if (s != null) return s;
        s = new RenderSettings();
        world.SetService(s);
        return s;
    }

    /// <summary>
    /// Draw each material's <see cref="Material.Symbol"/> on its spheres (colour-assist), so
    /// colours can be told apart by shape as well.
    /// </summary>
    public bool ShowSymbols { get; set; }

    public Sky Sky
    {
        get => _sky;
        set
        {
            _sky = value ?? Sky.Default;
            UpdateEnvironment();
        }
    }

    /// <summary>Ambient light from above (surfaces facing up); derived from the sky's top.</summary>
    public Color AmbientSky { get; set; }

    /// <summary>Ambient light from below (surfaces facing down); derived from the sky's bottom.</summary>
    public Color AmbientGround { get; set; }

    /// <summary>Scales the ambient light derived from the sky; 0.55 by default.</summary>
    public float AmbientIntensity { get; set; } = 0.55f;

    /// <summary>
    /// Recomputes the ambient light from the current sky: each end is the sky colour at that end,
    /// pulled halfway to grey so a strongly tinted sky tints surfaces without drowning their colour.
    /// </summary>
    public void UpdateEnvironment()
    {
        AmbientSky = Soften(_sky.ColorAt(1f));
        AmbientGround = (Soften(_sky.ColorAt(0f)) * 0.8f).WithAlpha(1f);
    }

    private Color Soften(Color c)
    {
        var k = AmbientIntensity;
        var mixed = Color.Lerp(c, Color.Gray, 0.5f);
        return new Color(mixed.R * k * 1.6f, mixed.G * k * 1.6f, mixed.B * k * 1.6f, 1f);
    }
}
