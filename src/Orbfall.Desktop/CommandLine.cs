using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;
using Orbfall.Engine.Platform;
using Orbfall.Game.Bot;
using Orbfall.Game.Presentation;

namespace Orbfall.Desktop;

/// <summary>
/// The game's command-line flags, parsed and checked before anything starts. Every flag is one
/// row of <see cref="Flags"/>: its name, its value's name (none for a switch), its line in the
/// usage text and the check of its value. The parsing itself is System.CommandLine's.
/// </summary>
public sealed class CommandLine
{
    /// <summary>One flag: name without dashes, value name (null for a switch), usage line, and a check giving an error or null.</summary>
    private sealed record Flag(string Name, string? Value, string Text, Func<string, string?>? Check = null);

    private static readonly Flag[] Flags =
    [
        new("frames", "N", "quit after N frames",
            v => TryPositive(v, out _) ? null : $"--frames needs a positive whole number, not '{v}'."),
        new("screenshot", "FILE", "save the last frame as a PNG (needs a window; the folder must exist)", CheckScreenshot),
        new("screenshot-held", null, "with --frames N: run on past N until the pointer is held (at most\n60 s more), so the picture shows a press in progress"),
        new("headless", null, "no window: fixed frames of 1/60 s, as fast as possible"),
        new("fixed-frames", null, "in the window too, every frame counts 1/60 s however long it took,\nso a run plays the same on a slow or busy machine"),
        new("data-dir", "DIR", "where settings, logs and progress live"),
        new("seed", "N", "seed of the game's random draws (a fresh one is logged otherwise)",
            v => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out _) ? null : $"--seed needs a whole number, not '{v}'."),
        new("scene", "NAME", "start in this scene instead of the boot scene"),
        new("remote-config", "SRC", "remote configuration from a JSON file or an http(s) address"),
        new("level", "N", "level index to play (saved like progress)",
            v => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0 ? null : $"--level needs a level index of 0 or more, not '{v}'."),
        new("lang", "CODE", "language override: EN, FR, DE, ES, IT or JA",
            v => LocalizationManager.SupportedLanguages.Any(l => string.Equals(l, v.Trim(), StringComparison.OrdinalIgnoreCase))
                ? null : $"--lang needs one of EN, FR, DE, ES, IT or JA, not '{v}'."),
        new("dev", null, "development shortcuts on the keyboard (see the README); off for players"),
        new(PlayerBot.OptionName, null, "the game plays itself through the pointer, as a person would"),
        new(PlayerModel.OptionName, "MODEL", "with --autoplay: how the bot plays: novice, casual, expert or\nperfect (default)",
            v => PlayerModel.Find(v) != null ? null : $"--player needs novice, casual, expert or perfect, not '{v}'."),
        new(SimulatedAdNetwork.OptionName, "MODE", "the simulated ad network: fill (default), nofill or flaky",
            v => v is "fill" or "nofill" or "flaky" ? null : $"--ads needs fill, nofill or flaky, not '{v}'."),
        new("width", "N", "window width in pixels (default: as last time, else the largest 9:16\nwindow that fits the screen, at most 720 x 1280)", v => CheckSize("width", v)),
        new("height", "N", "window height in pixels (default: with the width)", v => CheckSize("height", v)),
        new("verbose", null, "every log line on the console too (by default it shows warnings and errors;\nthe log file has everything)"),
        new("version", null, "print the version and exit"),
        new("target-fps", "N", "frames per second the window aims for (default 60; 0 runs\nuncapped, with no waits in the frame)",
            v => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n is >= 0 and <= 1000 ? null : $"--target-fps needs a rate from 0 to 1000, not '{v}'."),
        new("replay", "FILE", "play a recorded level (headless or in the window), print its outcome,\nscore, balls left and throws; exit 0 when they are the recorded ones"),
        new("replay-any-version", null, "with --replay: play a replay of another build too (its level must\nstill be the same); for tracking down when an outcome moved"),
        new("replay-speed", "N", "with --replay in the window: 1 (default) or 2 times normal speed",
            v => v is "1" or "2" ? null : $"--replay-speed needs 1 or 2, not '{v}'."),
        new("bug-report", "DIR", "write a bug report zip (the last replay, the log, the game's settings)\ninto DIR and exit"),
        new("help", null, "this text"),
    ];

    /// <summary>The usage text printed by --help and after a bad flag.</summary>
    public static string Usage { get; } = MakeUsage();

    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Headless { get; private set; }
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    public string? Scene { get; private set; }
    public bool Help { get; private set; }

    /// <summary>The replay file to play instead of the game ("--replay FILE"), as a full path.</summary>
    public string? Replay { get; private set; }

    /// <summary>"--replay-any-version": a replay of another build plays too.</summary>
    public bool ReplayAnyVersion { get; private set; }

    /// <summary>Frames of the replay per window frame ("--replay-speed", 1 or 2).</summary>
    public int ReplaySpeed { get; private set; } = 1;

    /// <summary>The folder a bug report is written into ("--bug-report DIR"), as a full path.</summary>
    public string? BugReport { get; private set; }

    /// <summary>Every log line is echoed to the console, not only warnings and errors.</summary>
    public bool Verbose { get; private set; }

    /// <summary>Print the version and exit.</summary>
    public bool Version { get; private set; }

    /// <summary>The run goes on past <see cref="Frames"/> until the pointer is held, then ends there (see the usage text).</summary>
    public bool ScreenshotHeld { get; private set; }

    /// <summary>Window frames advance the game by 1/60 s each instead of by the time they took.</summary>
    public bool FixedFrames { get; private set; }
    /// <summary>The window's frame-rate cap from --target-fps (0: uncapped); null leaves it to the game (60).</summary>
    public int? TargetFps { get; private set; }

    public int Width { get; private set; } = 720;
    public int Height { get; private set; } = 1280;

    /// <summary>Every flag given, by name without dashes ("true" for switches); the game reads its own from here.</summary>
    public Dictionary<string, string> Options { get; } = new(StringComparer.Ordinal);

    /// <summary>True when the switch <paramref name="name"/> was given.</summary>
    public bool Has(string name) => Options.ContainsKey(name);

    /// <summary>Parses <paramref name="args"/>; on a bad flag returns null and sets <paramref name="error"/>.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var root = new RootCommand("Orbfall");
        // Our own --help and usage text; no version flag, no directives, no @response files.
        root.Options.Clear();
        root.Directives.Clear();
        var options = new Option[Flags.Length];
        for (var i = 0; i < Flags.Length; i++)
        {
            var flag = Flags[i];
            Option option = flag.Value == null
                ? new Option<bool>("--" + flag.Name) { Arity = ArgumentArity.Zero }
                : new Option<string>("--" + flag.Name) { HelpName = flag.Value, Arity = ArgumentArity.ExactlyOne };
            option.Description = flag.Text;
            if (flag.Check is { } check)
                option.Validators.Add(r =>
                {
                    if (r.Tokens.Count == 1 && check(r.Tokens[0].Value) is { } message) r.AddError(message);
                });
            options[i] = option;
            root.Options.Add(option);
        }
        root.Validators.Add(r =>
        {
            if (r.GetResult(options[Index("screenshot")]) is { Implicit: false } && r.GetResult(options[Index("headless")]) is { Implicit: false })
                r.AddError("--screenshot needs a window; it cannot be used with --headless.");
            if (r.GetResult(options[Index(PlayerModel.OptionName)]) is { Implicit: false } && r.GetResult(options[Index(PlayerBot.OptionName)]) is not { Implicit: false })
                r.AddError("--player chooses how the --autoplay bot plays; give --autoplay too.");
        });

        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // A flag's own error (a missing or bad value) says more than the stray token it leaves.
        if (result.Errors.FirstOrDefault(e => e.SymbolResult is OptionResult) is { } flagError)
        {
            error = flagError.Message;
            return null;
        }
        if (result.UnmatchedTokens.Count > 0)
        {
            var token = result.UnmatchedTokens[0];
            error = token.StartsWith("--", StringComparison.Ordinal) && token.Length > 2
                ? $"Unknown option '{token.Split('=', 2)[0]}'."
                : $"Unexpected argument '{token}'.";
            return null;
        }
        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            return null;
        }

        var cl = new CommandLine();
        for (var i = 0; i < Flags.Length; i++)
        {
            if (result.GetResult(options[i]) is not { Implicit: false } given) continue;
            cl.Options[Flags[i].Name] = Flags[i].Value == null ? "true" : given.Tokens[0].Value;
        }
        cl.Apply();
        error = null;
        return cl;
    }

    /// <summary>The typed values the host uses, from <see cref="Options"/> once every check has passed.</summary>
    private void Apply()
    {
        Help = Has("help");
        Verbose = Has("verbose");
        Version = Has("version");
        Headless = Has("headless");
        ScreenshotHeld = Has("screenshot-held");
        FixedFrames = Has("fixed-frames");
        if (Options.TryGetValue("frames", out var f)) Frames = int.Parse(f, CultureInfo.InvariantCulture);
        if (Options.TryGetValue("seed", out var s)) Seed = int.Parse(s, CultureInfo.InvariantCulture);
        if (Options.TryGetValue("width", out var w)) Width = int.Parse(w, CultureInfo.InvariantCulture);
        if (Options.TryGetValue("height", out var h)) Height = int.Parse(h, CultureInfo.InvariantCulture);
        if (Options.TryGetValue("target-fps", out var fps)) TargetFps = int.Parse(fps, CultureInfo.InvariantCulture);
        DataDir = Options.GetValueOrDefault("data-dir");
        Scene = Options.GetValueOrDefault("scene");
        if (Options.TryGetValue("screenshot", out var shot)) Screenshot = Path.GetFullPath(shot);
        if (Options.TryGetValue("replay", out var replay)) Replay = Path.GetFullPath(replay);
        ReplayAnyVersion = Has("replay-any-version");
        if (Options.TryGetValue("replay-speed", out var speed)) ReplaySpeed = int.Parse(speed, CultureInfo.InvariantCulture);
        if (Options.TryGetValue("bug-report", out var report)) BugReport = Path.GetFullPath(report);
    }

    private static int Index(string name) => Array.FindIndex(Flags, f => f.Name == name);

    private static string? CheckScreenshot(string shot)
    {
        if (string.IsNullOrWhiteSpace(shot)) return "--screenshot needs a file name, not an empty one.";
        string full;
        try
        {
            full = Path.GetFullPath(shot);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot: '{shot}' is not a usable path ({ex.Message}).";
        }
        var folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder)) return $"--screenshot: the folder '{folder}' does not exist.";
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"--screenshot: '{shot}' must be a .png file.";
        if (Directory.Exists(full)) return $"--screenshot: '{shot}' is a folder.";
        // Checked before the run, not after it: a folder the picture cannot be written into.
        if (CannotWriteInto(folder) is { } why) return $"--screenshot: cannot write into '{folder}' ({why}).";
        return null;
    }

    /// <summary>Why no file can be made in <paramref name="folder"/>, or null when one can (tried with a scratch file, removed at once).</summary>
    private static string? CannotWriteInto(string folder)
    {
        var probe = Path.Combine(folder, ".orbfall-write-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return ex.Message;
        }
    }

    private static string? CheckSize(string name, string v) =>
        TryPositive(v, out var n) && n >= 64 && n <= 8192 ? null : $"--{name} needs a size from 64 to 8192, not '{v}'.";

    private static bool TryPositive(string s, out int n) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out n) && n > 0;

    private static string MakeUsage()
    {
        const int column = 22;
        var text = new StringBuilder("Usage: orbfall [options]\n\n");
        foreach (var flag in Flags)
        {
            var left = "--" + flag.Name + (flag.Value == null ? "" : " " + flag.Value);
            var lines = flag.Text.Split('\n');
            text.Append("  ").Append(left.PadRight(column - 1)).Append(' ').Append(lines[0]).Append('\n');
            foreach (var more in lines.Skip(1)) text.Append(' ', column + 2).Append(more).Append('\n');
        }
        text.Append("\nKeys: F11 toggles fullscreen, F12 saves a screenshot into the data directory.");
        return text.ToString();
    }
}
