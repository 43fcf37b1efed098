using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Platform;

/// <summary>
/// The attribution stand-in: it only records that it was connected and for which app store.
/// The key is kept to hand to the service and is never logged. One per world, through <see cref="Of"/>.
/// </summary>
public sealed class AttributionService
{
    private readonly Logger _log;

    public AttributionService(Logger log) => _log = log;

    public static AttributionService Of(World world)
    {
        var s = world.GetService<AttributionService>();
        if (s == null)
        {
            s = new AttributionService(world.Log);
            world.SetService(s);
        }
        return s;
    }

    /// <summary>Whether a key was given; the key itself stays private.</summary>
    public bool HasKey { get; private set; }

    private string _key = "";

    /// <summary>The app store last announced, e.g. "desktop".</summary>
    public string AppStore { get; private set; } = "";

    /// <summary>How many times <see cref="Connect"/> ran.</summary>
    public int ConnectCount { get; private set; }

    public bool IsConnected { get; private set; }

    /// <summary>Sets the key the service identifies the game with.</summary>
    public void SetKey(string key)
    {
        _key = key ?? "";
        HasKey = _key.Length > 0;
    }

    public void SetAppStore(string store) => AppStore = store ?? "";

    /// <summary>Connects (again); logs one line without the key.</summary>
    public void Connect()
    {
        ConnectCount++;
        IsConnected = true;
        _log.Info($"Attribution connected ({(HasKey ? "key set" : "no key")}), connection {ConnectCount}");
    }
}
