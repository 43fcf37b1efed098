using Orbfall.Game.Ads;
using Orbfall.Game.Core;

namespace Orbfall.Game.Tests.Core;

/// <summary>Remote integers are read as the platform's integer parse reads them.</summary>
public class RemoteValueTests
{
    [Theory]
    [InlineData("45 ", 45)]
    [InlineData(" 45", 45)]
    [InlineData("\t45\n", 45)]
    [InlineData("+45", 45)]
    [InlineData("-3", -3)]
    [InlineData("4 5", 60)]
    [InlineData("45.0", 60)]
    [InlineData("0x2D", 60)]
    [InlineData("1,000", 60)]
    public void TheTimerTakesWhatAnIntegerParseTakes(string remote, int timer)
    {
        var json = $$"""{"intTimer":"{{System.Text.Json.JsonEncodedText.Encode(remote)}}"}""";
        using var game = CoreGame.BootMain(fetch: _ => Task.FromResult<string?>(json));
        IRemoteAdPacing pacing = AdManager.Instance!;

        CoreGame.Manager.OnSceneIsReady();

        Assert.Equal(timer, pacing.InterstitalCapSeconds);
        // A value that does not parse is named once in the log, however many scenes start.
        CoreGame.Manager.OnSceneIsReady();
        var warnings = game.Log.Lines.Count(l => l.Contains("Remote config: intTimer is", StringComparison.Ordinal));
        Assert.Equal(timer == 60 ? 1 : 0, warnings);
    }
}
