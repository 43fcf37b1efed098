/*
 * Checks that GameRandom reproduces the sequence of the platform's seeded Random and that its
 * state can be saved and restored. The first test draws from both generators side by side, the
 * second moves a state from one GameRandom to another, and the third feeds in malformed states and
 * expects no change.
 */
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Tests.Runtime;

public class GameRandomTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(12345)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void DrawsAreThoseOfThePlatformsSeededGenerator(int seed)
    {
        // Every seeded run recorded before the generator was written out must play the same.
        var ours = new GameRandom(seed);
        // The four kinds of draw take turns on one pair of generators, so a kind that consumed
        // more or fewer samples than the platform's would put later draws out of step too.
        var platform = new Random(seed);
        for (var i = 0; i < 20_000; i++)
        {
            switch (i % 4)
            {
                case 0: Assert.Equal(platform.Next(0, 7), ours.Range(0, 7)); break;
                case 1: Assert.Equal((float)platform.NextDouble(), ours.Value); break;
                // The width of this range does not fit in an int.
                case 2: Assert.Equal(platform.Next(int.MinValue, int.MaxValue), ours.Range(int.MinValue, int.MaxValue)); break;
                default: Assert.Equal(-3f + (float)platform.NextDouble() * 8f, ours.Range(-3f, 5f)); break;
            }
        }
    }

    [Fact]
    public void ARestoredStateDrawsWhatFollowedWhereItWasTaken()
    {
        var random = new GameRandom(99);
        for (var i = 0; i < 500; i++) random.Range(0, 100);
        var state = random.SaveState();
        // These draws come after the save, so the saved state must be a snapshot that they do not
        // alter.
        var then = Enumerable.Range(0, 200).Select(_ => random.Range(0, 1000)).ToList();

        var other = new GameRandom(5);
        other.RestoreState(state);

        Assert.Equal(then, Enumerable.Range(0, 200).Select(_ => other.Range(0, 1000)).ToList());
        // The seed travels with the state and replaces the 5.
        Assert.Equal(99, other.Seed);
    }

    /// <summary>
    /// Each row breaks one thing: an array of 55 entries where the others have 56, a second
    /// argument of 56, a third of -1, and a negative entry.
    /// </summary>
    public static TheoryData<RandomState> ImpossibleStates() => new()
    {
        new RandomState(1, 0, 21, new int[55]),
        new RandomState(1, 56, 21, new int[56]),
        new RandomState(1, 0, -1, new int[56]),
        new RandomState(1, 0, 21, [-1, .. new int[55]]),
    };

    [Theory]
    [MemberData(nameof(ImpossibleStates))]
    public void AStateNoGeneratorCanHaveIsRefused(RandomState state)
    {
        var random = new GameRandom(3);
        var before = random.SaveState();
        Assert.Throws<ArgumentException>(() => random.RestoreState(state));
        Assert.True(before.Matches(random.SaveState()), "a refused state changed the generator");
    }
}
