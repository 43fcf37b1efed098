/*
 * Turns a tab-separated log of tries into a Markdown table and a PNG bar chart. Read must run
 * first: it groups the lines by level and condenses each group into a Level record, and Table and
 * Chart only format that list, in the order given. Chart paints into one RGBA byte array, where
 * bars, grid lines, dots and digits all end up in Fill, so later drawing covers earlier drawing.
 * Program.EncodePng then encodes the array.
 */
using System.Globalization;
using System.Text;

namespace Orbfall.LevelForge;

/// <summary>
/// The difficulty curve from the bot's record (bench/Orbfall.Bench/Level/record.sh with a TSV
/// out: level, seed, "won" or "lost", balls left): a Markdown table with each level's share of
/// first tries won and its balls left, and a chart of both per level as a PNG.
/// </summary>
public static class RecordChart
{
    /// <summary>
    /// Pixel sizes: a level takes Bar + Gap = 18 across, so ten levels give a picture 40 + 180 + 16
    /// = 236 wide and 16 + 300 + 28 = 344 high.
    /// </summary>
    private const int Bar = 14, Gap = 4, Left = 40, Right = 16, Top = 16, Plot = 300, Bottom = 28;

    /// <summary>One level's results over all seeds.</summary>
    public sealed record Level(int Index, string Note, int Tries, int Wins, int MinLeft, double MeanLeft, string Results)
    {
        /// <summary>
        /// The cast keeps the fraction: 3 wins in 4 tries give 0.75, where integer division would
        /// give 0.
        /// </summary>
        public double WinShare => Tries == 0 ? 0 : Wins / (double)Tries;
    }

    public static List<Level> Read(string tsv)
    {
        // Sorted by key, so the result runs in ascending level order whatever the order of the
        // lines.
        var byLevel = new SortedDictionary<int, List<(int Seed, bool Won, int Left)>>();
        foreach (var line in File.ReadLines(tsv))
        {
            var f = line.Split('\t');
            // Skips blank lines, headings and short lines; the level number counts from 0.
            if (f.Length < 4 || !int.TryParse(f[0], out var level)) continue;
            var won = f[2] == "won";
            var left = int.TryParse(f[3], out var n) ? n : 0;
            if (!byLevel.TryGetValue(level, out var list)) byLevel[level] = list = new();
            // Unlike the other numbers, a seed that is not an integer throws and ends the read. A
            // repeated seed counts as another try.
            list.Add((int.Parse(f[1], CultureInfo.InvariantCulture), won, left));
        }
        return byLevel.Select(kv =>
        {
            var r = kv.Value.OrderBy(t => t.Seed).ToList();
            // Fewest and mean come from won tries only; with no win both are 0, since Min and
            // Average throw on an empty list.
            var wins = r.Where(t => t.Won).ToList();
            var note = kv.Key < Designs.All.Count ? Designs.All[kv.Key].Note : "";
            return new Level(kv.Key, note, r.Count, wins.Count, wins.Count == 0 ? 0 : wins.Min(t => t.Left),
                wins.Count == 0 ? 0 : wins.Average(t => t.Left), string.Join(" ", r.Select(t => t.Won ? t.Left.ToString(CultureInfo.InvariantCulture) : "lost")));
        }).ToList();
    }

