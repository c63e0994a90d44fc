using System.Runtime.InteropServices;

namespace Timberhold.Engine.Preferences;

/// <summary>What stands at a path, links followed.</summary>
internal enum FileKind
{
    Missing,
    RegularFile,
    /// <summary>A folder, pipe, socket or device: opening one for reading may block or never end.</summary>
    Other,
    /// <summary>The system would not say (a folder on the way that cannot be searched, say).</summary>
    Unknown,
}

/// <summary>
/// Tells a regular file from anything else by the file's status alone, without opening it: opening
/// a pipe waits for a writer.
/// </summary>
internal static class FileKinds
{
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int NoSuchEntry = 2;

    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux()) return FromStatus(LinuxMode(path, out var error), error);
        if (OperatingSystem.IsMacOS()) return FromStatus(MacMode(path, out var error), error);
        // Elsewhere the file system holds no pipes or devices under ordinary names.
        if (File.Exists(path)) return FileKind.RegularFile;
        return Directory.Exists(path) ? FileKind.Other : FileKind.Missing;
    }

    private static FileKind FromStatus(int mode, int error)
    {
        if (mode < 0) return error == NoSuchEntry ? FileKind.Missing : FileKind.Unknown;
        return (mode & TypeMask) == RegularType ? FileKind.RegularFile : FileKind.Other;
    }

    /// <summary>statx, whose record has one layout on every Linux architecture; the mode is its 16 bits at byte 28.</summary>
    private static int LinuxMode(string path, out int error)
    {
        const int currentFolder = -100;
        const uint typeWanted = 1;
        var status = new byte[256];
        error = 0;
        try
        {
            if (statx(currentFolder, path, 0, typeWanted, status) == 0) return BitConverter.ToUInt16(status, 28);
            error = Marshal.GetLastPInvokeError();
        }
        catch (EntryPointNotFoundException)
        {
            // A C library older than statx: fall back on what .NET can tell.
            return FallbackMode(path, out error);
        }
        return -1;
    }

    /// <summary>stat, whose record on macOS starts with a 32-bit device number and the 16-bit mode.</summary>
    private static int MacMode(string path, out int error)
    {
        var status = new byte[512];
        error = 0;
        if (stat(path, status) == 0) return BitConverter.ToUInt16(status, 4);
        error = Marshal.GetLastPInvokeError();
        return -1;
    }

    private static int FallbackMode(string path, out int error)
    {
        error = 0;
        if (File.Exists(path)) return RegularType;
        if (Directory.Exists(path)) return 0;
        error = NoSuchEntry;
        return -1;
    }

#pragma warning disable SYSLIB1054 // Plain imports keep the engine free of unsafe code.
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int statx(int folder, string path, int flags, uint mask, byte[] status);

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int stat(string path, byte[] status);
#pragma warning restore SYSLIB1054
}
