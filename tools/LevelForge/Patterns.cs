namespace Orbfall.LevelForge;

/// <summary>The pattern shapes the level designs are painted with.</summary>
public static class Patterns
{
    /// <summary>Horizontal bands <paramref name="rows"/> high.</summary>
    public static Pattern Bands(int rows) => (_, y) => y / rows;

    /// <summary>Vertical stripes <paramref name="columns"/> wide (columns of a cylinder stand on their own base).</summary>
    public static Pattern Stripes(int columns) => (x, _) => x / columns;

    /// <summary>Blocks of w × h, shifted one colour per block row.</summary>
    public static Pattern Blocks(int w, int h) => (x, y) => x / w + y / h;

    /// <summary>Diagonal bands <paramref name="w"/> wide, climbing <paramref name="slope"/> columns per row: spirals on a cylinder.</summary>
    public static Pattern Diagonal(int w, int slope = 1) => (x, y) => (x + y * slope) / w;

    /// <summary>
    /// Bands <paramref name="rows"/> high that zig-zag up and down by <paramref name="amplitude"/> rows every
    /// <paramref name="period"/> columns; with <paramref name="shiftEvery"/> the colours move on by one every
    /// that many columns, so no band closes a whole ring (one hit then cannot drop everything above it).
    /// </summary>
    public static Pattern Zigzag(int rows, int amplitude, int period, int shiftEvery = int.MaxValue) =>
        (x, y) => (y + Triangle(x, period, amplitude)) / rows + x / shiftEvery;

    /// <summary>V shapes <paramref name="period"/> columns wide, bands <paramref name="rows"/> high.</summary>
    public static Pattern Chevrons(int rows, int period) => (x, y) => (y + Math.Abs(x % period - period / 2)) / rows;

    /// <summary>Diamonds on a grid of <paramref name="w"/> × <paramref name="h"/>, in rings <paramref name="ring"/> wide.</summary>
    public static Pattern Diamonds(int w, int h, int ring) => (x, y) =>
        (Math.Abs(x % w - w / 2) + Math.Abs(y % h - h / 2)) / ring + (x / w + y / h) % 2;

    /// <summary>Each 13-row band of the picture (one tower shell) painted by its own pattern, counted from the bottom band.</summary>
    public static Pattern PerShell(params Pattern[] byBand) => (x, y) => byBand[Math.Min(y / 13, byBand.Length - 1)](x, y % 13) + y / 13;

    /// <summary>Rows below <paramref name="split"/> (within each 13-row band) follow <paramref name="below"/>, the rest <paramref name="above"/>.</summary>
    public static Pattern Split(int split, Pattern below, Pattern above) => (x, y) => y % 13 < split ? below(x, y) : above(x, y) + 1;

    /// <summary>Bricks <paramref name="w"/> × <paramref name="h"/>, every other course shifted half a brick, colours moving on by one per course.</summary>
    public static Pattern Bricks(int w, int h) => (x, y) => (x + (y / h % 2) * (w / 2)) / w + y / h;

    /// <summary>Waves: bands <paramref name="rows"/> high rising and falling by <paramref name="amplitude"/> rows over <paramref name="period"/> columns.</summary>
    public static Pattern Waves(int rows, int amplitude, int period) =>
        (x, y) => (int)Math.Floor((y + amplitude * Math.Sin(2 * Math.PI * x / period) + amplitude) / rows);

    /// <summary>Spots of colour <paramref name="size"/> wide on a grid of <paramref name="period"/>, on a background of the first colour.</summary>
    public static Pattern Spots(int period, int size) => (x, y) =>
        x % period < size && y % period < size ? 1 + (x / period + y / period) % 5 : 0;

    /// <summary>Pillars: stripes <paramref name="columns"/> wide, each crowned by a ring every <paramref name="ringEvery"/> rows that ties them together.</summary>
    public static Pattern Ladder(int columns, int ringEvery) => (x, y) => y % ringEvery == ringEvery - 1 ? 0 : 1 + x / columns;

    /// <summary>A checker of <paramref name="w"/> × <paramref name="h"/> cells whose colour moves on by <paramref name="step"/> each cell row.</summary>
    public static Pattern Checker(int w, int h, int step) => (x, y) => x / w + (y / h) * step;

    /// <summary>
    /// A ring <paramref name="rows"/> high from row <paramref name="from"/> (within each 13-row band) in the first colour,
    /// with stripes <paramref name="columns"/> wide in the next two colours above and below it: one hit on the ring drops the top.
    /// </summary>
    public static Pattern Belt(int from, int rows, int columns) => (x, y) =>
        y % 13 >= from && y % 13 < from + rows ? 0 : 1 + x / columns % 2;

    /// <summary>
    /// <paramref name="pattern"/> with a ring two rows high at row <paramref name="row"/> (within each 13-row band) in the
    /// first colour: one hit on the ring drops everything above it, so a level of many small runs still leaves room for misses.
    /// </summary>
    public static Pattern Belted(int row, Pattern pattern) => (x, y) =>
        y % 13 == row || y % 13 == row + 1 ? 0 : pattern(x, y) + 1;

    private static int Triangle(int x, int period, int amplitude)
    {
        var half = period / 2;
        var phase = x % period;
        var rise = phase <= half ? phase : period - phase;
        return rise * amplitude / Math.Max(1, half);
    }
}
