using System.Text.Json;
using System.Text.RegularExpressions;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Storage;

namespace Orbfall.Game.Presentation;

/// <summary>
/// The application-wide translation table: parses the authored JSON once, picks the language
/// from the device's system language (or from the development override), answers lookups with a
/// fall-back to the default language and fills one value into a text with a placeholder in braces.
/// </summary>
public sealed class LocalizationManager : Component
{
    /// <summary>The table's file under the game's content folder.</summary>
    public const string TableFileName = "translations.json";

    /// <summary>A larger table is not ours and is not read.</summary>
    public const int MaxTableBytes = 4 * 1024 * 1024;

    private static readonly Regex Placeholder = new(@"\{([^)]*)\}", RegexOptions.CultureInvariant);

    /// <summary>Raised when <see cref="OverrideLocale"/> changes.</summary>
    public GameEvent OnLanguageUpdate { get; } = new();

    /// <summary>The translation table as JSON text: an object of text ids, each an object of language codes and texts.</summary>
    internal string jsonString = "";

    /// <summary>Settings-store key (string) of the language the player chose in the settings; absent until one is chosen.</summary>
    public const string LanguageKey = "Language";

    /// <summary>The language codes the game has texts for, in the order the override steps through them.</summary>
    public static readonly IReadOnlyList<string> SupportedLanguages = ["EN", "FR", "DE", "ES", "IT", "JA"];

    /// <summary>The languages the override steps through, in this order.</summary>
    public List<string> AvailableLanguages = [.. SupportedLanguages];

    /// <summary>The device's language code, set by <see cref="Init"/>.</summary>
    internal string langCode = "EN";

    /// <summary>Used when a text is missing in the current language.</summary>
    internal string defaultLang = "EN";

    private int _overrideLocale = -1;
#pragma warning disable IDE1006 // the authored names the scenes and the game's data use
    private Dictionary<string, Dictionary<string, string>>? library;
#pragma warning restore IDE1006
    private bool _inited;
    private int _overrideLogged = -1;
    private readonly HashSet<string> _missingLogged = new(StringComparer.Ordinal);

    /// <summary>The single instance, or null when none lives.</summary>
    public static LocalizationManager? Instance => SingleInstance<LocalizationManager>();

    /// <summary>True once the table has been parsed and the device language read.</summary>
    public bool IsInitialized => _inited;

    /// <summary>
    /// Index into <see cref="AvailableLanguages"/>, or -1 for the device's language. Setting it
    /// follows the stepping rule (a step of +1 from -1 reaches index 1, a negative value wraps to
    /// the last language) and raises <see cref="OnLanguageUpdate"/>.
    /// </summary>
    public int OverrideLocale
    {
        get => _overrideLocale;
        set
        {
            if (value == _overrideLocale) return;
            var n = AvailableLanguages.Count;
            int index;
            if (value < 0) index = n - 1;
            else if (value == 0 && _overrideLocale == -1) index = 1;
            else index = n == 0 ? 0 : Math.Clamp(value % n, 0, n);
            _overrideLocale = index;
            OnLanguageUpdate.Invoke();
        }
    }

    /// <summary>The language code in use: the override's when one is set (with a warning line the first time), else the device's.</summary>
    public string CurrentLang
    {
        get
        {
            Init();
            if (_overrideLocale < 0 || AvailableLanguages.Count == 0) return langCode;
            // Once for each override, not on every lookup: a screen of labels would flood the log.
            if (_overrideLogged != _overrideLocale)
            {
                _overrideLogged = _overrideLocale;
                World.Log.Warning("[LOCALIZATION] USING OVERRIDE LOCALE:" + _overrideLocale);
            }
            return AvailableLanguages[_overrideLocale % AvailableLanguages.Count];
        }
    }

    protected override void Awake() => ClaimSingleInstance<LocalizationManager>();

    protected override void Start() => Init();

    protected override void OnDestroy() => ReleaseSingleInstance<LocalizationManager>();

    /// <summary>Parses the table and reads the device language; runs once. Also applies the "lang" start option.</summary>
    public void Init()
    {
        if (_inited) return;
        _inited = true;
        library = Parse(jsonString);
        langCode = CodeOf(World.App.SystemLanguage);
        if (World.App.IsEditor) langCode = defaultLang;
        ApplyStoredChoice();
        ApplyLanguageOption();
    }

