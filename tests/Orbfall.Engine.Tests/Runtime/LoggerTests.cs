/*
 * Checks that a Logger keeps each line in memory and writes those logged after AttachFile to the
 * file, with a time stamp and level.
 */
using System.Text.RegularExpressions;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Tests.Runtime;

public class LoggerTests
{
    [Fact]
    public void LinesStayInMemoryAndAnAttachedFileGetsThemStamped()
    {
        var dir = Directory.CreateTempSubdirectory("orbfall-log-");
        try
        {
            var path = Path.Combine(dir.FullName, "game.log");
            // Declared inside the try, so the log is disposed before the finally block deletes its
            // directory.
            using var log = new Logger();
            log.Info("before the file");
            log.AttachFile(path);
            log.Warning("low on balls");
            log.Error("save failed");

            Assert.Equal(new[] { "before the file", "low on balls", "save failed" }, log.Lines);
            // The log is still open here, so lines must reach the file without waiting for
            // Dispose.
            var written = File.ReadAllLines(path);
            Assert.Equal(2, written.Length);
            Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[WARN\] low on balls$"), written[0]);
            Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[ERROR\] save failed$"), written[1]);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
