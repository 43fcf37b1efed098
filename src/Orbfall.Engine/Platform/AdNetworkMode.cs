namespace Orbfall.Engine.Platform;

/// <summary>
/// How the simulated ad network answers loads, chosen with the "--ads" flag: "fill" (the
/// default), "nofill" or "flaky". Tests use <see cref="Scripted"/>, where every load waits for
/// the test to answer it.
/// </summary>
public enum AdNetworkMode
{
    /// <summary>Every load fills after a short random delay.</summary>
    Fill,

    /// <summary>Every load fails with "no fill".</summary>
    NoFill,

    /// <summary>About half the loads fail, with varied errors; now and then a shown ad fails to display.</summary>
    Flaky,

    /// <summary>Loads stay pending until <see cref="SimulatedAdNetwork.AnswerLoad"/> answers them.</summary>
    Scripted,
}