    /// <summary>Each language's name in that language, as the settings offer it.</summary>
    public static string NativeName(string code) => code.ToUpperInvariant() switch
    {
        "EN" => "English",
        "FR" => "Français",
        "DE" => "Deutsch",
        "ES" => "Español",
        "IT" => "Italiano",
        "JA" => "日本語",
        _ => code,
    };

    /// <summary>
    /// The player's choice from the settings: shown at once, and saved, so the next start speaks it
    /// too. Until a choice is made the device's language applies. An unknown code changes nothing.
    /// </summary>
    public void ChooseLanguage(string code)
    {
        Init();
        var index = AvailableLanguages.FindIndex(l => string.Equals(l, code, StringComparison.OrdinalIgnoreCase));
        if (index < 0) return;
        World.Store.SetString(LanguageKey, AvailableLanguages[index]);
        if (index == _overrideLocale) return;
        _overrideLocale = index;
        OnLanguageUpdate.Invoke();
    }

    /// <summary>
    /// The language the texts are read in: <see cref="CurrentLang"/> when the table has it, else the
    /// default language every lookup falls back to (a device in a language we have no texts for).
    /// </summary>
    public string TextLanguage
    {
        get
        {
            var current = CurrentLang;
            return AvailableLanguages.Exists(l => string.Equals(l, current, StringComparison.OrdinalIgnoreCase)) ? current : defaultLang;
        }
    }

    /// <summary>The language after the current one, in the order of <see cref="AvailableLanguages"/> (the settings row steps with it).</summary>
    public string NextLanguage()
    {
        var current = TextLanguage;
        var i = AvailableLanguages.FindIndex(l => string.Equals(l, current, StringComparison.OrdinalIgnoreCase));
        return AvailableLanguages.Count == 0 ? current : AvailableLanguages[(i + 1) % AvailableLanguages.Count];
    }

    /// <summary>A language chosen in the settings at an earlier start; a stored value that is not one of ours is left alone.</summary>
    private void ApplyStoredChoice()
    {
        if (!World.Store.HasKey(LanguageKey)) return;
        var code = World.Store.GetString(LanguageKey);
        var index = AvailableLanguages.FindIndex(l => string.Equals(l, code?.Trim(), StringComparison.OrdinalIgnoreCase));
        if (index < 0)
        {
            World.Log.Warning($"[Localization] stored language '{code}' is not one of ours, keeping {langCode}");
            return;
        }
        _overrideLocale = index;
    }

    /// <summary>
    /// The host's "--lang CODE" flag selects that language as the override directly (not as a
    /// step), so "--lang EN" means English even though a step from -1 to 0 would land on FR.
    /// </summary>
    private void ApplyLanguageOption()
    {
        if (!World.App.Options.TryGetValue("lang", out var code)) return;
        var index = AvailableLanguages.FindIndex(l => string.Equals(l, code.Trim(), StringComparison.OrdinalIgnoreCase));
        if (index < 0)
        {
            World.Log.Warning($"[Localization] unknown language '{code}', keeping {langCode}");
            return;
        }
        _overrideLocale = index;
    }

