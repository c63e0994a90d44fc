using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Timberhold.Engine.Preferences;

/// <summary>
/// Preferences in a JSON file: one object whose members are texts and numbers.
/// <list type="bullet">
/// <item>Only a regular file is read, and it is checked before it is opened, so a pipe or a folder at
/// the path never holds the start up. Such a path, or a file that cannot be read, is left as it is:
/// the run starts empty and keeps nothing in the file.</item>
/// <item>Every member of a damaged file that can be read is kept (<see cref="PreferencesReader"/>) and
/// written back at once: the repaired copy is on disk before the damaged file is set aside beside it
/// (once, however many starts find it), so a full disk leaves the damaged file in place for the next start.</item>
/// <item><see cref="Save()"/> replaces the file atomically, so a crash mid-save loses nothing. Under a lock
/// beside the file, held only while it reads, merges and renames, it reads the file again and keeps
/// what another copy of the program saved meanwhile, unless this copy changed the same key. A link
/// at the path is written through to its target, whose mode the new file keeps. Temporary files that a
/// killed save left behind are swept at the next start, under the same lock, so never one in use.</item>
/// </list>
/// Every trouble is written on the error writer and handed once to the game through <see cref="PreferenceValues.TakeTrouble"/>.
/// </summary>
public sealed class FilePreferences : PreferenceValues
{
    /// <summary>Larger files are not ours: what lies past this is not read, and the file is set aside whole.</summary>
    internal const int MaxFileBytes = 4 << 20;

    /// <summary>How long a save waits for another copy's save to end before it counts as failed.</summary>
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(5);

    private readonly TextWriter errors;
    private readonly IReadOnlyList<string> firstKeys;
    private readonly Func<string, FileStream> openExisting;
    private readonly Func<string, FileStream> createTemporary;
    private bool inFailureStreak;

    /// <summary>Why this run must not write the file (it could not be read); null while it may.</summary>
    private string? refusal;

    /// <summary>What is wrong with the file in place, until a save has set it aside; null when it is whole.</summary>
    private string? damage;

    /// <summary>
    /// The store at <paramref name="path"/>. The keys of <paramref name="firstKeys"/> are written
    /// first, in their order, so that a file cut short loses them last.
    /// </summary>
    public FilePreferences(string path, TextWriter errors, IReadOnlyList<string>? firstKeys = null)
        : this(path, errors, firstKeys, OpenForReading, CreateNew)
    {
    }

