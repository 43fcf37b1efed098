using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Templates;

/// <summary>
/// The combo number of the bonus level, shown in the world where a chain popped: white text on
/// a pink pill that floats up a little during its one second.
/// </summary>
public static class ComboTextTemplate
{
    public static Entity Create(World world)
    {
        var e = world.CreateEntity("ComboText");
        var text = e.AddComponent<TextLabel>(l => { l.FontSize = 0.8f; l.Color = Color.White; l.SortingOrder = 31; });
        var pill = world.CreateEntity("Pill", e.Transform);
        pill.Transform.LocalPosition = new Vector3(0f, 0f, 0.01f);
        pill.AddComponent<RoundedRectangle>(r => { r.Width = 4.6f; r.Height = 1.15f; r.CornerRadius = 0.57f; r.Color = new Color(1f, 0.3f, 0.55f, 0.92f); r.SortingOrder = 30; });
        e.AddComponent<ComboText>(c => c._text = text);
        e.AddComponent<ComboRise>();
        return e;
    }
}
