using System.Text;

namespace Orbfall.Fuzz;

/// <summary>
/// Damages inputs the way a broken disk, a careless edit or a hostile server would: flipped and
/// overwritten bytes, cuts, inserted and repeated chunks, and, for text, tokens that readers
/// trip on (lone surrogate escapes, huge numbers, deep nesting, control characters, wrong types).
/// </summary>
public sealed class Mutator(int seed)
{
    private static readonly string[] TextTokens =
    [
        "\\ud800", "\\udc00x", "\\ud83d", "\"\\ud800\"", "1e400", "-1e400", "NaN", "Infinity", "-0", "99999999999999999999",
        "-2147483649", "2147483648", "null", "true", "[]", "{}", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[",
        "\u0000", "\ufeff", "\u202e", "\"", "\\", ",", ":", "}", "{", "\"\":\"\"", "\"x\":", "//", "/*", "é", "レベル", "\r\n", "{0}{1}{", "}{",
    ];

    private readonly Random _random = new(seed);

    public Random Random => _random;

    public int Next(int max) => _random.Next(max);

    /// <summary>One to four damages to a copy of <paramref name="input"/>.</summary>
    public byte[] Bytes(byte[] input)
    {
        var data = new List<byte>(input);
        var rounds = 1 + _random.Next(4);
        for (var r = 0; r < rounds; r++) DamageBytes(data);
        return data.ToArray();
    }

    private void DamageBytes(List<byte> data)
    {
        var at = data.Count == 0 ? 0 : _random.Next(data.Count);
        switch (_random.Next(9))
        {
            case 0 when data.Count > 0: data[at] ^= (byte)(1 << _random.Next(8)); break;
            case 1 when data.Count > 0: data[at] = (byte)_random.Next(256); break;
            case 2 when data.Count > 0: data[at] = _random.Next(2) == 0 ? (byte)0 : (byte)0xFF; break;
            case 3: data.RemoveRange(at, data.Count - at); break; // cut
            case 4: data.InsertRange(at, RandomBytes(1 + _random.Next(64))); break;
            case 5 when data.Count > 0:
                {
                    var len = Math.Min(data.Count - at, 1 + _random.Next(256));
                    data.InsertRange(at, data.GetRange(at, len));
                    break;
                }
            case 6 when data.Count > 0:
                {
                    var len = Math.Min(data.Count - at, 1 + _random.Next(64));
                    data.RemoveRange(at, len);
                    break;
                }
            case 7 when data.Count > 0:
                {
                    var len = Math.Min(data.Count - at, 1 + _random.Next(32));
                    for (var i = 0; i < len; i++) data[at + i] = 0;
                    break;
                }
            default:
                data.InsertRange(at, Encoding.UTF8.GetBytes(TextTokens[_random.Next(TextTokens.Length)]));
                break;
        }
    }

    /// <summary>One to four damages to a copy of the JSON text <paramref name="input"/>, at text level or byte level.</summary>
    public string Text(string input)
    {
        if (_random.Next(4) == 0) return Encoding.UTF8.GetString(Bytes(Encoding.UTF8.GetBytes(input)));
        var sb = new StringBuilder(input);
        var rounds = 1 + _random.Next(4);
        for (var r = 0; r < rounds; r++)
        {
            var at = sb.Length == 0 ? 0 : _random.Next(sb.Length);
            switch (_random.Next(6))
            {
                case 0:
                    sb.Insert(at, TextTokens[_random.Next(TextTokens.Length)]);
                    break;
                case 1:
                    // Into the next string value or name: where readers decode text.
                    var quote = sb.ToString().IndexOf('"', at);
                    if (quote >= 0) sb.Insert(quote + 1, TextTokens[_random.Next(4)]);
                    break;
                case 2:
                    sb.Remove(at, Math.Min(sb.Length - at, 1 + _random.Next(40)));
                    break;
                case 3:
                    // A string value becomes a number, an object or a very long text.
                    var q = sb.ToString().IndexOf(": \"", at, StringComparison.Ordinal);
                    if (q < 0) q = sb.ToString().IndexOf(":\"", at, StringComparison.Ordinal);
                    if (q >= 0 && q + 3 < sb.Length)
                    {
                        var end = sb.ToString().IndexOf('"', q + 3);
                        if (end > q)
                        {
                            var with = _random.Next(3) switch { 0 => ": 12", 1 => ": {\"a\":\"b\"}", _ => ": \"" + new string('w', 1 + _random.Next(200_000)) };
                            sb.Remove(q, end - q + (with.StartsWith(": \"", StringComparison.Ordinal) ? 0 : 1));
                            sb.Insert(q, with);
                        }
                    }
                    break;
                case 4:
                    sb.Length = at;
                    break;
                default:
                    var text = sb.ToString();
                    var len = Math.Min(text.Length - at, 1 + _random.Next(400));
                    sb.Insert(at, text.Substring(at, len));
                    break;
            }
        }
        return sb.ToString();
    }

    public byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        _random.NextBytes(b);
        return b;
    }
}
