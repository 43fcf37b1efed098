/*
 * Reads the bot's tab-separated results into one record per level, then renders that list as a
 * Markdown table and as a PNG chart. Read groups the rows by level and model. Table and Chart both
 * take the list it returns, and neither changes it. Levels are counted from zero in the data and
 * shown from one in the output. The chart is painted into a raw RGBA byte buffer, where every bar,
 * line, dot and digit ends in Fill, before Program.EncodePng encodes it.
 */
using System.Globalization;
using System.Text;

namespace Orbfall.LevelForge;

/// <summary>
/// The difficulty curve from the bot's record (bench/Orbfall.Bench/Level/record.sh with a TSV
/// out: level, seed, "won" or "lost", balls left, player model): a Markdown table with each
/// level's share of first tries won and its balls left for every model, the goals they are held
/// to, and a chart of both per level as a PNG.
/// </summary>
public static class RecordChart
{
    /// <summary>
    /// Chart layout in pixels. Four bars of 5 plus the offset of 2 end inside a group of 24, so a
    /// further model needs a wider Group. Plot and Balls divide by 4, which puts the quarter grid
    /// lines on whole pixels.
    /// </summary>
    private const int Bar = 5, Group = 24, Left = 40, Right = 30, Top = 16, Plot = 200, Middle = 30, Balls = 140, Bottom = 28;

    /// <summary>The models in the order the table and the chart show them, with their chart colours.</summary>
    public static readonly (string Name, Rgb Color)[] Models =
    [
        ("novice", new Rgb(235, 130, 30)), ("casual", new Rgb(40, 90, 190)), ("expert", new Rgb(60, 160, 80)), ("perfect", new Rgb(140, 140, 140)),
    ];

    /// <summary>One model's results on one level over all seeds.</summary>
    public sealed record Result(int Tries, int Wins, int MinLeft, double MeanLeft, string Results)
    {
        public double WinShare => Tries == 0 ? 0 : Wins / (double)Tries;
    }

    /// <summary>One level's results, by model name.</summary>
    public sealed record Level(int Index, string Note, IReadOnlyDictionary<string, Result> ByModel)
    {
        /// <summary>
        /// Null means the model has no row for this level, which differs from having lost every
        /// try.
        /// </summary>
        public Result? Of(string model) => ByModel.GetValueOrDefault(model);
    }

    /// <summary>
    /// The record's rows, by level; rows without a model column are the perfect bot's (records
    /// written before the models). With <paramref name="models"/>, only those models are read.
    /// </summary>
    public static List<Level> Read(string tsv, IReadOnlyCollection<string>? models = null)
    {
        // Sorted by level index, so the output runs in level order whatever the order of the lines
        // in the record.
        var rows = new SortedDictionary<int, Dictionary<string, List<(int Seed, bool Won, int Left)>>>();
        foreach (var line in File.ReadLines(tsv))
        {
            var f = line.Split('\t');
            // Lines with fewer than four fields, or without a number for level and seed, are
            // skipped, so a header line does no harm.
            if (f.Length < 4 || !int.TryParse(f[0], out var level) || !int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) continue;
            var model = f.Length > 4 && f[4].Length > 0 ? f[4] : "perfect";
            if (models != null && !models.Contains(model)) continue;
            // An unreadable ball count becomes 0, and the row still counts as a try.
            var left = int.TryParse(f[3], out var n) ? n : 0;
            if (!rows.TryGetValue(level, out var byModel)) rows[level] = byModel = new();
            if (!byModel.TryGetValue(model, out var list)) byModel[model] = list = new();
            // Only the exact text "won" is a win. Rows are not merged, so a repeated seed counts
            // as another try.
            list.Add((seed, f[2] == "won", left));
        }
        return rows.Select(kv =>
        {
            // A record may hold indices past the last design; those levels get an empty note.
            var note = kv.Key < Designs.All.Count ? Designs.All[kv.Key].Note : "";
            var byModel = kv.Value.ToDictionary(m => m.Key, m =>
            {
                // Ordering by seed lines the results up, so the same position in two cells means
                // the same seed when both have the same seeds.
                var r = m.Value.OrderBy(t => t.Seed).ToList();
                var wins = r.Where(t => t.Won).ToList();
                // Min and Average throw on an empty list, hence the zeros for a level without a
                // win. Seeds 1 to 3 won with 12, lost, and won with 8 give 3 tries, 2 wins,
                // minimum 8, mean 10 and the text "12 x 8".
                return new Result(r.Count, wins.Count, wins.Count == 0 ? 0 : wins.Min(t => t.Left), wins.Count == 0 ? 0 : wins.Average(t => t.Left),
                    string.Join(" ", r.Select(t => t.Won ? t.Left.ToString(CultureInfo.InvariantCulture) : "x")));
            });
            return new Level(kv.Key, note, byModel);
        }).ToList();
    }

