namespace Orbfall.Engine.Platform;

/// <summary>One ad unit as the simulated network sees it; the debugger panel lists these.</summary>
public sealed class AdUnitStatus
{
    private readonly Dictionary<string, string> _extraParameters = new(StringComparer.Ordinal);

    internal AdUnitStatus(string id, AdFormat format)
    {
        Id = id;
        Format = format;
    }

    public string Id { get; }

    public AdFormat Format { get; }

    public AdUnitState State { get; internal set; }

    /// <summary>Load requests answered or under way since start-up.</summary>
    public int Loads { get; internal set; }

    /// <summary>Load failures since the last successful load.</summary>
    public int FailuresInARow { get; internal set; }

    /// <summary>The message of the last failed load, or empty.</summary>
    public string LastError { get; internal set; } = "";

    /// <summary>Extra parameters set on a banner ("adaptive_banner" = "true", ...).</summary>
    public IReadOnlyDictionary<string, string> ExtraParameters => _extraParameters;

    internal void SetExtraParameter(string key, string value) => _extraParameters[key] = value;

    /// <summary>World time at which a pending load is answered; negative when none is pending or the test answers it.</summary>
    internal double LoadDueAt { get; set; } = -1;
}
