using Orbfall.Desktop;

namespace Orbfall.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void FlagsAreReadWithTheirValues()
    {
        var cl = CommandLine.Parse(["--frames", "600", "--headless", "--seed=7", "--level", "12", "--lang", "FR", "--ads", "nofill", "--fixed-frames", "--target-fps", "0"], out var error);
        Assert.Null(error);
        Assert.NotNull(cl);
        Assert.Equal(600, cl!.Frames);
        Assert.True(cl.Headless);
        Assert.True(cl.FixedFrames);
        Assert.Equal(7, cl.Seed);
        Assert.Equal("12", cl.Options["level"]);
        Assert.Equal("FR", cl.Options["lang"]);
        Assert.Equal("nofill", cl.Options["ads"]);
        Assert.Equal(0, cl.TargetFps);
        Assert.Null(CommandLine.Parse([], out _)!.TargetFps);
    }

    [Fact]
    public void ThePlayerModelRidesBesideAutoplay()
    {
        var cl = CommandLine.Parse(["--autoplay", "--player", "casual"], out var error);
        Assert.Null(error);
        Assert.Equal("casual", cl!.Options["player"]);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seed")]
    [InlineData("stray")]
    [InlineData("--headless=yes")]
    [InlineData("--level", "-1")]
    [InlineData("--screenshot", "/no/such/folder/shot.png")]
    [InlineData("--screenshot", "")] // was a stack trace and exit 134
    [InlineData("--screenshot", "   ")]
    [InlineData("--screenshot", "/proc/x.png")] // a folder that takes no file: refused before the run, not after it
    [InlineData("--headless", "--screenshot", "/tmp/shot.png")]
    [InlineData("--ads", "scripted")] // the tests' own mode is not a player's choice
    [InlineData("--ads", "always")]
    [InlineData("--lang", "XX")] // not one of the six languages: refused like any bad value, not played in English
    [InlineData("--lang", "")]
    [InlineData("--autoplay", "--player", "robot")]
    [InlineData("--player", "novice")] // a model without the bot to play it
    [InlineData("--target-fps", "-1")]
    [InlineData("--target-fps", "fast")]
    public void BadFlagsAreRefusedWithAReason(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void UnknownFlagsExitWithCode2AndTheUsage()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            Assert.Equal(2, Program.Main(["--bogus"]));
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Contains("Unknown option '--bogus'", err.ToString());
        Assert.Contains("Usage: orbfall", err.ToString());
    }
}
