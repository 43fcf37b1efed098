using Orbfall.Engine.Runtime;
using Raylib_cs;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// One TrueType face rasterised at <see cref="BaseSize"/> pixels for the codepoints asked for
/// so far. A string with a codepoint not yet loaded adds it, and the face is rebuilt before the
/// next draw: only the glyphs of strings actually drawn are rasterised.
/// </summary>
internal sealed class FontFace : IDisposable
{
    public const int BaseSize = 64;

    private readonly byte[] _file;
    private readonly string _fileType;
    private readonly Logger _log;
    private readonly HashSet<int> _codepoints = new();
    private bool _dirty;
    private Font _font;
    private bool _loaded;

    public FontFace(string name, byte[] file, string fileType, IEnumerable<int> initial, Logger log)
    {
        Name = name;
        _file = file;
        _fileType = fileType;
        _log = log;
        foreach (var c in initial) _codepoints.Add(c);
        _dirty = true;
    }

    public string Name { get; }

    /// <summary>True when the last rebuild failed; callers use another face.</summary>
    public bool Broken { get; private set; }

    /// <summary>Adds every codepoint of <paramref name="text"/> not yet loaded.</summary>
    public void Require(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp < 32) continue;
            if (_codepoints.Add(cp)) _dirty = true;
        }
    }

    /// <summary>The face with every required glyph, rebuilt if needed.</summary>
    public Font Font
    {
        get
        {
            if (_dirty) Rebuild();
            return _font;
        }
    }

    private unsafe void Rebuild()
    {
        _dirty = false;
        var cps = _codepoints.ToArray();
        Array.Sort(cps);
        Font next;
        fixed (byte* data = _file)
        fixed (int* cp = cps)
        fixed (byte* type = System.Text.Encoding.ASCII.GetBytes(_fileType + "\0"))
        {
            next = Raylib.LoadFontFromMemory((sbyte*)type, data, _file.Length, BaseSize, cp, cps.Length);
        }
        if (!Raylib.IsFontValid(next) || next.GlyphCount == 0)
        {
            _log.Warning($"Font '{Name}' could not be built; text falls back to another font.");
            Broken = true;
            return;
        }
        Raylib.SetTextureFilter(next.Texture, TextureFilter.Bilinear);
        if (_loaded)
        {
            // Text drawn earlier this frame still waits in the library's batch with the old glyph
            // texture: it is drawn now, before that texture goes, or it would come out as garbage.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadFont(_font);
        }
        _font = next;
        _loaded = true;
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadFont(_font);
        _loaded = false;
    }
}
