using System.Text.Json;
using Orbfall.Engine.Storage;

namespace Orbfall.Engine.Platform;

/// <summary>
/// Where the remote configuration comes from on the desktop, and how it is fetched and read.
/// The source is the "remote-config" option (a JSON file path or an http/https address), else
/// the ORBFALL_REMOTE_CONFIG variable (the same forms), else "remote-config.json" in the data
/// directory when that file exists. The content must be one JSON object whose values are all strings.
/// </summary>
public static class RemoteConfigSource
{
    public const string OptionName = "remote-config";
    public const string EnvironmentVariable = "ORBFALL_REMOTE_CONFIG";
    public const string FileName = "remote-config.json";

    /// <summary>An address that has not answered completely within this time counts as unreachable.</summary>
    public static readonly TimeSpan FetchTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Anything larger is not a configuration of ours and is refused unread.</summary>
    public const int MaxBytes = 256 * 1024;

    private static readonly HttpClient Http = new() { Timeout = FetchTimeout, MaxResponseContentBufferSize = MaxBytes };

    /// <summary>The location to fetch from (a path or an address), or null when there is none.</summary>
    public static string? Resolve(AppEnvironment app, Func<string, string?> getVariable)
    {
        if (app.Options.TryGetValue(OptionName, out var option) && !string.IsNullOrWhiteSpace(option)) return option.Trim();
        var fromEnvironment = getVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return fromEnvironment.Trim();
        var local = Path.Combine(app.DataDirectory, FileName);
        return File.Exists(local) ? local : null;
    }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string location) =>
        Uri.TryCreate(location, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>A fetch of <paramref name="location"/> that runs in the background and yields the raw text.</summary>
    public static Func<CancellationToken, Task<string?>> CreateFetch(string location) =>
        IsWebAddress(location)
            ? ct => Task.Run(() => FetchWebAsync(new Uri(location), ct), ct)
            : ct => Task.Run(() => ReadFileAsync(location, ct), ct);

    private static async Task<string?> FetchWebAsync(Uri address, CancellationToken ct)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(FetchTimeout);
        using var response = await Http.GetAsync(address, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
    }

    private static Task<string?> ReadFileAsync(string path, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        if (!BoundedFile.TryReadText(path, MaxBytes, out var text, out var error)) throw new InvalidDataException(error);
        return Task.FromResult<string?>(text);
    }

    /// <summary>
    /// Reads a JSON object of strings. Anything else (not JSON, another root, a value that is not
    /// a string, a name or value that is not valid text) gives false, no values and a short reason;
    /// a repeated key keeps its last value.
    /// </summary>
    public static bool TryParse(string? text, out Dictionary<string, string> values, out string error)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        error = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "it is empty";
            return false;
        }
        if (text.Length > MaxBytes)
        {
            error = $"it is larger than {MaxBytes} characters";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "it is not a JSON object";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    error = $"the value of '{p.Name}' is not a string";
                    values.Clear();
                    return false;
                }
                values[p.Name] = p.Value.GetString()!;
            }
            return true;
        }
        catch (JsonException ex)
        {
            error = $"it is not JSON ({ex.Message})";
            values.Clear();
            return false;
        }
        catch (InvalidOperationException ex)
        {
            // A name or value that is not valid text, such as a lone surrogate escape "\ud800".
            error = $"it holds text that cannot be read ({ex.Message})";
            values.Clear();
            return false;
        }
    }
}
