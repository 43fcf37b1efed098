using System.Runtime.InteropServices;
using System.Text;

namespace Orbfall.Engine.Storage;

/// <summary>
/// Reads the game's small input files (progress record, remote configuration, translation
/// table, level pictures and settings) with a size limit that holds for anything: at most the
/// limit is read, whatever the file claims its length is, and what is not a regular file (a
/// device such as /dev/zero, a pipe, a directory) is refused before it is opened, so a read
/// can neither run out of memory nor wait for a writer that never comes.
/// </summary>
public static partial class BoundedFile
{
    /// <summary>Reads the whole of <paramref name="path"/> when it is a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    /// <param name="path">The file to read; symbolic links are followed.</param>
    /// <param name="maxBytes">The largest content accepted.</param>
    /// <param name="bytes">The content, or empty on failure.</param>
    /// <param name="error">A short reason for a log line, or empty.</param>
    public static bool TryReadBytes(string path, int maxBytes, out byte[] bytes, out string error)
    {
        bytes = [];
        if (!IsRegularFile(path, out error)) return false;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            var buffer = new byte[Math.Min(maxBytes + 1L, 64 * 1024)];
            var total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > maxBytes) break;
                    Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, maxBytes + 1L));
                }
                var n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes)
            {
                error = $"it is larger than {maxBytes} bytes";
                return false;
            }
            bytes = total == buffer.Length ? buffer : buffer[..total];
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>As <see cref="TryReadBytes"/>, decoded as UTF-8 (a byte-order mark is dropped, bad bytes become U+FFFD).</summary>
    /// <param name="path">The file to read.</param>
    /// <param name="maxBytes">The largest content accepted, in bytes.</param>
    /// <param name="text">The text, or empty on failure.</param>
    /// <param name="error">A short reason for a log line, or empty.</param>
    public static bool TryReadText(string path, int maxBytes, out string text, out string error)
    {
        text = "";
        if (!TryReadBytes(path, maxBytes, out var bytes, out error)) return false;
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        text = Encoding.UTF8.GetString(span);
        return true;
    }

    /// <summary>True when <paramref name="path"/> names an existing regular file (after following links).</summary>
    /// <param name="path">The file to test.</param>
    /// <param name="error">Why it is refused, or empty.</param>
    public static bool IsRegularFile(string path, out string error)
    {
        error = "";
        if (Directory.Exists(path))
        {
            error = "it is a directory";
            return false;
        }
        if (!File.Exists(path))
        {
            error = "there is no such file";
            return false;
        }
        if (!OperatingSystem.IsLinux()) return true;
        var mode = FileTypeBits(path);
        if (mode < 0 || mode == RegularFileType) return true; // no answer: the size limit still holds
        error = mode switch
        {
            FifoType => "it is a pipe, not a regular file",
            CharacterDeviceType or BlockDeviceType => "it is a device, not a regular file",
            SocketType => "it is a socket, not a regular file",
            _ => "it is not a regular file",
        };
        return false;
    }

    private const int FileTypeMask = 0xF000;
    private const int RegularFileType = 0x8000;
    private const int FifoType = 0x1000;
    private const int CharacterDeviceType = 0x2000;
    private const int BlockDeviceType = 0x6000;
    private const int SocketType = 0xC000;

    // statx(2) has one layout on every Linux architecture: stx_mode is the 16-bit field at byte 28.
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, byte[] buffer);

    /// <summary>The file-type bits of the file's mode, or -1 when the system cannot tell.</summary>
    private static int FileTypeBits(string path)
    {
        try
        {
            var buffer = new byte[StatxSize];
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return -1;
            return BitConverter.ToUInt16(buffer, StatxModeOffset) & FileTypeMask;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return -1;
        }
    }
}
