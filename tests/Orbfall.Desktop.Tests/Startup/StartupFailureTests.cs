using Orbfall.Desktop.Startup;
using Orbfall.Harness;

namespace Orbfall.Desktop.Tests.Startup;

/// <summary>A game that cannot open its window says why and ends with a code, instead of crashing inside the window library.</summary>
public class StartupFailureTests
{
    public static TheoryData<string, string?, string?, string> NoWindowCases => new()
    {
        // name, DISPLAY, MESA_GL_VERSION_OVERRIDE, what the first line says
        { "no display set", null, null, "DISPLAY is not set" },
        { "a display nobody serves", ":219", null, "The display :219 cannot be opened" },
        { "a driver below 3.3", "", "3.0", "older than 3.3: it offers OpenGL 3.0" },
    };

    [SkippableTheory]
    [MemberData(nameof(NoWindowCases))]
    public void WithoutAUsableDisplayTheGameSaysWhatItNeedsAndExits(string name, string? display, string? glVersion, string reason)
    {
        // The old-driver case asks a real X server; an empty DISPLAY here means the tests' own, whose
        // OpenGL is Mesa's (as under CI): Mesa offers only the version MESA_GL_VERSION_OVERRIDE names.
        if (display == "")
        {
            Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), WindowRun.SkipReason() ?? "no display");
            display = Environment.GetEnvironmentVariable("DISPLAY");
        }
        var run = GameProcess.Run(new Dictionary<string, string?>
        {
            ["DISPLAY"] = display,
            ["WAYLAND_DISPLAY"] = null,
            ["MESA_GL_VERSION_OVERRIDE"] = glVersion,
        }, "--frames", "5");

        Assert.True(run.ExitCode == ExitCodes.NoDisplay, $"{name}: exit {run.ExitCode}\n{run.Stdout}{run.Stderr}");
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains(reason, lines[0]);
        Assert.Equal(DisplayCheck.Requirement, lines[1]);
        // Nothing of the window library's own: it was never started.
        Assert.DoesNotContain("GLFW", run.Stdout + run.Stderr);
    }

    [Fact]
    public void HeadlessNeedsNoDisplay()
    {
        var run = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--headless", "--frames", "30");
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
    }
}
