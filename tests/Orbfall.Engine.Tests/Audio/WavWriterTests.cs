/*
 * Writes a small clip to memory and checks the WAV header fields at their fixed byte offsets, then
 * decodes the samples after the 44-byte header to check scaling, clipping and the handling of
 * not-a-number.
 */
using System.Buffers.Binary;
using System.Text;
using Orbfall.Engine.Audio;

namespace Orbfall.Engine.Tests.Audio;

public class WavWriterTests
{
    [Fact]
    public void WritesA16BitMonoPcmFileWhoseSamplesReadBack()
    {
        var clip = new AudioClip("ramp", [0f, 0.5f, -0.5f, 1f, -1f, 1.7f, -3f, float.NaN]);
        using var stream = new MemoryStream();
        WavWriter.Write(clip, stream);
        var b = stream.ToArray();

        Assert.Equal(44 + 2 * clip.SampleCount, b.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out the tag and the size field itself: 60 bytes in all give 52.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));  // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));  // mono
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        // Bytes per second: 44100 samples of 2 bytes each.
        Assert.Equal(88200, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(2 * clip.SampleCount, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));

        // Full scale is 32767 on both sides, so 0.5 gives 16383.5, rounded to 16384, and -1 gives
        // -32767, not -32768.
        var read = Enumerable.Range(0, clip.SampleCount).Select(i => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i))).ToArray();
        // Out-of-range values clip to full scale; not-a-number becomes silence.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767, -32767, 0 }, read);
    }
}
