namespace Orbfall.Engine.Platform;

/// <summary>What a notification of the ad network says about one ad: its unit, the network that served it, the placement and the impression's revenue.</summary>
/// <param name="Revenue">Revenue of the impression in the network's currency; 0 outside revenue notifications.</param>
public sealed record AdInfo(string AdUnitId, AdFormat Format, string NetworkName, string Placement, double Revenue);
