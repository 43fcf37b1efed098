/*
 * Puts a mutated or unusual progress file in the input's own directory, has the controller of a
 * headless game load it, and judges the result by the log and, where the bytes came through
 * unchanged, by the loaded values.
 */
using Orbfall.Game.Core;

namespace Orbfall.Fuzz;

/// <summary>Damaged "playerInfo.data" files read by the progress controller of a running world.</summary>
public static class ProgressFileFuzz
{
    public static Outcome Run(int index, Mutator m, string dir)
    {
        var expected = new PlayerData { LevelIndex = 3 + index % 20, TotalScore = 1000 + index };
        var valid = PlayerDataFormat.Write(expected);
        var path = Path.Combine(dir, PlayerProgressController.FileName);
        // Stays null for the fixed cases, so only mutated bytes can reach the comparison at the
        // end.
        byte[]? written = null;
        switch (index % 50)
        {
            case 0: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case 1: Special.Fifo(path); break;
            case 2: Directory.CreateDirectory(path); break;
            case 3: File.WriteAllBytes(path, [.. valid, .. m.RandomBytes(10_000)]); break;
            case 4: File.WriteAllBytes(path, []); break;
            default:
                written = m.Bytes(valid);
                File.WriteAllBytes(path, written);
                break;
        }
        using var game = Program.Game(dir);
        var progress = game.World.CreateEntity("Progress").AddComponent<PlayerProgressController>();
        game.Frame();
        progress.LoadProgress();
        game.Frame();
        if (Program.ContainedFailure(game.Log) is { } failure)
        {
            Program.LastDetail = failure;
            return Outcome.Contained;
        }
        // A mutation can leave the bytes as they were, for example by overwriting one with its own
        // value. Only then must the values match exactly: index 7 expects level 10 and score 1007.
        if (written != null && written.AsSpan().SequenceEqual(valid)
            && (progress.PlayerData.LevelIndex, progress.PlayerData.TotalScore) != (expected.LevelIndex, expected.TotalScore))
        {
            Program.LastDetail = "an intact record was not loaded";
            return Outcome.LostProgress;
        }
        return Outcome.Handled;
    }
}
