using System.Globalization;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Ui;

/// <summary>Small helpers of the interface.</summary>
public static class Utils
{
    /// <summary>Puts <paramref name="go"/> and all its descendants (depth first, in child order) on <paramref name="layer"/>.</summary>
    public static void SetLayerRecursively(Entity go, int layer)
    {
        go.Layer = layer;
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) SetLayerRecursively(children[i].Entity, layer);
    }

    /// <summary>Shows <paramref name="text"/> on a label and on its shadow (either may be missing).</summary>
    public static void SetText(TextLabel? label, TextLabel? shadow, string text)
    {
        if (label != null) label.Text = text;
        if (shadow != null) shadow.Text = text;
    }

    /// <summary>Shows a whole number on a label and on its shadow (either may be missing).</summary>
    public static void SetNumber(TextLabel? label, TextLabel? shadow, int value)
    {
        label?.SetNumber(value);
        shadow?.SetNumber(value);
    }

    /// <summary>Shows or hides a label and its shadow.</summary>
    public static void SetVisible(TextLabel? label, TextLabel? shadow, bool visible)
    {
        if (label != null) label.Enabled = visible;
        if (shadow != null) shadow.Enabled = visible;
    }

    /// <summary>
    /// Gives <paramref name="label"/> its authored <paramref name="fontSize"/>, or a smaller one
    /// when its text would be wider than <paramref name="maxWidth"/> world units (long translations).
    /// </summary>
    public static void FitToWidth(TextLabel? label, float fontSize, float maxWidth)
    {
        if (label == null) return;
        label.FontSize = fontSize;
        var width = label.Size.X;
        if (maxWidth > 0f && width > maxWidth) label.FontSize = fontSize * maxWidth / width;
    }

    /// <summary>A whole number as plain decimal digits, whatever the culture.</summary>
    public static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
