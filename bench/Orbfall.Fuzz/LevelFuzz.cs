using Orbfall.Engine.Runtime;
using Orbfall.Game.Towers;

namespace Orbfall.Fuzz;

/// <summary>
/// Damaged level pictures and settings (one of the authored levels, its picture, its settings or
/// both damaged, or its picture's header claiming another size), read by the level loader; a
/// level it accepts is laid out and its neighbours, groups and support computed, as a level start does.
/// </summary>
public static class LevelFuzz
{
    private static readonly string[] Pictures = Directory.GetFiles(LevelLibrary.DefaultFolder, "*.png").Order(StringComparer.Ordinal).ToArray();

    public static Outcome Run(int index, Mutator m, string dir)
    {
        var source = Pictures[index % Pictures.Length];
        var png = File.ReadAllBytes(source);
        var json = File.ReadAllText(Path.ChangeExtension(source, ".json"));
        switch (index % 4)
        {
            case 0: png = m.Bytes(png); break;
            case 1: json = m.Text(json); break;
            case 2:
                png = m.Bytes(png);
                json = m.Text(json);
                break;
            default:
                // The header's width and height (big-endian, bytes 16..23) say something else.
                var w = m.Next(3) == 0 ? m.Next(100_000) : m.Next(400);
                var h = m.Next(3) == 0 ? m.Next(100_000) : m.Next(400);
                png[16] = (byte)(w >> 24); png[17] = (byte)(w >> 16); png[18] = (byte)(w >> 8); png[19] = (byte)w;
                png[20] = (byte)(h >> 24); png[21] = (byte)(h >> 16); png[22] = (byte)(h >> 8); png[23] = (byte)h;
                break;
        }
        var picture = Path.Combine(dir, "level.png");
        File.WriteAllBytes(picture, png);
        File.WriteAllText(Path.Combine(dir, "level.json"), json);

        var log = new Logger();
        var level = LevelLibrary.TryLoad(picture, log);
        if (level == null)
        {
            if (log.Lines.Count == 0)
            {
                Program.LastDetail = "skipped without a log line";
                return Outcome.NotStarted;
            }
            return Outcome.Handled;
        }
        var layout = TowerLayout.Build(level);
        if (layout.Bubbles.Count == 0)
        {
            Program.LastDetail = "accepted a level without a bubble";
            return Outcome.NotStarted;
        }
        var positions = layout.Bubbles.Select(b => b.Position).ToList();
        if (positions.Any(p => !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)))
        {
            Program.LastDetail = "accepted a level with bubbles at no finite place";
            return Outcome.NotStarted;
        }
        var neighbours = BubbleGraph.Neighbours(positions);
        BubbleGraph.ColorGroups(layout.Bubbles.Select(b => b.Color).ToList(), neighbours);
        BubbleGraph.Supported(positions, neighbours);
        return Outcome.Handled;
    }
}
