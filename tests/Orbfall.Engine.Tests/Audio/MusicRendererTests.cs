using Orbfall.Engine.Audio;

namespace Orbfall.Engine.Tests.Audio;

public sealed class MusicRendererTests
{
    private static readonly Instrument Pad = new(Waveform.Saw, 0.05f, 0.3f, 0.7f, 0.8f, 1200f, 800f, 0.5f, Gain: 0.3f, Detune: 0.006f, Width: 0.8f, WobbleDepth: 0.3f);
    private static readonly Instrument Pluck = new(Waveform.Square, 0.002f, 0.2f, 0f, 0.3f, 2500f, Gain: 0.3f, Pan: 0.4f);

    /// <summary>The largest second difference (a click shows as a spike of it) over a span of one channel.</summary>
    private static float Bend(float[] stereo, int channel, int from, int to)
    {
        var m = 0f;
        for (var i = Math.Max(1, from); i < to - 1; i++)
            m = MathF.Max(m, MathF.Abs(stereo[2 * (i + 1) + channel] - 2 * stereo[2 * i + channel] + stereo[2 * (i - 1) + channel]));
        return m;
    }

    public static TheoryData<string, float> Scores() => new()
    {
        { "notes ringing past the end", 0.2f },
        { "a dry room", 0f },
    };

    /// <summary>
    /// Two turns of the loop back to back: across the join the signal bends no more sharply than
    /// it does anywhere inside the loop, where notes ring over the end and the room echoes on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scores))]
    public void ALoopRunsIntoItsStartWithoutAClick(string why, float room)
    {
        NoteEvent[] notes =
        [
            new(0f, 3.5f, 60, 1f, 0), new(0f, 3.5f, 64, 1f, 0),
            new(3.5f, 0.5f, 79, 1f, 1), // a pluck on the last half beat, ringing over the end
            new(2f, 2f, 67, 1f, 0),     // a pad note held to the very end, released across it
        ];
        var clip = MusicRenderer.RenderLoop("test loop", notes, [Pad, Pluck], 120f, 4f, wobbleTurns: 1, room: room);
        var loop = clip.Samples.ToArray();
        var frames = clip.FrameCount;
        var twice = loop.Concat(loop).ToArray();

        for (var c = 0; c < 2; c++)
        {
            var inside = Bend(loop, c, 1, frames - 1);
            var join = Bend(twice, c, frames - 64, frames + 64);
            Assert.True(join <= inside, $"{why}, channel {c}: bends {join:0.00000} at the join, at most {inside:0.00000} inside");
        }
        Assert.Equal(2, clip.Channels);
        Assert.Equal(2f, clip.Length, 2); // four beats at 120 a minute
    }

    [Fact]
    public void ThePairOfADetunedInstrumentSpreadsAcrossTheFieldAndAPanPlacesIt()
    {
        var wide = MusicRenderer.RenderLoop("wide", [new(0f, 2f, 60, 1f, 0)], [Pad], 120f, 4f);
        var placed = MusicRenderer.RenderLoop("placed", [new(0f, 2f, 60, 1f, 0)], [Pluck with { Pan = 0.8f }], 120f, 4f, room: 0f);

        double Energy(AudioClip c, int ch)
        {
            double e = 0;
            for (var i = 0; i < c.FrameCount; i++) e += c.Samples[2 * i + ch] * c.Samples[2 * i + ch];
            return e;
        }

        var differ = 0.0;
        for (var i = 0; i < wide.FrameCount; i++) differ += Math.Abs(wide.Samples[2 * i] - wide.Samples[2 * i + 1]);
        Assert.True(differ / wide.FrameCount > 0.005, "the two channels of a wide pad are the same");
        Assert.True(Energy(placed, 1) > 4 * Energy(placed, 0), "a voice panned right is not on the right");
    }
}