    /// <summary>The models present in <paramref name="levels"/>, in table order.</summary>
    public static List<string> Present(IReadOnlyList<Level> levels) =>
        Models.Select(m => m.Name).Where(m => levels.Any(l => l.Of(m) != null))
            .Concat(levels.SelectMany(l => l.ByModel.Keys).Distinct().Where(m => Models.All(k => k.Name != m)).Order()).ToList();

    /// <summary>
    /// The seeds text is only printed, not checked against the levels. Columns follow Present, so a
    /// model missing from Models still gets its two columns, after the known ones.
    /// </summary>
    public static string Table(IReadOnlyList<Level> levels, string seeds)
    {
        var models = Present(levels);
        var sb = new StringBuilder();
        sb.AppendLine("# The bot's record over the level designs, per player model");
        sb.AppendLine();
        sb.AppendLine($"Each level played once from a fresh start at each seed ({seeds}) by each player model ({string.Join(", ", models)}; the");
        sb.AppendLine("models and their numbers are in src/Orbfall.Game/Bot/PlayerModel.cs); the indices that bonus levels take are played with bonus levels off:");
        sb.AppendLine($"`bash bench/Orbfall.Bench/Level/record.sh 24000 {seeds} 4 record.tsv {string.Join(",", models)}`, then");
        sb.AppendLine("`dotnet run --project tools/LevelForge -- record record.tsv tools/LevelForge`. The same seeds give the same table.");
        sb.AppendLine("The chart (record.png) shows, per level, the share of first tries won as one bar per model (top; full height: all won)");
        sb.AppendLine("and the mean balls left on won tries as one dot per model (bottom), in the order and colours");
        // Only names in Models are listed here, since only they have a colour and are drawn in the
        // chart.
        sb.AppendLine(string.Join(", ", Models.Where(m => models.Contains(m.Name)).Select(m => $"{m.Name} {ColorName(m.Color)}")) + ".");
        sb.AppendLine();
        Goals(sb, levels, models);
        sb.AppendLine();
        sb.AppendLine("Per level: first tries won, then the balls left at each seed (x: lost) and their mean on won tries.");
        sb.AppendLine();
        sb.Append("| level |");
        foreach (var m in models) sb.Append($" {m} won | {m} balls left |");
        sb.AppendLine(" design |");
        sb.Append("|---:|");
        // The rule row needs as many cells as the header: two per model plus level and design, so
        // six for two models.
        foreach (var _ in models) sb.Append("---:|---|");
        sb.AppendLine("---|");
        foreach (var l in levels)
        {
            sb.Append(CultureInfo.InvariantCulture, $"| {l.Index + 1} |");
            foreach (var m in models)
            {
                var r = l.Of(m);
                // A model without results still fills its two cells, or the design note would
                // slide to the left.
                sb.Append(r == null ? " | |" : string.Create(CultureInfo.InvariantCulture, $" {r.Wins}/{r.Tries} | {r.Results} ({r.MeanLeft:F1}) |"));
            }
            sb.AppendLine($" {l.Note} |");
        }
        sb.AppendLine();
        foreach (var m in models)
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{m}: won on the first try {levels.Sum(l => l.Of(m)?.Wins ?? 0)} of {levels.Sum(l => l.Of(m)?.Tries ?? 0)}."));
        return sb.ToString();
    }