    public static string Table(IReadOnlyList<Level> levels, string seeds)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# The bot's record over the level designs");
        sb.AppendLine();
        sb.AppendLine($"Each level played once from a fresh start at each seed ({seeds}); the indices that bonus levels take are played with bonus levels off:");
        sb.AppendLine("`bash bench/Orbfall.Bench/Level/record.sh 12000 " + seeds + " 10 record.tsv`, then");
        sb.AppendLine("`dotnet run --project tools/LevelForge -- record record.tsv tools/LevelForge`.");
        sb.AppendLine("The chart (record.png) shows the share of first tries won as grey bars (full height: all won)");
        sb.AppendLine("and the balls left on a won try as dots: the mean in blue, the fewest in orange.");
        sb.AppendLine();
        sb.AppendLine("| level | won | balls left by seed | fewest | mean | design |");
        sb.AppendLine("|---:|---:|---|---:|---:|---|");
        foreach (var l in levels)
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| {l.Index + 1} | {l.Wins}/{l.Tries} | {l.Results} | {l.MinLeft} | {l.MeanLeft:F1} | {l.Note} |"));
        sb.AppendLine();
        sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"Won on the first try: {levels.Sum(l => l.Wins)} of {levels.Sum(l => l.Tries)}."));
        return sb.ToString();
    }

    public static byte[] Chart(IReadOnlyList<Level> levels)
    {
        var width = Left + levels.Count * (Bar + Gap) + Right;
        var height = Top + Plot + Bottom;
        var px = new byte[width * height * 4];
        Fill(px, width, 0, 0, width, height, new Rgb(250, 250, 247));
        // The right-hand scale is the highest mean rounded up to a multiple of 20, at least 20: a
        // mean of 23.5 gives 40. Multiples of 20 keep the quarter labels whole. An empty list
        // yields one null, hence the null checks.
        var maxLeft = Math.Max(20, (int)Math.Ceiling(levels.DefaultIfEmpty().Max(l => l?.MeanLeft ?? 0) / 20.0) * 20);

        // Grid lines every quarter of the plot, and the axis labels: win share on the left.
        for (var q = 0; q <= 4; q++)
        {
            var y = Top + Plot - q * Plot / 4;
            Fill(px, width, Left, y, width - Right - Left, 1, new Rgb(215, 215, 210));
            Digits.Draw(px, width, 4, y - 3, (q * 25).ToString(CultureInfo.InvariantCulture), new Rgb(90, 90, 90));
            Digits.Draw(px, width, width - Right + 2, y - 3, (q * maxLeft / 4).ToString(CultureInfo.InvariantCulture), new Rgb(40, 90, 190));
        }

        for (var i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            var x = Left + i * (Bar + Gap);
            // A share of 0.75 gives a bar 225 high, starting at row 316 - 225 = 91, because rows
            // count downwards. One lost try is enough to turn the bar red.
            var h = (int)Math.Round(l.WinShare * Plot);
            Fill(px, width, x, Top + Plot - h, Bar, h, l.Wins == l.Tries ? new Rgb(190, 190, 185) : new Rgb(225, 120, 120));
            Dot(px, width, x + Bar / 2, Top + Plot - (int)Math.Round(l.MeanLeft / maxLeft * Plot), new Rgb(40, 90, 190));
            // Drawn after the mean, so orange covers blue where the two dots meet. A level without
            // a win has both on the base line.
            Dot(px, width, x + Bar / 2, Top + Plot - (int)Math.Round(Math.Min(l.MinLeft, maxLeft) / (double)maxLeft * Plot), new Rgb(235, 130, 30));
            if ((l.Index + 1) % 5 == 0 || l.Index == 0)
                Digits.Draw(px, width, x, Top + Plot + 8, (l.Index + 1).ToString(CultureInfo.InvariantCulture), new Rgb(60, 60, 60));
        }
        return Program.EncodePng(width, height, px);
    }

    /// <summary>
    /// Paints a disc of radius 3 pixel by pixel through Fill, which clips it at the picture's
    /// edges.
    /// </summary>
    private static void Dot(byte[] px, int width, int cx, int cy, Rgb c)
    {
        for (var dy = -3; dy <= 3; dy++)
            for (var dx = -3; dx <= 3; dx++)
                if (dx * dx + dy * dy <= 9) Fill(px, width, cx + dx, cy + dy, 1, 1, c);
    }

    /// <summary>Fills a rectangle; rows count from the top of the picture.</summary>
    internal static void Fill(byte[] px, int width, int x, int y, int w, int h, Rgb c)
    {
        // The height follows from the array's length at 4 bytes a pixel, so width must be the one
        // the array was made with. Parts outside the picture are dropped, and alpha is written as
        // 255 whatever c.A holds.
        var height = px.Length / 4 / width;
        for (var row = Math.Max(0, y); row < Math.Min(height, y + h); row++)
            for (var col = Math.Max(0, x); col < Math.Min(width, x + w); col++)
            {
                var i = (row * width + col) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = (c.R, c.G, c.B, 255);
            }
    }

    /// <summary>A 3 × 5 pixel digit face, drawn at twice its size, for the chart's axis numbers.</summary>
    private static class Digits
    {
        /// <summary>
        /// Indexed by digit, each face listing its cells row by row from the top left.
        /// </summary>
        private static readonly string[] Faces =
        [
            "111101101101111", "010110010010111", "111001111100111", "111001111001111", "101101111001001",
            "111100111001111", "111100111101111", "111001001001001", "111101111101111", "111101111001111",
        ];

        public static void Draw(byte[] px, int width, int x, int y, string text, Rgb c)
        {
            foreach (var ch in text)
            {
                if (ch is >= '0' and <= '9')
                {
                    var face = Faces[ch - '0'];
                    // Cell k sits in column k % 3 and row k / 3, doubled: k = 7 lands 2 right and
                    // 4 down.
                    for (var k = 0; k < 15; k++)
                        if (face[k] == '1') Fill(px, width, x + k % 3 * 2, y + k / 3 * 2, 2, 2, c);
                }
                // Advances for characters other than digits too, which leaves a blank space.
                x += 8;
            }
        }
    }
}
