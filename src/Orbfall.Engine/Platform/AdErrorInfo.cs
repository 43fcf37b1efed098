namespace Orbfall.Engine.Platform;

/// <summary>What a failure notification of the ad network says: the unit, a code, the network's message and the mediated network's own message.</summary>
public sealed record AdErrorInfo(string AdUnitId, AdFormat Format, int Code, string Message, string MediatedNetworkErrorMessage);
