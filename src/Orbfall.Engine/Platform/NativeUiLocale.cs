using System.Runtime.InteropServices;

namespace Orbfall.Engine.Platform;

/// <summary>
/// The user's display language as Windows and macOS keep it ("fr-FR", "ja-JP"): the game runs
/// with invariant globalization, so the runtime's cultures do not carry it, and a game started from
/// the desktop has no LANG to read.
/// </summary>
internal static partial class NativeUiLocale
{
    /// <summary>The locale, or null where the system has none to give or cannot be asked.</summary>
    public static string? Read()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return ReadWindows();
            if (OperatingSystem.IsMacOS()) return ReadMacOs();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            // An unusual system without these calls: the locale variables decide.
        }
        return null;
    }

    private static unsafe string? ReadWindows()
    {
        var langId = GetUserDefaultUILanguage();
        var buffer = stackalloc char[85];
        var n = LCIDToLocaleName(langId, buffer, 85, 0);
        return n > 1 ? new string(buffer, 0, n - 1) : null;
    }

    [LibraryImport("kernel32.dll")]
    private static partial ushort GetUserDefaultUILanguage();

    [LibraryImport("kernel32.dll")]
    private static unsafe partial int LCIDToLocaleName(uint locale, char* name, int nameLength, uint flags);

    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    private const uint Utf8 = 0x08000100;

    /// <summary>The first of the user's preferred languages ("fr-FR", "en-GB", "ja-JP").</summary>
    private static unsafe string? ReadMacOs()
    {
        var languages = CFLocaleCopyPreferredLanguages();
        if (languages == IntPtr.Zero) return null;
        try
        {
            if (CFArrayGetCount(languages) < 1) return null;
            var first = CFArrayGetValueAtIndex(languages, 0);
            var buffer = stackalloc byte[64];
            return CFStringGetCString(first, buffer, 64, Utf8) != 0 ? Marshal.PtrToStringUTF8((IntPtr)buffer) : null;
        }
        finally
        {
            CFRelease(languages);
        }
    }

    [LibraryImport(CoreFoundation)]
    private static partial IntPtr CFLocaleCopyPreferredLanguages();

    [LibraryImport(CoreFoundation)]
    private static partial nint CFArrayGetCount(IntPtr array);

    [LibraryImport(CoreFoundation)]
    private static partial IntPtr CFArrayGetValueAtIndex(IntPtr array, nint index);

    [LibraryImport(CoreFoundation)]
    private static unsafe partial byte CFStringGetCString(IntPtr text, byte* buffer, nint size, uint encoding);

    [LibraryImport(CoreFoundation)]
    private static partial void CFRelease(IntPtr item);
}