    /// <summary>The goals table: each row's goal for a model, the share it reached, and whether it is met.</summary>
    private static void Goals(StringBuilder sb, IReadOnlyList<Level> levels, List<string> models)
    {
        sb.AppendLine("Goals (first tries won) and what the record shows:");
        sb.AppendLine();
        sb.AppendLine("| levels | novice | casual | expert |");
        sb.AppendLine("|---|---|---|---|");
        sb.AppendLine($"| 1–5 | {Share(levels, "novice", 1, 5, 0.8)} | {Share(levels, "casual", 1, 5, 0.95)} | {Share(levels, "expert", 1, 5, 1.0)} |");
        sb.AppendLine($"| 6–10 | {Share(levels, "novice", 6, 10, 0.6)} | {Share(levels, "casual", 6, 10, 0.85)} | {Share(levels, "expert", 6, 10, 1.0)} |");
        // Max throws on an empty list, so a fixed last level stands in; otherwise it is the
        // highest level in the record.
        var last = levels.Count == 0 ? 62 : levels.Max(l => l.Index) + 1;
        sb.AppendLine($"| 11–{last} | — | {Casual(levels, last)} | {Expert(levels, last)} |");
    }

    /// <summary>
    /// Both bounds are one-based and inclusive. OfType drops the nulls of levels the model did not
    /// play.
    /// </summary>
    private static IEnumerable<Result> Range(IReadOnlyList<Level> levels, string model, int first, int last) =>
        levels.Where(l => l.Index + 1 >= first && l.Index + 1 <= last).Select(l => l.Of(model)).OfType<Result>();

    private static string Share(IReadOnlyList<Level> levels, string model, int first, int last, double goal)
    {
        var r = Range(levels, model, first, last).ToList();
        if (r.Count == 0) return "not measured";
        // Tries are pooled, not averaged per level: 3 of 4 and 1 of 1 give 80 %, not 87.5 %. Read
        // makes no Result without a try, so the divisor is above zero.
        var share = r.Sum(x => x.Wins) / (double)r.Sum(x => x.Tries);
        // The small tolerance keeps a rounding error from missing a goal that was just reached.
        // The unrounded share is compared, so 79.6 % prints as 80 % but misses a goal of 80 %.
        return string.Create(CultureInfo.InvariantCulture, $"{share:P0} of {r.Sum(x => x.Tries)} (goal ≥ {goal:P0}: {(share >= goal - 1e-9 ? "met" : "missed")})");
    }

    private static string Casual(IReadOnlyList<Level> levels, int last)
    {
        var r = Range(levels, "casual", 11, last).ToList();
        if (r.Count == 0) return "not measured";
        var overall = r.Sum(x => x.Wins) / (double)r.Sum(x => x.Tries);
        var lowest = r.Min(x => x.WinShare);
        // Goes back to the levels because Range drops their indices; index 10 is level 11. Exactly
        // half is not below half.
        var below = levels.Where(l => l.Index >= 10 && l.Of("casual") is { WinShare: < 0.5 }).Select(l => (l.Index + 1).ToString(CultureInfo.InvariantCulture)).ToList();
        // Both conditions must hold: 75 % overall with one level at 40 % is missed.
        var met = overall >= 0.7 && lowest >= 0.5;
        return string.Create(CultureInfo.InvariantCulture,
            $"{overall:P0} overall, lowest level {lowest:P0}{(below.Count > 0 ? " (below half: " + string.Join(", ", below) + ")" : "")} (goal ≥ 50 % every level, ≥ 70 % overall: {(met ? "met" : "missed")})");
    }