    /// <summary>
    /// Reads the table into plain texts. An entry that is not an object of texts, or holds text
    /// that cannot be read (such as a lone surrogate escape), is skipped; the skipped entries make
    /// one log line with their count. A table that is not a JSON object gives no table.
    /// </summary>
    private Dictionary<string, Dictionary<string, string>>? Parse(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                World.Log.Warning("[Localization] the table is not a JSON object; no texts are shown");
                return null;
            }
            var table = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
            var skipped = 0;
            string? firstSkipped = null;
            var index = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (TryReadEntry(p, out var id, out var texts)) table[id] = texts;
                else
                {
                    skipped++;
                    firstSkipped ??= id.Length > 0 ? $"'{id}'" : $"number {index + 1}";
                }
                index++;
            }
            if (skipped > 0)
                World.Log.Warning($"[Localization] {skipped} entr{(skipped == 1 ? "y" : "ies")} of the table skipped (not an object of readable texts), the first {firstSkipped}");
            return table;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            World.Log.Warning($"[Localization] the table cannot be read ({ex.Message}); no texts are shown");
            return null;
        }
    }

    private static bool TryReadEntry(JsonProperty p, out string id, out Dictionary<string, string> texts)
    {
        id = "";
        texts = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            id = p.Name;
            if (p.Value.ValueKind != JsonValueKind.Object) return false;
            foreach (var t in p.Value.EnumerateObject())
                if (t.Value.ValueKind == JsonValueKind.String) texts[t.Name] = t.Value.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            return false; // text that is not valid UTF-16
        }
    }

    /// <summary>The text of <paramref name="id"/> in the current language, else the default's, else English; empty when none.</summary>
    public string GetTextForId(string id, bool toUpper)
    {
        var lang = CurrentLang;
        if (library == null || !library.TryGetValue(id, out var entry)) return "";
        var result = TextOf(entry, lang);
        if (result.Length == 0)
        {
            var fallback = TextOf(entry, defaultLang);
            if (fallback.Length == 0) fallback = TextOf(entry, "EN");
            if (fallback.Length == 0 && _missingLogged.Add(id)) World.Log.Warning("[Localization] id not found: " + id);
            result = fallback;
        }
        return toUpper ? result.ToUpperInvariant() : result;
    }

    private static string TextOf(Dictionary<string, string> entry, string lang) => entry.TryGetValue(lang, out var v) ? v : "";

    /// <summary>
    /// Replaces the first braced placeholder of <paramref name="input"/> with <paramref name="value"/>.
    /// The match is greedy: "{0} OF {1}" is one match and becomes just the value.
    /// </summary>
    public static string FormatText(string input, string value, bool toUpper)
    {
        var result = input ?? "";
        var match = Placeholder.Match(result);
        if (match.Success)
        {
            for (var g = 0; g < match.Groups.Count; g++)
                result = result.Replace("{" + match.Groups[g].Value + "}", value, StringComparison.Ordinal);
        }
        return toUpper ? result.ToUpperInvariant() : result;
    }

    /// <summary>The two-letter code of a device language; languages without a code read "EN".</summary>
    public static string CodeOf(SystemLanguage language) => language switch
    {
        SystemLanguage.Afrikaans => "AF",
        SystemLanguage.Arabic => "AR",
        SystemLanguage.Basque => "EU",
        SystemLanguage.Belarusian => "BY",
        SystemLanguage.Bulgarian => "BG",
        SystemLanguage.Catalan => "CA",
        SystemLanguage.Chinese => "ZH",
        SystemLanguage.Czech => "CS",
        SystemLanguage.Danish => "DA",
        SystemLanguage.Dutch => "NL",
        SystemLanguage.English => "EN",
        SystemLanguage.Estonian => "ET",
        SystemLanguage.Faroese => "FO",
        SystemLanguage.Finnish => "FI",
        SystemLanguage.French => "FR",
        SystemLanguage.German => "DE",
        SystemLanguage.Greek => "EL",
        SystemLanguage.Hebrew => "IW",
        SystemLanguage.Hungarian => "HU",
        SystemLanguage.Icelandic => "IS",
        SystemLanguage.Indonesian => "IN",
        SystemLanguage.Italian => "IT",
        SystemLanguage.Japanese => "JA",
        SystemLanguage.Korean => "KO",
        SystemLanguage.Latvian => "LV",
        SystemLanguage.Lithuanian => "LT",
        SystemLanguage.Norwegian => "NO",
        SystemLanguage.Polish => "PL",
        SystemLanguage.Portuguese => "PT",
        SystemLanguage.Romanian => "RO",
        SystemLanguage.Russian => "RU",
        SystemLanguage.SerboCroatian => "SH",
        SystemLanguage.Slovak => "SK",
        SystemLanguage.Slovenian => "SL",
        SystemLanguage.Spanish => "ES",
        SystemLanguage.Swedish => "SV",
        SystemLanguage.Thai => "TH",
        SystemLanguage.Turkish => "TR",
        SystemLanguage.Ukrainian => "UK",
        SystemLanguage.Vietnamese => "VI",
        SystemLanguage.ChineseSimplified => "ZH",
        SystemLanguage.ChineseTraditional => "ZT",
        _ => "EN",
    };

    /// <summary>The authored table from the content folder next to the game, or the empty text when it cannot be read.</summary>
    public static string ReadDefaultTable(Orbfall.Engine.Runtime.Logger log)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", TableFileName);
        if (BoundedFile.TryReadText(path, MaxTableBytes, out var text, out var error)) return text;
        log.Warning($"[Localization] table {path} could not be read: {error}");
        return "";
    }
}
