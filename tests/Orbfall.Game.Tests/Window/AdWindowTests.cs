using Orbfall.Harness;
using StbImageSharp;

namespace Orbfall.Game.Tests.Window;

/// <summary>The simulated network's views in a real window: the full-window interstitial and the banner strip.</summary>
[Collection(WindowCollection.Name)]
public class AdWindowTests
{
    [SkippableFact]
    public void TheInterstitialCoversTheWindowWithItsCardAndBadge()
    {
        var reason = WindowRun.SkipReason();
        Skip.If(reason != null, reason);
        var run = WindowRun.Run(240, null, ConsentGiven, null, "--scene", "AdCheck", "--seed", "5");
        Assert.True(run.ExitCode == 0 && run.Screenshot != null, run.Output);
        Assert.Contains("Ads: interstitial on screen", run.Output, StringComparison.Ordinal);
        var img = WindowRun.Load(run.Screenshot!);
        var total = img.Width * img.Height;

        // The dark backdrop fills the margins, the blue card the middle; the gold "Ad" badge sits top left.
        Assert.True(WindowRun.CountNear(img, 8, 10, 20, 6) > total / 5, "no dark backdrop");
        Assert.True(Share(img, 0.2f, 0.8f, 0.2f, 0.7f, 0x3B, 0x4C, 0xCA, 0x5A, 0x6C, 0xF0) > 0.5f, "no card in the middle");
        Assert.True(Share(img, 0f, 0.2f, 0f, 0.1f, 0xFF, 0xC8, 0x3D) > 0.05f, "no badge at the top left");
        // Nothing of the level shows through: the bottom rows are the backdrop's.
        Assert.True(Share(img, 0f, 1f, 0.96f, 1f, 8, 10, 20) > 0.9f, "the level shows through the ad");
    }

    [SkippableFact]
    public void TheBannerIsAStripAtTheBottomBelowTheMainBar()
    {
        var reason = WindowRun.SkipReason();
        Skip.If(reason != null, reason);
        // Ads start once the consent notice is answered: this run begins from a save that answered it.
        var run = WindowRun.Run(240, null, ConsentGiven, null, "--scene", "MainScene", "--seed", "5");
        Assert.True(run.ExitCode == 0 && run.Screenshot != null, run.Output);
        var img = WindowRun.Load(run.Screenshot!);

        // The bottom twentieth: the light strip on both sides, the yellow card in the middle.
        Assert.True(Share(img, 0f, 0.15f, 0.955f, 0.995f, 0xF2, 0xF3, 0xF8) > 0.8f, "no strip at the bottom left");
        Assert.True(Share(img, 0.85f, 1f, 0.955f, 0.995f, 0xF2, 0xF3, 0xF8) > 0.8f, "no strip at the bottom right");
        Assert.True(Share(img, 0.35f, 0.65f, 0.955f, 0.995f, 0xFF, 0xE9, 0xA8) > 0.3f, "no ad card in the strip");
        // Just above it, the main bar's dark band.
        Assert.True(Share(img, 0f, 0.15f, 0.9f, 0.94f, 0xF2, 0xF3, 0xF8) < 0.05f, "the strip reaches into the main bar");
    }

    /// <summary>Fills a fresh data directory with a store in which the consent notice has been answered.</summary>
    internal static void ConsentGiven(string dataDirectory)
    {
        using var store = Engine.Storage.SqliteSettingsStore.Open(Path.Combine(dataDirectory, "settings.db"), new Engine.Runtime.Logger());
        store.SetInt(Orbfall.Game.Ui.GDPRManager.ApprovedKey, 1);
        store.Save();
    }

    /// <summary>Share of the pixels in a rectangle (fractions of width and height from the top) near any of the given colours (r, g, b triples).</summary>
    private static float Share(ImageResult img, float left, float right, float top, float bottom, params int[] rgb)
    {
        int hit = 0, all = 0;
        var d = img.Data;
        for (var y = (int)(top * img.Height); y < (int)(bottom * img.Height); y++)
            for (var x = (int)(left * img.Width); x < (int)(right * img.Width); x++)
            {
                var i = (y * img.Width + x) * 4;
                all++;
                for (var k = 0; k + 2 < rgb.Length; k += 3)
                    if (Math.Abs(d[i] - rgb[k]) <= 12 && Math.Abs(d[i + 1] - rgb[k + 1]) <= 12 && Math.Abs(d[i + 2] - rgb[k + 2]) <= 12)
                    {
                        hit++;
                        break;
                    }
            }
        return all == 0 ? 0f : hit / (float)all;
    }
}
