using System.Text.Json;
using Orbfall.Desktop.Rendering;

namespace Orbfall.Desktop.Tests.Rendering;

/// <summary>The fonts that travel with the game draw every text of every language, with their licences beside them.</summary>
public class BundledFontTests
{
    private static string Fonts => FontBook.BundledFolder;

    /// <summary>Every character of the translation table's texts in <paramref name="languages"/>, line breaks and placeholders aside.</summary>
    private static SortedSet<int> TextCharacters(params string[] languages)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "translations.json")));
        var chars = new SortedSet<int>();
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Object) continue;
            foreach (var text in entry.Value.EnumerateObject())
                if (languages.Contains(text.Name) && text.Value.ValueKind == JsonValueKind.String)
                    foreach (var rune in text.Value.GetString()!.EnumerateRunes())
                        // No-break spaces are drawn as plain spaces (FontBook.Lines).
                        if (rune.Value is not ('\n' or '\r' or '\u00A0' or '\u202F')) chars.Add(rune.Value);
        }
        return chars;
    }

    [Theory]
    [InlineData(FontBook.LatinFile, new[] { "EN", "FR", "DE", "ES", "IT" })]
    [InlineData(FontBook.JapaneseFile, new[] { "JA" })]
    public void TheBundledFontHasAGlyphForEveryCharacterOfItsLanguages(string file, string[] languages)
    {
        var has = FontCharacters.Read(Path.Combine(Fonts, file));
        var missing = TextCharacters(languages).Where(c => !has.Contains(c)).Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'").ToList();
        // A Japanese text with a character the subset lacks: run tools/fonts/make_fonts.py again.
        Assert.True(missing.Count == 0, $"{file} lacks {string.Join(", ", missing)}");
    }

    [Theory]
    [InlineData(FontBook.LatinFile, "LICENSE-DejaVu.txt", "Bitstream")]
    [InlineData(FontBook.JapaneseFile, "LICENSE-NotoSansCJK.txt", "SIL OPEN FONT LICENSE Version 1.1")]
    public void EachBundledFontTravelsWithItsLicence(string file, string licence, string words)
    {
        Assert.True(File.Exists(Path.Combine(Fonts, file)), file);
        Assert.Contains(words, File.ReadAllText(Path.Combine(Fonts, licence)));
    }
}
