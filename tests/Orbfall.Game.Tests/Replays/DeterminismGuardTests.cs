using Orbfall.Engine.Runtime;
using Orbfall.Game.Core;
using Orbfall.Game.Replays;
using Orbfall.Game.Towers;

namespace Orbfall.Game.Tests.Replays;

/// <summary>
/// The recorded replays of Replays/Guard (a won level, a lost one, the bonus game, a shield level,
/// each played by the bot or by scripted throws) must play back to their recorded outcome. A change
/// that moves one fails here; when the move is meant, `dotnet run --project tools/ReplayGuard`
/// records them again.
/// </summary>
public sealed class DeterminismGuardTests
{
    private const string Rerecord = "if the change is meant to move outcomes, record the guard again: dotnet run --project tools/ReplayGuard";

    private static string Folder => Path.Combine(AppContext.BaseDirectory, "Replays", "Guard");

    private static IEnumerable<string> Names() =>
        Directory.GetFiles(Folder, "*" + ReplayFormat.Extension).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal);

    public static TheoryData<string> GuardReplays() => new(Names());

    [Theory]
    [MemberData(nameof(GuardReplays))]
    public void AGuardReplayPlaysBackToItsRecordedOutcome(string name)
    {
        var path = Path.Combine(Folder, name);
        Assert.True(ReplayFormat.TryReadFile(path, out var replay, out var error), error);
        // The guard outlives builds: another version plays, but a changed level is a change of its own.
        var refusal = ReplayPlayer.Refusal(replay, new Logger(), anyVersion: true);
        Assert.True(refusal == null, $"{name}: {refusal}; {Rerecord}");

        using var player = new ReplayPlayer(replay);
        var played = player.Run();

        Assert.True(played == replay.Outcome, $"{name}: recorded {replay.Outcome} in frame {replay.Outcome.Frame}, played {played?.ToString() ?? "no end"} in frame {played?.Frame}; {Rerecord}");
    }

    [Fact]
    public void TheGuardHoldsAWonALostABonusAndAShieldLevel()
    {
        var replays = Names().Select(name => ReplayFormat.TryReadFile(Path.Combine(Folder, name), out var r, out _) ? r : null).OfType<Replay>().ToList();
        Assert.Contains(replays, r => r.Outcome.State == GameState.WIN);
        Assert.Contains(replays, r => r.Outcome.State == GameState.FAIL && r.Scene == GameManager.MainSceneName);
        Assert.Contains(replays, r => r.Scene == GameManager.BonusSceneName);
        var shielded = LevelLibrary.Load(new Logger()).Where(l => l.Settings.ShieldPattern >= 0).Select(l => l.ContentHash).ToHashSet();
        Assert.Contains(replays, r => shielded.Contains(r.LevelHash));
        Assert.Contains(replays, r => r.ManagersScene.Length > 0);
    }
}
