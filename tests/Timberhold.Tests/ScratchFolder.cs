namespace Timberhold.Tests;

/// <summary>Temporary folders for tests that write many small files and do not test the disk itself.</summary>
public static class ScratchFolder
{
    /// <summary>Memory-backed where the system has such a folder: the store flushes every save to disk, and a
    /// loaded disk makes a thousand flushes take seconds that prove nothing about the reader.</summary>
    public static DirectoryInfo Create(string prefix)
    {
        const string memoryBacked = "/dev/shm";
        if (!OperatingSystem.IsLinux() || !Directory.Exists(memoryBacked)) return Directory.CreateTempSubdirectory(prefix);
        return Directory.CreateDirectory(Path.Combine(memoryBacked, prefix + Guid.NewGuid().ToString("N")));
    }
}
