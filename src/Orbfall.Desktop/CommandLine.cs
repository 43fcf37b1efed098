using System.Globalization;

namespace Orbfall.Desktop;

/// <summary>The game's command-line flags, parsed and checked before anything starts.</summary>
public sealed class CommandLine
{
    public const string Usage = """
        Usage: orbfall [options]

          --frames N            quit after N frames
          --screenshot FILE     save the last frame as a PNG (needs a window; the folder must exist)
          --screenshot-held     with --frames N: run on past N until the pointer is held (at most
                                60 s more), so the picture shows a press in progress
          --headless            no window: fixed frames of 1/60 s, as fast as possible
          --data-dir DIR        where settings, logs and progress live
          --seed N              seed of the game's random draws (a fresh one is logged otherwise)
          --scene NAME          start in this scene instead of the boot scene
          --remote-config SRC   remote configuration from a JSON file or an http(s) address
          --level N             level index to play (saved like progress)
          --lang CODE           language override: EN, FR, DE, ES, IT or JA
          --autoplay            the game plays itself through the pointer, as a person would
          --width N, --height N window size in pixels (default 720 x 1280)
          --help                this text

        Keys: F11 toggles fullscreen, F12 saves a screenshot into the data directory.
        """;

    private static readonly HashSet<string> ValueFlags = ["frames", "screenshot", "data-dir", "seed", "scene", "remote-config", "level", "lang", "width", "height"];
    private static readonly HashSet<string> SwitchFlags = ["headless", "autoplay", "help", "screenshot-held"];

    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Headless { get; private set; }
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    public string? Scene { get; private set; }
    public bool Help { get; private set; }

    /// <summary>The run goes on past <see cref="Frames"/> until the pointer is held, then ends there (see the usage text).</summary>
    public bool ScreenshotHeld { get; private set; }
    public int Width { get; private set; } = 720;
    public int Height { get; private set; } = 1280;

    /// <summary>Every flag given, by name without dashes ("true" for switches); the game reads its own from here.</summary>
    public Dictionary<string, string> Options { get; } = new(StringComparer.Ordinal);

    /// <summary>Parses <paramref name="args"/>; on a bad flag returns null and sets <paramref name="error"/>.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var cl = new CommandLine();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                error = $"Unexpected argument '{arg}'.";
                return null;
            }
            var name = arg[2..];
            string? value = null;
            var eq = name.IndexOf('=');
            if (eq >= 0)
            {
                value = name[(eq + 1)..];
                name = name[..eq];
            }
            if (SwitchFlags.Contains(name))
            {
                if (value != null)
                {
                    error = $"--{name} takes no value.";
                    return null;
                }
                cl.Options[name] = "true";
                continue;
            }
            if (!ValueFlags.Contains(name))
            {
                error = $"Unknown option '--{name}'.";
                return null;
            }
            if (value == null)
            {
                if (i + 1 >= args.Length)
                {
                    error = $"--{name} needs a value.";
                    return null;
                }
                value = args[++i];
            }
            cl.Options[name] = value;
        }
        return cl.Apply(out error) ? cl : null;
    }

    private bool Apply(out string? error)
    {
        error = null;
        Help = Options.ContainsKey("help");
        Headless = Options.ContainsKey("headless");
        ScreenshotHeld = Options.ContainsKey("screenshot-held");
        if (Options.TryGetValue("frames", out var f))
        {
            if (!TryPositive(f, out var n)) { error = $"--frames needs a positive whole number, not '{f}'."; return false; }
            Frames = n;
        }
        if (Options.TryGetValue("seed", out var s))
        {
            if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) { error = $"--seed needs a whole number, not '{s}'."; return false; }
            Seed = seed;
        }
        if (Options.TryGetValue("width", out var w))
        {
            if (!TryPositive(w, out var n) || n < 64 || n > 8192) { error = $"--width needs a size from 64 to 8192, not '{w}'."; return false; }
            Width = n;
        }
        if (Options.TryGetValue("height", out var h))
        {
            if (!TryPositive(h, out var n) || n < 64 || n > 8192) { error = $"--height needs a size from 64 to 8192, not '{h}'."; return false; }
            Height = n;
        }
        if (Options.TryGetValue("level", out var l) && (!int.TryParse(l, NumberStyles.Integer, CultureInfo.InvariantCulture, out var li) || li < 0))
        {
            error = $"--level needs a level index of 0 or more, not '{l}'.";
            return false;
        }
        DataDir = Options.GetValueOrDefault("data-dir");
        Scene = Options.GetValueOrDefault("scene");
        if (Options.TryGetValue("screenshot", out var shot))
        {
            if (Headless) { error = "--screenshot needs a window; it cannot be used with --headless."; return false; }
            var full = Path.GetFullPath(shot);
            var folder = Path.GetDirectoryName(full);
            if (folder == null || !Directory.Exists(folder)) { error = $"--screenshot: the folder '{folder}' does not exist."; return false; }
            if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = $"--screenshot: '{shot}' must be a .png file."; return false; }
            Screenshot = full;
        }
        return true;
    }

    private static bool TryPositive(string s, out int n) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out n) && n > 0;
}
