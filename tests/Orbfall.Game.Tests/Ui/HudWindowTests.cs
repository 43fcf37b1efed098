using Orbfall.Game.Tests.Window;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Ui;

/// <summary>The HUD in a real window: a fresh data directory opens on the consent popup over the main bar.</summary>
[Collection(WindowCollection.Name)]
public class HudWindowTests
{
    [SkippableTheory]
    [InlineData("EN", 720, 1280)]
    [InlineData("JA", 1080, 1920)]
    public void FreshStartShowsTheConsentPanelAndItsAcceptButton(string lang, int width, int height)
    {
        var reason = WindowRun.SkipReason();
        Skip.If(reason != null, reason);
        var run = WindowRun.Run(60, "--scene", "MainScene", "--lang", lang,
            "--width", width.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--height", height.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(run.ExitCode == 0, run.Output);
        var img = WindowRun.Load(run.Screenshot!);
        Assert.Equal((width, height), (img.Width, img.Height));
        var area = width * height;
        // The near-white panel and the green accept button over the dimmed scene.
        Assert.True(WindowRun.CountNear(img, 0xFB, 0xFB, 0xFE, 6) > area / 8, "no consent panel");
        Assert.True(WindowRun.CountNear(img, 0x34, 0xC4, 0x72, 20) > area / 200, "no accept button");
    }
}
