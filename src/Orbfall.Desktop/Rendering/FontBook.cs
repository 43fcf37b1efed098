using System.Numerics;
using System.Text;
using Orbfall.Engine.Runtime;
using Raylib_cs;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// The fonts of the window: DejaVu Sans Bold for Latin text (accents included) and a subset of
/// Noto Sans CJK JP Bold for strings with Japanese, both travelling with the game in
/// content/fonts (tools/fonts/make_fonts.py makes them); the system's copies where those are
/// missing, and raylib's built-in font as the last fallback. Keeps each drawn string's UTF-8 lines so steady frames allocate nothing.
/// </summary>
internal sealed class FontBook : IDisposable
{
    /// <summary>Spacing between glyphs as a fraction of the font size.</summary>
    public const float SpacingFraction = 0.02f;

    private const int MaxCachedStrings = 1024;

    /// <summary>Where the game's own fonts travel with it.</summary>
    public static string BundledFolder => Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    /// <summary>The bundled Latin font's file name.</summary>
    public const string LatinFile = "DejaVuSans-Bold.ttf";

    /// <summary>The bundled Japanese subset's file name.</summary>
    public const string JapaneseFile = "NotoSansCJKjp-Bold-subset.otf";

    private static readonly string[] LatinCandidates =
    [
        Path.Combine(BundledFolder, LatinFile),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/Library/Fonts/DejaVuSans-Bold.ttf",
        "C:/Windows/Fonts/DejaVuSans-Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    ];

    private static readonly string[] CjkCandidates =
    [
        Path.Combine(BundledFolder, JapaneseFile),
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc",
    ];

    private readonly Logger _log;
    private readonly FontFace? _latin;
    private readonly FontFace? _cjk;
    private readonly Dictionary<string, TextLines> _cache = new(StringComparer.Ordinal);

    public FontBook(Logger log)
    {
        _log = log;
        var latinInitial = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96));
        _latin = Open(LatinCandidates, "DejaVu Sans Bold", latinInitial);
        _cjk = Open(CjkCandidates, "Noto Sans CJK", Enumerable.Range(32, 95));
        if (_latin == null) _log.Warning("No TrueType font found for Latin text; using the built-in font.");
    }

    private FontFace? Open(string[] candidates, string name, IEnumerable<int> initial)
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            try
            {
                var bytes = File.ReadAllBytes(path);
                var face = path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) ? SfntCollection.ExtractFace(bytes) : bytes;
                if (face == null) continue;
                var type = path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? ".ttf" : ".otf";
                _log.Info($"Font {name}: {path}");
                return new FontFace(name, face, type, initial, _log);
            }
            catch (IOException ex)
            {
                _log.Warning($"Font {path} could not be read: {ex.Message}");
            }
        }
        return null;
    }

    /// <summary>The font that draws <paramref name="text"/>, with the string's glyphs loaded.</summary>
    public Font FontFor(string text)
    {
        var face = NeedsCjk(text) && _cjk is { Broken: false } ? _cjk : _latin;
        if (face == null || face.Broken) return Raylib.GetFontDefault();
        face.Require(text);
        var font = face.Font;
        return face.Broken ? Raylib.GetFontDefault() : font;
    }

    private static bool NeedsCjk(string text)
    {
        foreach (var ch in text)
            if (ch >= '\u2E80' && !(ch >= '\uFE00' && ch <= '\uFE0F')) return true;
        return false;
    }

    /// <summary>The string split into lines, each as zero-terminated UTF-8.</summary>
    public TextLines Lines(string text)
    {
        if (_cache.TryGetValue(text, out var lines)) return lines;
        if (_cache.Count >= MaxCachedStrings) _cache.Clear();
        // The no-break spaces of French punctuation ("Raté !") have no glyph advance in the window
        // library and would vanish; lines break only at '\n', so a plain space draws them the same.
        var parts = text.Replace('\u00A0', ' ').Replace('\u202F', ' ').Split('\n');
        var bytes = new byte[parts.Length][];
        for (var i = 0; i < parts.Length; i++)
        {
            var n = Encoding.UTF8.GetByteCount(parts[i]);
            bytes[i] = new byte[n + 1];
            Encoding.UTF8.GetBytes(parts[i], bytes[i]);
        }
        lines = new TextLines(bytes);
        _cache[text] = lines;
        return lines;
    }

    /// <summary>Width of one UTF-8 line in pixels at <paramref name="pixelSize"/>.</summary>
    public static unsafe float MeasureLine(Font font, byte[] line, float pixelSize)
    {
        fixed (byte* p = line) return Raylib.MeasureTextEx(font, (sbyte*)p, pixelSize, pixelSize * SpacingFraction).X;
    }

    public static unsafe void DrawLine(Font font, byte[] line, Vector2 topLeft, float pixelSize, Raylib_cs.Color color)
    {
        fixed (byte* p = line) Raylib.DrawTextEx(font, (sbyte*)p, topLeft, pixelSize, pixelSize * SpacingFraction, color);
    }

    public void Dispose()
    {
        _latin?.Dispose();
        _cjk?.Dispose();
    }
}