    private static string Expert(IReadOnlyList<Level> levels, int last)
    {
        var r = Range(levels, "expert", 11, last).ToList();
        if (r.Count == 0) return "not measured";
        var overall = r.Sum(x => x.Wins) / (double)r.Sum(x => x.Tries);
        // One win at any seed keeps a level off this list.
        var lostAll = levels.Where(l => l.Index >= 10 && l.Of("expert") is { Wins: 0 }).Select(l => (l.Index + 1).ToString(CultureInfo.InvariantCulture)).ToList();
        var met = overall >= 0.95 && lostAll.Count == 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"{overall:P0} overall, {(lostAll.Count == 0 ? "no level lost at every seed" : "lost at every seed: " + string.Join(", ", lostAll))} (goal ≥ 95 %, none lost at every seed: {(met ? "met" : "missed")})");
    }

    /// <summary>
    /// Matches the exact values in Models, so a colour changed there must change here too, or the
    /// legend calls it grey.
    /// </summary>
    private static string ColorName(Rgb c) => (c.R, c.G, c.B) switch
    {
        (235, 130, 30) => "orange",
        (40, 90, 190) => "blue",
        (60, 160, 80) => "green",
        _ => "grey",
    };

    public static byte[] Chart(IReadOnlyList<Level> levels)
    {
        // Bar slots are given only to models that occur, so an absent one leaves no gap.
        var models = Models.Where(m => levels.Any(l => l.Of(m.Name) != null)).ToList();
        var width = Left + levels.Count * Group + Right;
        var height = Top + Plot + Middle + Balls + Bottom;
        var px = new byte[width * height * 4];
        Fill(px, width, 0, 0, width, height, new Rgb(250, 250, 247));
        // The ball scale is the highest mean rounded up to a full ten, at least 10: 23.4 gives 30.
        // DefaultIfEmpty supplies a null, so that Max also works without results.
        var maxLeft = Math.Max(10, (int)Math.Ceiling(levels.SelectMany(l => l.ByModel.Values).DefaultIfEmpty().Max(r => r?.MeanLeft ?? 0) / 10.0) * 10);
        var ballsTop = Top + Plot + Middle;

        // Grid lines every quarter: win share on the left of the top panel, balls left on the left of the bottom one.
        for (var q = 0; q <= 4; q++)
        {
            // Rows count downward, so higher values subtract: the 25 % line lies at 216 - 50 =
            // 166.
            var y = Top + Plot - q * Plot / 4;
            Fill(px, width, Left, y, width - Right - Left, 1, new Rgb(215, 215, 210));
            Digits.Draw(px, width, 4, y - 3, (q * 25).ToString(CultureInfo.InvariantCulture), new Rgb(90, 90, 90));
            var yb = ballsTop + Balls - q * Balls / 4;
            Fill(px, width, Left, yb, width - Right - Left, 1, new Rgb(215, 215, 210));
            Digits.Draw(px, width, 4, yb - 3, (q * maxLeft / 4).ToString(CultureInfo.InvariantCulture), new Rgb(90, 90, 90));
        }

        for (var i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            // Placed by position in the list, not by level index, so levels missing from the
            // record leave no empty column.
            var x = Left + i * Group + 2;
            for (var k = 0; k < models.Count; k++)
            {
                var r = l.Of(models[k].Name);
                if (r == null) continue;
                // At least one pixel high, so a level lost at every try still shows a stub, unlike
                // one not played.
                var h = Math.Max(1, (int)Math.Round(r.WinShare * Plot));
                Fill(px, width, x + k * Bar, Top + Plot - h, Bar - 1, h, models[k].Color);
                // Without a win the mean is only a filler 0, so no dot is drawn. A mean of 15 on a
                // scale of 30 sits 70 pixels above the bottom line.
                if (r.Wins > 0) Dot(px, width, x + k * Bar + Bar / 2, ballsTop + Balls - (int)Math.Round(r.MeanLeft / maxLeft * Balls), models[k].Color);
            }
            if ((l.Index + 1) % 5 == 0 || l.Index == 0)
                Digits.Draw(px, width, x, ballsTop + Balls + 8, (l.Index + 1).ToString(CultureInfo.InvariantCulture), new Rgb(60, 60, 60));
        }
        return Program.EncodePng(width, height, px);
    }

    private static void Dot(byte[] px, int width, int cx, int cy, Rgb c)
    {
        // The limit of 5 cuts just the four corners off the 5 × 5 square, where the sum is 8.
        for (var dy = -2; dy <= 2; dy++)
            for (var dx = -2; dx <= 2; dx++)
                if (dx * dx + dy * dy <= 5) Fill(px, width, cx + dx, cy + dy, 1, 1, c);
    }

    /// <summary>Fills a rectangle; rows count from the top of the picture.</summary>
    internal static void Fill(byte[] px, int width, int x, int y, int w, int h, Rgb c)
    {
        var height = px.Length / 4 / width;
        // Clipped on both axes: a column past the right edge would otherwise land at the start of
        // the next row.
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
        /// Indexed by the digit's value; each face needs 15 characters, row by row from the top,
        /// because Draw reads that many.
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
                    // k % 3 is the column and k / 3 the row: k = 7 paints 2 pixels right and 4
                    // down.
                    for (var k = 0; k < 15; k++)
                        if (face[k] == '1') Fill(px, width, x + k % 3 * 2, y + k / 3 * 2, 2, 2, c);
                }
                // Six pixels of digit and two of gap; a character that is not a digit leaves a
                // blank of the same width.
                x += 8;
            }
        }
    }
}
