using System.Security.Cryptography;
using System.Text;

namespace Orbfall.Game.Towers;

/// <summary>The hash of what a level is built from, so a replay can tell that its level is still the one it was recorded on.</summary>
public static class LevelContent
{
    /// <summary>What the bonus game is built from: its scene alone, so it hashes its name and the version of its rules.</summary>
    public static readonly string BonusHash = Hash("bonus level 1", []);

    /// <summary>SHA-256 (lower-case hex) of a level's settings text followed by its picture's bytes.</summary>
    public static string Hash(string settings, ReadOnlySpan<byte> picture)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var text = Encoding.UTF8.GetBytes(settings);
        sha.AppendData(BitConverter.GetBytes(text.Length));
        sha.AppendData(text);
        sha.AppendData(picture);
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
