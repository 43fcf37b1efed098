/*
 * Prints the tower's counts, its first bubble's positions and the last 30 log entries after a
 * short run; it asserts nothing, so only an exception fails it.
 */
using Orbfall.Game.Tower;
namespace Orbfall.Game.Tests.Tower;
public class ScratchTests
{
    [Fact]
    public void Scratch()
    {
        using var game = TowerGame.Start(0);
        var t = TowerGame.TowerOf(game)!;
        game.Advance(3f);
        var b = t.Bubbles[0];
        Console.WriteLine($"bubbles {t.Bubbles.Count} pos {b.Transform.Position} vis {b.Renderer!.Transform.LocalPosition} tweens {game.World.Tweens.Count} groups {t.Groups.Count}");
        Console.WriteLine(string.Join("\n", game.Log.Entries.Select(e => e.ToString()).TakeLast(30)));
    }
}
