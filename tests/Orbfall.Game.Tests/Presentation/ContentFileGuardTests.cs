using Orbfall.Engine.Runtime;
using Orbfall.Game.Bonus;
using Orbfall.Game.Build;
using Orbfall.Game.Results;
using Orbfall.Game.Scenes;

namespace Orbfall.Game.Tests.Presentation;

/// <summary>
/// The content files read last (rewards, shield pictures, totem blueprint and colour map) have
/// the guard the levels and translations have: a pipe in their place does not hang the start, a
/// device does not fill the memory, an oversized file is not read; each falls back with a line.
/// </summary>
public sealed class ContentFileGuardTests
{
    /// <summary>Reads one content file the way the game does; returns whether the game fell back from it.</summary>
    private static bool ReadFellBack(string kind, string path, Logger log) => kind switch
    {
        "rewards" => RewardLibrary.Load(path, log) is [{ } only] && only.Name == RewardLibrary.Fallback().Name,
        "shields" => ShieldPatternLibrary.Load(Path.GetDirectoryName(path)!, log).Count == 0,
        "blueprint" => TotemBlueprint.Load(path, 3, log).BuildingOrder == "0,1,2",
        "colours" => BuildScene.LoadTotemColors(path, log) == null,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [InlineData("rewards", "fifo")]
    [InlineData("rewards", "device")]
    [InlineData("rewards", "huge")]
    [InlineData("shields", "fifo")]
    [InlineData("shields", "device")]
    [InlineData("shields", "huge")]
    [InlineData("blueprint", "fifo")]
    [InlineData("blueprint", "device")]
    [InlineData("blueprint", "huge")]
    [InlineData("colours", "fifo")]
    [InlineData("colours", "device")]
    [InlineData("colours", "huge")]
    public async Task AFileThatIsNotAReasonableRegularFileIsRefusedWithALine(string kind, string what)
    {
        var dir = Path.Combine(Path.GetTempPath(), "orbfall-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, kind == "rewards" ? "rewards.json" : kind == "blueprint" ? "blueprint.txt" : "picture.png");
            switch (what)
            {
                case "fifo":
                    // A pipe nobody writes to: opening it would wait for ever.
                    System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
                    break;
                case "device":
                    File.CreateSymbolicLink(path, "/dev/zero");
                    break;
                case "huge":
                    using (var f = File.Create(path)) f.SetLength(64L * 1024 * 1024);
                    break;
            }
            using var log = new Logger();
            var fellBack = await Task.Run(() => ReadFellBack(kind, path, log)).WaitAsync(TimeSpan.FromSeconds(20));
            Assert.True(fellBack, "the game did not fall back");
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning
                && (e.Message.Contains("cannot be read", StringComparison.Ordinal) || e.Message.Contains("cannot read", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
