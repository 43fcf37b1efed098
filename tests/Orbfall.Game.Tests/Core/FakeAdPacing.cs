using Orbfall.Engine.Entities;
using Orbfall.Game.Core;

namespace Orbfall.Game.Tests.Core;

/// <summary>Stands in for the ad manager's two remotely set pacing values.</summary>
internal sealed class FakeAdPacing : Component, IRemoteAdPacing
{
    public int InterstitalCapSeconds { get; set; } = 30;

    public int MinimumLevelBeforePlayingAds { get; set; } = 5;
}
