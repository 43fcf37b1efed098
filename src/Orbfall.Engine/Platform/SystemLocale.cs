namespace Orbfall.Engine.Platform;

/// <summary>
/// Reads the system language: on Windows and macOS the language the user picked for the system's
/// own texts (<see cref="NativeUiLocale"/>), on Linux, and where that gives nothing, the POSIX
/// locale settings (LC_ALL, then LC_MESSAGES, then LANG).
/// </summary>
public static class SystemLocale
{
    /// <summary>The language of this machine's user, as the game starts.</summary>
    public static SystemLanguage Detect() => Detect(PlatformFolders.CurrentOs, Environment.GetEnvironmentVariable, NativeUiLocale.Read);

    /// <summary>
    /// The language on <paramref name="os"/>: the system's own setting first where it has one
    /// (<paramref name="readNative"/>, giving a locale such as "fr-FR" or null), then the locale
    /// variables.
    /// </summary>
    public static SystemLanguage Detect(OsFamily os, Func<string, string?> getVariable, Func<string?> readNative)
    {
        if (os != OsFamily.Linux && readNative() is { } native && !string.IsNullOrWhiteSpace(native))
        {
            var language = Parse(native);
            if (language != SystemLanguage.Unknown) return language;
        }
        return FromEnvironment(getVariable);
    }

    /// <summary>
    /// Keys are bare language codes, without region or encoding. Several codes may share one
    /// language: "iw" and "he" both give Hebrew, "nb" and "nn" both Norwegian.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian,
        ["no"] = SystemLanguage.Norwegian, ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian, ["sh"] = SystemLanguage.SerboCroatian, ["hr"] = SystemLanguage.SerboCroatian,
        ["sr"] = SystemLanguage.SerboCroatian, ["bs"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>The language of the first set locale variable; "C" and "POSIX" count as English, nothing set as unknown.</summary>
    public static SystemLanguage FromEnvironment(Func<string, string?>? getVariable = null)
    {
        // A caller can pass its own lookup, so the result need not depend on the process
        // environment.
        getVariable ??= Environment.GetEnvironmentVariable;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = getVariable(name);
            // Blank counts as unset and falls through to the next name. The first non-blank value
            // decides, even when Parse returns Unknown for it.
            if (!string.IsNullOrWhiteSpace(value)) return Parse(value);
        }
        return SystemLanguage.Unknown;
    }

    /// <summary>Maps a locale such as "fr_FR.UTF-8", "zh_TW" or "pt-BR" to a language.</summary>
    public static SystemLanguage Parse(string locale)
    {
        var s = locale.Trim();
        // Encoding and modifier go first, so "C.UTF-8" becomes "C" in time for the exact,
        // case-sensitive check below.
        var cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        if (s is "C" or "POSIX") return SystemLanguage.English;
        var parts = s.Split('_', '-');
        var lang = parts[0].ToLowerInvariant();
        if (lang == "zh")
        {
            // Only the second part is examined: "zh_TW" gives TW and "zh-Hant-TW" gives HANT, both
            // Traditional, while plain "zh" falls to the general Chinese.
            var region = parts.Length > 1 ? parts[1].ToUpperInvariant() : "";
            return region switch
            {
                "TW" or "HK" or "MO" or "HANT" => SystemLanguage.ChineseTraditional,
                "CN" or "SG" or "HANS" => SystemLanguage.ChineseSimplified,
                _ => SystemLanguage.Chinese,
            };
        }
        return ByCode.TryGetValue(lang, out var l) ? l : SystemLanguage.Unknown;
    }
}
