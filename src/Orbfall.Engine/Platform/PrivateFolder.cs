using System.Runtime.InteropServices;

namespace Orbfall.Engine.Platform;

/// <summary>
/// A folder under a shared place (the temporary directory) that only this user may use: created
/// readable and writable by its owner alone, and refused when what is found there is a link, a
/// file, or a folder of another user, since saves written there could be read, replaced or sent
/// elsewhere by whoever planted it.
/// </summary>
public static partial class PrivateFolder
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Makes <paramref name="path"/> a private folder of this user, or says why it cannot be one.</summary>
    /// <param name="path">The folder wanted.</param>
    /// <param name="error">Why it is refused, or empty.</param>
    public static bool TryMake(string path, out string error)
    {
        error = "";
        try
        {
            var info = new FileInfo(path);
            if (info.Exists)
            {
                error = "a file of that name is in the way";
                return false;
            }
            if (info.LinkTarget != null || new DirectoryInfo(path).LinkTarget != null)
            {
                error = "it is a symbolic link";
                return false;
            }
            if (!Directory.Exists(path))
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
                else Directory.CreateDirectory(path, OwnerOnly);
            }
            if (OperatingSystem.IsWindows()) return true;
            // Looked at again after the creation: something may have been put there meanwhile.
            if (new DirectoryInfo(path).LinkTarget != null)
            {
                error = "it is a symbolic link";
                return false;
            }
            if (OwnerOf(path) is { } owner && owner != EffectiveUser())
            {
                error = "it belongs to another user";
                return false;
            }
            if ((File.GetUnixFileMode(path) & ~OwnerOnly) != 0) File.SetUnixFileMode(path, OwnerOnly);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = ex.Message;
            return false;
        }
    }

    // statx(2) has one layout on every Linux architecture: stx_uid is the 32-bit field at byte 20.
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxUid = 0x8;
    private const int StatxSize = 256;
    private const int StatxUidOffset = 20;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, byte[] buffer);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEffectiveUser();

    /// <summary>The user id owning <paramref name="path"/> (the link itself, not what it names), or null when the system cannot tell.</summary>
    private static uint? OwnerOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var buffer = new byte[StatxSize];
            if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxUid, buffer) != 0) return null;
            return BitConverter.ToUInt32(buffer, StatxUidOffset);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    private static uint? EffectiveUser()
    {
        try
        {
            return GetEffectiveUser();
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }
}
