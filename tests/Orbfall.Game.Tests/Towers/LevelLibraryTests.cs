/*
 * Checks that level files, a picture and a settings file of the same name, are loaded in name
 * order, and that the shipped levels can be played. The loading tests write small good and bad
 * levels to a scratch folder and expect a bad one to be skipped with one log line while the good
 * ones still load. The tests of the shipped levels lay each tower out and use the bubble graph to
 * count colour groups and unsupported bubbles. xUnit creates a new instance of the class for each
 * test case, so folder and log are not shared.
 */
using System.Numerics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Towers;

namespace Orbfall.Game.Tests.Towers;

public class LevelLibraryTests : IDisposable
{
    private static readonly string ShieldFolder = Path.Combine(AppContext.BaseDirectory, "content", "shields");
    /// <summary>
    /// The random part of the name keeps test cases apart even when several runs use the temporary
    /// folder at once. The constructor creates the folder and Dispose deletes it with its contents.
    /// </summary>
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "orbfall-levels-" + Guid.NewGuid().ToString("N"));
    private readonly Logger _log = new();

    public LevelLibraryTests() => Directory.CreateDirectory(_scratch);

    public void Dispose() => Directory.Delete(_scratch, true);

    /// <summary>
    /// Lays the level out without running a game and reduces it to three facts: the number of
    /// connected colour groups, the number of bubbles without a path of support to the ground, and
    /// the distinct colours.
    /// </summary>
    private static (int Groups, int Unsupported, List<Color> Colors) Play(LevelData level)
    {
        var layout = TowerLayout.Build(level);
        var positions = layout.Bubbles.Select(b => b.Position).ToList();
        var colors = layout.Bubbles.Select(b => b.Color).ToList();
        var neighbours = BubbleGraph.Neighbours(positions);
        return (BubbleGraph.ColorGroups(colors, neighbours).Count, BubbleGraph.Supported(positions, neighbours).Count(s => !s), colors.Distinct().ToList());
    }

    /// <summary>
    /// Channels are stretched from 0..1 to −1..1 before measuring, which doubles each difference:
    /// colours 0.05 apart in one channel are 0.1 apart here. Alpha is left out.
    /// </summary>
    private static float MappedDistance(Color a, Color b) =>
        Vector3.Distance(new Vector3(a.R, a.G, a.B) * 2f - Vector3.One, new Vector3(b.R, b.G, b.B) * 2f - Vector3.One);

    [Fact]
    public void EveryAuthoredLevelLoadsBuildsAndStartsPlayable()
    {
        var levels = LevelLibrary.Load(_log);

        Assert.Empty(_log.Lines);
        Assert.True(levels.Count >= 30, $"{levels.Count} levels");
        // Comparing the names with a sorted copy of themselves proves the ordinal order on which
        // the tests by level number depend.
        Assert.Equal(levels.Select(l => l.Name).Order(StringComparer.Ordinal), levels.Select(l => l.Name));
        foreach (var level in levels)
        {
            var (groups, unsupported, colors) = Play(level);
            // The first level is the one-colour lesson; every later one offers a choice of colour.
            Assert.True(groups >= (level == levels[0] ? 1 : 2), $"{level.Name}: {groups} colour group(s)");
            Assert.True(unsupported == 0, $"{level.Name}: {unsupported} bubble(s) unsupported at the start");
            // Distinct colours never pass the similar-colour test, so exact-colour groups are the game's groups.
            foreach (var a in colors)
                foreach (var b in colors)
                    Assert.True(a == b || MappedDistance(a, b) >= 0.1f, $"{level.Name}: {a} and {b} are too close");
        }
    }

    [Fact]
    public void AuthoredLevelsRampUpFromASolidOneColourTowerAndAskForExistingShields()
    {
        var levels = LevelLibrary.Load(_log);
        var shields = Directory.GetFiles(ShieldFolder, "*.png").Length;

        // Level 1: one colour, and solid: its innermost shell closes the middle, so no throw at it flies through.
        var first = TowerLayout.Build(levels[0]);
        Assert.Single(Play(levels[0]).Colors);
        // The distance is measured from the vertical axis, ignoring height. The smallest one
        // belongs to the innermost shell, and 1.01 allows for rounding around a radius of 1.
        Assert.True(first.Bubbles.Min(b => MathF.Sqrt(b.Position.X * b.Position.X + b.Position.Z * b.Position.Z)) <= 1.01f, "level 1 is hollow");
        Assert.Equal(2, Play(levels[1]).Colors.Count);
        Assert.True(Play(levels[2]).Colors.Count <= 3);
        // A negative pattern means no shield. Other values are indexes into the shield pictures,
        // so the next check keeps them between 0 and the number of files minus one.
        Assert.All(levels.Take(7), l => Assert.True(l.Settings.ShieldPattern < 0, $"{l.Name} has a shield too early"));
        Assert.All(levels.Where(l => l.Settings.ShieldPattern >= 0), l => Assert.InRange(l.Settings.ShieldPattern, 0, shields - 1));
        Assert.Contains(levels, l => l.Settings.ShieldPattern >= 0);
        Assert.Contains(levels, l => l.Settings.Type == TowerType.SQUARE);
        Assert.Contains(levels, l => l.Settings.TwistFactor != 0f);
        Assert.Contains(levels, l => l.Settings.ThicknessWave != 0f);
        Assert.Contains(levels, l => TowerLayout.Build(l).ShellCount == 3);
    }

    [Fact]
    public void ShieldPicturesAreReadWithRow0AtTheBottom()
    {
        var files = Directory.GetFiles(ShieldFolder, "*.png").Order(StringComparer.Ordinal).ToList();
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var picture = LevelImage.FromPng(File.ReadAllBytes(file));
            Assert.Equal((5, 5), (picture.Width, picture.Height));
        }

        // shield_03 is a staircase climbing from the bottom-left corner to the top-right one.
        var stairs = LevelImage.FromPng(File.ReadAllBytes(files[3]));
        Assert.Equal(1f, stairs.GetPixel(0, 0).R);
        Assert.Equal(1f, stairs.GetPixel(4, 4).R);
        // This corner separates the two row orders: if row 0 were read from the top, (0, 4) would
        // be the lit bottom-left corner.
        Assert.Equal(0f, stairs.GetPixel(0, 4).R);
        Assert.Equal(1f, stairs.GetPixel(1, 0).G);
    }

    [Fact]
    public void BadAndIncompleteLevelsAreSkippedWithALogLineAndTheRestLoadInOrder()
    {
        var good = LevelLibrary.DefaultFolder;
        void Copy(string from, string to) => File.Copy(Path.Combine(good, from), Path.Combine(_scratch, to));
        // The files for b are written before those for a, so the expected order cannot come from
        // the order of creation.
        Copy("level_002.png", "b_good.png");
        Copy("level_002.json", "b_good.json");
        Copy("level_001.png", "a_good.png");
        // The settings carry a comment and a trailing comma, which strict JSON forbids, and name
        // just two values. The other two checked below, rotation speed 1 and shield −1, must
        // therefore come from defaults.
        File.WriteAllText(Path.Combine(_scratch, "a_good.json"), """{ "Type": "SQUARE", "TwistFactor": 0.25, /* authored */ }""");
        File.WriteAllBytes(Path.Combine(_scratch, "c_bad_png.png"), [0x89, 0x50, 0x4E, 0x47, 1, 2, 3, 4, 5]);
        Copy("level_001.json", "c_bad_png.json");
        Copy("level_001.png", "d_no_settings.png");
        Copy("level_001.png", "e_bad_json.png");
        File.WriteAllText(Path.Combine(_scratch, "e_bad_json.json"), "{ \"Type\": \"TRIANGLE\" }");
        Copy("level_001.json", "f_no_picture.json");

        var levels = LevelLibrary.Load(_scratch, _log);

        Assert.Equal(["a_good", "b_good"], levels.Select(l => l.Name));
        Assert.Equal(TowerType.SQUARE, levels[0].Settings.Type);
        Assert.Equal(0.25f, levels[0].Settings.TwistFactor);
        Assert.Equal(1f, levels[0].Settings.TowerRotationSpeed);
        Assert.Equal(-1, levels[0].Settings.ShieldPattern);
        foreach (var name in new[] { "c_bad_png", "d_no_settings", "e_bad_json", "f_no_picture" })
            Assert.Single(_log.Lines, line => line.Contains($"Level '{name}' skipped", StringComparison.Ordinal));
        // Four bad levels and four lines in total: no level is reported twice, and the good ones
        // log nothing.
        Assert.Equal(4, _log.Lines.Count);
    }

    [Fact]
    public void APictureCutShortIsSkippedWithAReadableLine()
    {
        // The first 70 bytes of a valid picture stand for a file cut off while being written. The
        // whole picture must be longer than that, or the range itself would throw.
        File.WriteAllBytes(Path.Combine(_scratch, "cut.png"), Picture(20, 13)[..70]);
        File.WriteAllText(Path.Combine(_scratch, "cut.json"), "{}");
        File.WriteAllBytes(Path.Combine(_scratch, "good.png"), Picture(20, 13));
        File.WriteAllText(Path.Combine(_scratch, "good.json"), "{}");

        var levels = LevelLibrary.Load(_scratch, _log);

        Assert.Equal("good", Assert.Single(levels).Name);
        var line = Assert.Single(_log.Lines);
        Assert.StartsWith("Level 'cut' skipped: ", line);
        Assert.Contains("damaged or ends early", line);
        // The line must be readable text, so no raw bytes of the broken file may end up in it as
        // control characters.
        Assert.DoesNotContain(line, char.IsControl);
    }

    [Fact]
    public void AMissingOrEmptyFolderGivesTheBuiltInLevel()
    {
        var missing = LevelLibrary.Load(Path.Combine(_scratch, "nowhere"), _log);
        // The constructor has created the scratch folder and nothing was put into it, so this is
        // the empty case. Each of the two loads logs one line.
        var empty = LevelLibrary.Load(_scratch, _log);

        Assert.Equal(LevelLibrary.FallbackName, Assert.Single(missing).Name);
        Assert.Equal(LevelLibrary.FallbackName, Assert.Single(empty).Name);
        Assert.Equal(2, _log.Lines.Count);
        var (groups, unsupported, _) = Play(missing[0]);
        Assert.True(groups >= 2);
        Assert.Equal(0, unsupported);
    }

    /// <summary>A picture of <paramref name="width"/> x <paramref name="height"/> in two colours.</summary>
    private static byte[] Picture(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        // Each pixel takes four bytes. Every third one is (240, 120, 60) and the others are (40,
        // 120, 200), all opaque, so the picture holds two clearly different colours.
        for (var i = 0; i < width * height; i++)
        {
            rgba[i * 4] = (byte)(i % 3 == 0 ? 240 : 40);
            rgba[i * 4 + 1] = 120;
            rgba[i * 4 + 2] = (byte)(i % 3 == 0 ? 60 : 200);
            rgba[i * 4 + 3] = 255;
        }
        using var png = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    /// <summary>
    /// Each case breaks one rule. The settings cases use a 20 x 13 picture, which the good level
    /// proves acceptable, so the reason must come from the settings. The last case has the largest
    /// size allowed but 128 × 130 = 16,640 pixels, which leads to too many bubbles. Numbers such as
    /// 1e30 and 3e38 still fit a float, so they have to be caught by a range check and not by
    /// parsing.
    /// </summary>
    [Theory]
    [InlineData("fewer than 13 rows", 20, 12, "{}", "needs at least 13 rows")]
    [InlineData("a huge picture", 300, 300, "{}", "larger than 128x130")]
    [InlineData("a huge twist", 20, 13, """{ "TwistFactor": 1e30 }""", "TwistFactor")]
    [InlineData("a huge thickness", 20, 13, """{ "ThicknessWave": 3e38 }""", "ThicknessWave")]
    [InlineData("no thickness", 20, 13, """{ "ThicknessFactor": 0 }""", "ThicknessFactor")]
    [InlineData("a huge speed", 20, 13, """{ "TowerRotationSpeed": 1e30 }""", "TowerRotationSpeed")]
    [InlineData("a tower type by an unknown number", 20, 13, """{ "Type": 7 }""", "not a tower type")]
    [InlineData("a negative twist step", 20, 13, """{ "Type": "SQUARE", "TwistStep": -3 }""", "TwistStep")]
    [InlineData("too many bubbles", 128, 130, "{}", "more than 6000")]
    public void ALevelThatCannotMakeATowerIsSkippedWithALineNamingIt(string what, int width, int height, string json, string reason)
    {
        File.WriteAllBytes(Path.Combine(_scratch, "bad.png"), Picture(width, height));
        File.WriteAllText(Path.Combine(_scratch, "bad.json"), json);
        File.WriteAllBytes(Path.Combine(_scratch, "good.png"), Picture(20, 13));
        File.WriteAllText(Path.Combine(_scratch, "good.json"), "{}");

        var levels = LevelLibrary.Load(_scratch, _log);

        Assert.Equal("good", Assert.Single(levels).Name);
        var line = Assert.Single(_log.Lines);
        // The line must both name the level and contain the expected reason, so a level skipped
        // for some other cause fails the case. The description is used only in the failure
        // message.
        Assert.True(line.StartsWith("Level 'bad' skipped: ", StringComparison.Ordinal) && line.Contains(reason, StringComparison.Ordinal), $"{what}: {line}");
    }
}
