using Orbfall.Engine.Rendering;
using StbImageSharp;

namespace Orbfall.Game.Towers;

/// <summary>
/// The RGBA picture of a level (or of a shield pattern). Pixel (x, y) counts from the
/// bottom-left corner, so row 0 is the bottom edge of the picture.
/// </summary>
public sealed class LevelImage
{
    private readonly Color[] _pixels;

    /// <param name="pixels">Row-major, bottom row first; exactly width × height entries.</param>
    public LevelImage(int width, int height, Color[] pixels, LevelImageWrap wrap = LevelImageWrap.Repeat)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{nameof(LevelImage)}: a picture needs a positive size, got {width}x{height}.");
        if (pixels.Length != width * height) throw new ArgumentException($"{nameof(LevelImage)}: {pixels.Length} pixels for a {width}x{height} picture.", nameof(pixels));
        Width = width;
        Height = height;
        _pixels = pixels;
        Wrap = wrap;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>How columns at or beyond <see cref="Width"/> are read (the outer square shell reads up to four of them).</summary>
    public LevelImageWrap Wrap { get; set; }

    /// <summary>Builds a picture from a function of (x, y), y counted from the bottom.</summary>
    public static LevelImage Create(int width, int height, Func<int, int, Color> pixel, LevelImageWrap wrap = LevelImageWrap.Repeat)
    {
        var pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                pixels[y * width + x] = pixel(x, y);
        return new LevelImage(width, height, pixels, wrap);
    }

    /// <summary>
    /// Decodes a PNG (or any picture StbImageSharp reads) into RGBA, turning the file's
    /// top-down rows so that row 0 is the bottom edge. Throws on data that is not a picture.
    /// </summary>
    public static LevelImage FromPng(byte[] data, LevelImageWrap wrap = LevelImageWrap.Repeat)
    {
        ImageResult decoded;
        try
        {
            decoded = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The decoder's own message on a cut or damaged file can be a run of NUL characters:
            // the log gets a plain reason instead.
            var detail = new string(ex.Message.Where(c => !char.IsControl(c)).ToArray()).Trim();
            throw new InvalidDataException($"the picture's data is damaged or ends early ({ex.GetType().Name}{(detail.Length > 0 ? ": " + detail : "")})", ex);
        }
        int w = decoded.Width, h = decoded.Height;
        var bytes = decoded.Data;
        if (w <= 0 || h <= 0 || bytes.Length < w * h * 4) throw new InvalidDataException($"{nameof(FromPng)}: the picture decoded to {w}x{h} with {bytes.Length} bytes.");
        var pixels = new Color[w * h];
        for (var y = 0; y < h; y++)
        {
            var source = (h - 1 - y) * w * 4;
            for (var x = 0; x < w; x++)
            {
                var i = source + x * 4;
                pixels[y * w + x] = Color.FromBytes(bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]);
            }
        }
        return new LevelImage(w, h, pixels, wrap);
    }

    /// <summary>
    /// The colour of pixel (x, y). A column at or beyond the right edge (or below 0) follows
    /// <see cref="Wrap"/>, so the colour is always one of the picture's own; y must be inside the picture.
    /// </summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(y), $"{nameof(GetPixel)}: row {y} is outside a picture {Height} high.");
        if ((uint)x >= (uint)Width)
        {
            x = Wrap == LevelImageWrap.Repeat
                ? ((x % Width) + Width) % Width
                : Math.Clamp(x, 0, Width - 1);
        }
        return _pixels[y * Width + x];
    }
}
