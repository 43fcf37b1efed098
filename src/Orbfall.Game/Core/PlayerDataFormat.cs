using System.Formats.Nrbf;
using System.Text;

namespace Orbfall.Game.Core;

/// <summary>
/// The progress record in the standard .NET binary format (MS-NRBF): header, library, one class
/// record "PlayerData" with its member types and the two 32-bit members in order, end marker.
/// Writing is our own few lines; reading goes through System.Formats.Nrbf, which only decodes
/// records and never creates types or runs code named by the file.
/// </summary>
public static class PlayerDataFormat
{
    public const string RecordName = "PlayerData";
    public const string LibraryName = "Orbfall.Game";

    /// <summary>Files larger than this are not a progress record and are not read.</summary>
    public const int MaxFileBytes = 4096;

    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte BinaryTypePrimitive = 0;
    private const byte PrimitiveInt32 = 8;
    private const int RootId = 1;
    private const int LibraryId = 2;

    /// <summary>The record's bytes.</summary>
    public static byte[] Write(PlayerData data)
    {
        using var buffer = new MemoryStream(128);
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(SerializedStreamHeader);
            w.Write(RootId);
            w.Write(-1); // header id
            w.Write(1); // major version
            w.Write(0); // minor version

            w.Write(BinaryLibrary);
            w.Write(LibraryId);
            w.Write(LibraryName); // length-prefixed UTF-8, as the format wants

            w.Write(ClassWithMembersAndTypes);
            w.Write(RootId);
            w.Write(RecordName);
            w.Write(2);
            w.Write(nameof(PlayerData.LevelIndex));
            w.Write(nameof(PlayerData.TotalScore));
            w.Write(BinaryTypePrimitive);
            w.Write(BinaryTypePrimitive);
            w.Write(PrimitiveInt32);
            w.Write(PrimitiveInt32);
            w.Write(LibraryId);
            w.Write(data.LevelIndex);
            w.Write(data.TotalScore);

            w.Write(MessageEnd);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads a record named "PlayerData" (from any library) with the two 32-bit integer members.
    /// Anything else gives false and a short reason.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out PlayerData data, out string error)
    {
        data = new PlayerData();
        if (bytes.Length > MaxFileBytes)
        {
            error = $"it is larger than {MaxFileBytes} bytes";
            return false;
        }
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes))
        {
            error = "it does not start with the binary format header";
            return false;
        }
        ClassRecord record;
        try
        {
            using var stream = new MemoryStream(bytes.ToArray(), writable: false);
            record = NrbfDecoder.DecodeClassRecord(stream);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The decoder reports damaged and unsupported payloads through several exception types.
            error = $"it cannot be decoded ({ex.GetType().Name}: {ex.Message})";
            return false;
        }
        if (record.TypeName.FullName != RecordName)
        {
            error = $"it holds a '{record.TypeName.FullName}', not a {RecordName}";
            return false;
        }
        if (!TryInt(record, nameof(PlayerData.LevelIndex), out var level) || !TryInt(record, nameof(PlayerData.TotalScore), out var score))
        {
            error = "it lacks the two integer members";
            return false;
        }
        data = new PlayerData { LevelIndex = level, TotalScore = score };
        error = "";
        return true;
    }

    private static bool TryInt(ClassRecord record, string member, out int value)
    {
        value = 0;
        if (!record.HasMember(member)) return false;
        if (record.GetRawValue(member) is not int i) return false;
        value = i;
        return true;
    }
}
