using System.Buffers.Binary;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// Takes one face out of a TrueType/OpenType collection (.ttc) as a standalone font file, since
/// the window library's font loader reads only the first font of a plain file.
/// </summary>
public static class SfntCollection
{
    /// <summary>The bytes of face <paramref name="index"/>; a plain font file is returned as is; null when malformed.</summary>
    public static byte[]? ExtractFace(byte[] file, int index = 0)
    {
        try
        {
            if (file.Length < 12) return null;
            var span = file.AsSpan();
            if (BinaryPrimitives.ReadUInt32BigEndian(span) != 0x74746366) return file; // not "ttcf"
            var count = BinaryPrimitives.ReadInt32BigEndian(span[8..]);
            if (index < 0 || index >= count) return null;
            var faceOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(12 + 4 * index)..]);
            var numTables = BinaryPrimitives.ReadUInt16BigEndian(span[(faceOffset + 4)..]);
            var headerSize = 12 + 16 * numTables;
            var total = headerSize;
            for (var t = 0; t < numTables; t++)
            {
                var length = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(faceOffset + 12 + 16 * t + 12)..]);
                total += (length + 3) & ~3;
            }
            var result = new byte[total];
            span.Slice(faceOffset, headerSize).CopyTo(result);
            var write = headerSize;
            for (var t = 0; t < numTables; t++)
            {
                var record = 12 + 16 * t;
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(faceOffset + record + 8)..]);
                var length = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(faceOffset + record + 12)..]);
                span.Slice(offset, length).CopyTo(result.AsSpan(write));
                BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(record + 8), (uint)write);
                write += (length + 3) & ~3;
            }
            return result;
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }
}