    /// <summary>Fault tests open the file and the temporary file of a save through these, to fail as a system or a disk would.</summary>
    internal FilePreferences(string path, TextWriter errors, IReadOnlyList<string>? firstKeys,
        Func<string, FileStream>? openExisting, Func<string, FileStream>? createTemporary)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.errors = errors;
        this.firstKeys = firstKeys ?? [];
        this.openExisting = openExisting ?? OpenForReading;
        this.createTemporary = createTemporary ?? CreateNew;
        SweepTemporaries();
        Load();
    }

    public string Path { get; }

    /// <summary>
    /// Runs the store's first-use code once on throwaway input, so that a store read next, on another
    /// thread, finds it loaded: the check of what stands at a path (asked of the temporary folder) and
    /// the reader over a small document in memory, whose JSON reader's first use costs some milliseconds.
    /// </summary>
    public static void Prepare()
    {
        FileKinds.Of(System.IO.Path.GetTempPath());
        PreferencesReader.Read("{\"text\": \"a\", \"whole\": 1, \"fraction\": 0.5}"u8, new Dictionary<string, object>(StringComparer.Ordinal));
    }

    /// <summary>The file cannot be kept this run; saves leave it alone.</summary>
    public bool IsRefused => refusal is not null;

    public override void Save() => Write();

    public override void Refresh()
    {
        if (refusal is null) TakeInSaved(Target());
    }

    /// <summary>
    /// Under the lock: reads the file again, runs the pending updates, writes a temporary file beside
    /// the file, flushes it to disk, sets a damaged file aside and renames the temporary file over it.
    /// A failure leaves the old file as it was; the first of a streak of failures is reported, and
    /// the first save that works after them.
    /// </summary>
    private void Write()
    {
        if (refusal is not null)
        {
            RunPendingUpdates();
            PendingUpdates.Clear();
            return;
        }
        // Nothing of this copy's to write: the file stays as it is.
        if (Changed.Count == 0 && PendingUpdates.Count == 0 && damage is null) return;
        var target = Target();
        var folder = System.IO.Path.GetDirectoryName(target)!;
        var temporary = System.IO.Path.Combine(folder, $"{TemporaryPrefix(target)}{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            using (StoreLock.Take(LockPath(target), LockWait) ?? throw new IOException("another copy of the game held the records store too long"))
            {
                TakeInSaved(target);
                RunPendingUpdates();
                using (var stream = createTemporary(temporary))
                {
                    KeepMode(target, temporary);
                    using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                        WriteMembers(writer);
                    stream.Flush(flushToDisk: true);
                }
                if (damage is not null) SetAside(target, damage);
                File.Move(temporary, target, overwrite: true);
            }
            Changed.Clear();
            PendingUpdates.Clear();
            damage = null;
            if (!inFailureStreak) return;
            inFailureStreak = false;
            Report(PreferencesTrouble.SavedAgain);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            if (inFailureStreak) return;
            inFailureStreak = true;
            var kept = damage is null ? "the previous file is unchanged" : $"the damaged file ({damage}) stays in place until a save works";
            errors.WriteLine($"Timberhold: could not save preferences to {Path} ({failure.Message}); {kept}.");
            Report(PreferencesTrouble.SaveFailed);
        }
    }

    /// <summary>The file a save replaces: the final target of a link at the path, else the path itself.</summary>
    private string Target()
    {
        // Nothing stands there yet, not even a link (a first start): the path is its own target, and the
        // link's target asked of the system would come back as an exception, a slow answer at every such start.
        if (!System.IO.Path.Exists(Path)) return Path;
        try
        {
            return File.ResolveLinkTarget(Path, returnFinalTarget: true)?.FullName ?? Path;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // A link loop or a folder that cannot be searched: the path is refused or fails to save as it is.
            return Path;
        }
    }

    private static string TemporaryPrefix(string target) => $".{System.IO.Path.GetFileName(target)}.";

    private static string LockPath(string target) => target + ".lock";

    private void WriteMembers(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var key in firstKeys)
            if (Values.TryGetValue(key, out var value)) WriteMember(writer, key, value);
        foreach (var (key, value) in Values.Where(pair => !firstKeys.Contains(pair.Key)).OrderBy(pair => pair.Key, StringComparer.Ordinal))
            WriteMember(writer, key, value);
        writer.WriteEndObject();
    }

    private static void WriteMember(Utf8JsonWriter writer, string key, object value)
    {
        switch (value)
        {
            case int number:
                writer.WriteNumber(key, number);
                break;
            case NumberText number:
                writer.WritePropertyName(key);
                writer.WriteRawValue(number.Text);
                break;
            default:
                writer.WriteString(key, (string)value);
                break;
        }
    }

    private void Load()
    {
        var kind = FileKinds.Of(Path);
        if (kind == FileKind.Missing) return;
        if (kind == FileKind.Other)
        {
            Refuse("it is not a regular file");
            return;
        }
        if (!TryReadFile(Path, out var content, out var length, out var failure))
        {
            Refuse(failure);
            return;
        }
        var complete = PreferencesReader.Read(content.AsSpan(0, Math.Min(length, MaxFileBytes)), Values);
        if (complete && length <= MaxFileBytes) return;
        var tooLarge = length > MaxFileBytes;
        damage = tooLarge ? $"it is larger than {MaxFileBytes} bytes" : "it is not a complete JSON object";
        // Written back at once: a run that saves nothing must not lose what was recovered.
        Report(tooLarge ? PreferencesTrouble.TooLarge : PreferencesTrouble.Repaired);
        Write();
    }

    /// <summary>Values another copy saved since, for every key this copy has not changed; a file that cannot be read gives none.</summary>
    private void TakeInSaved(string target)
    {
        if (FileKinds.Of(target) != FileKind.RegularFile || !TryReadFile(target, out var content, out var length, out _)) return;
        var saved = new Dictionary<string, object>(StringComparer.Ordinal);
        // Another copy repaired the file meanwhile: nothing of it is left to set aside.
        if (PreferencesReader.Read(content.AsSpan(0, Math.Min(length, MaxFileBytes)), saved) && length <= MaxFileBytes) damage = null;
        foreach (var (key, value) in saved)
            if (!Changed.Contains(key)) Values[key] = value;
    }

    private bool TryReadFile(string path, out byte[] content, out int length, [NotNullWhen(false)] out string? failure)
    {
        content = [];
        length = 0;
        failure = null;
        try
        {
            using var stream = openExisting(path);
            // One byte past the limit tells an oversized file; its first part is read like a truncated one.
            content = new byte[Math.Min(stream.Length, MaxFileBytes) + 1];
            length = stream.ReadAtLeast(content, content.Length, throwOnEndOfStream: false);
            return true;
        }
        // NotSupportedException: what stands there was swapped for something without a length after the check.
        catch (Exception fault) when (fault is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            failure = fault.Message;
            return false;
        }
    }

    /// <summary>The file is left where it is, and so is whatever it holds: this run starts empty and never writes over it.</summary>
    private void Refuse(string reason)
    {
        refusal = reason;
        Values.Clear();
        errors.WriteLine($"Timberhold: preferences file {Path} could not be read ({reason}); left it as it is and started with fresh records, which this run does not keep.");
        Report(PreferencesTrouble.NotKept);
    }

    /// <summary>
    /// A copy of the damaged file beside it, on disk before the repaired file replaces it; none when
    /// a copy of the same bytes is there already (a file that could not be replaced at an earlier start).
    /// </summary>
    private void SetAside(string target, string reason)
    {
        // Deleted meanwhile: nothing is left to keep.
        if (!File.Exists(target)) return;
        var stamp = $"{target}.bad-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        var folder = System.IO.Path.GetDirectoryName(target)!;
        var length = new FileInfo(target).Length;
        foreach (var earlier in Directory.EnumerateFiles(folder, System.IO.Path.GetFileName(target) + ".bad-*"))
            if (new FileInfo(earlier).Length == length && SameBytes(earlier, target)) return;
        var aside = stamp;
        for (var attempt = 2; File.Exists(aside) || Directory.Exists(aside); attempt++) aside = $"{stamp}-{attempt}";
        using (var source = openExisting(target))
        using (var copy = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            source.CopyTo(copy);
            copy.Flush(flushToDisk: true);
        }
        errors.WriteLine($"Timberhold: preferences file {Path} could not be read ({reason}); kept it as {aside} and started with what it held.");
    }

    private bool SameBytes(string first, string second)
    {
        using var a = openExisting(first);
        using var b = openExisting(second);
        var (bufferA, bufferB) = (new byte[1 << 16], new byte[1 << 16]);
        while (true)
        {
            var read = a.ReadAtLeast(bufferA, bufferA.Length, throwOnEndOfStream: false);
            if (b.ReadAtLeast(bufferB, bufferB.Length, throwOnEndOfStream: false) != read) return false;
            if (read == 0) return true;
            if (!bufferA.AsSpan(0, read).SequenceEqual(bufferB.AsSpan(0, read))) return false;
        }
    }

    /// <summary>The new file gets the old one's permissions, which a fresh file would not.</summary>
    private static void KeepMode(string target, string temporary)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(target)) return;
        File.SetUnixFileMode(temporary, File.GetUnixFileMode(target));
    }

    /// <summary>
    /// Deletes the temporary files of saves that were killed. Only under the lock, which every save
    /// holds while its temporary file exists: then none of them is a live copy's. While another copy
    /// holds the lock the sweep waits for the next start.
    /// </summary>
    private void SweepTemporaries()
    {
        var target = Target();
        var folder = System.IO.Path.GetDirectoryName(target)!;
        try
        {
            if (!Directory.Exists(folder) || !Directory.EnumerateFiles(folder, TemporaryPrefix(target) + "*.tmp").Any()) return;
            using var held = StoreLock.Take(LockPath(target), TimeSpan.Zero);
            if (held is null) return;
            foreach (var temporary in Directory.EnumerateFiles(folder, TemporaryPrefix(target) + "*.tmp")) TryDelete(temporary);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // Leftovers are harmless; a folder that cannot be listed shows its trouble at the first save.
        }
    }

    private static FileStream OpenForReading(string path) => new(path, FileMode.Open, FileAccess.Read, FileShare.Read);

    private static FileStream CreateNew(string path) => new(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <summary>Removes a temporary file of a write that failed; the failure is already told, and a leftover beside the store is harmless.</summary>
    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
        }
    }
}
