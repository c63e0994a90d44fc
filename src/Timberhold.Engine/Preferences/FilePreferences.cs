using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Timberhold.Engine.Preferences;

/// <summary>
/// Preferences in a JSON file: one object whose members are texts and whole numbers.
/// <list type="bullet">
/// <item>Only a regular file is read, and it is checked before it is opened, so a pipe or a folder at
/// the path never holds the start up. Such a path, or a file that cannot be read, is left as it is:
/// the run starts empty and keeps nothing in the file.</item>
/// <item>Whatever of a damaged file can be read is kept and written back at once; the damaged file is
/// moved aside (never deleted) first.</item>
/// <item><see cref="Save"/> replaces the file atomically, so a crash mid-save loses nothing; it reads the
/// file again first, so what another copy of the program saved meanwhile is kept unless this copy
/// changed the same key. Temporary files that a killed save left behind are swept at the next start.</item>
/// </list>
/// Every trouble is written on the error writer and handed once to the game through <see cref="PreferenceValues.TakeTrouble"/>.
/// </summary>
public sealed class FilePreferences : PreferenceValues
{
    /// <summary>Larger files are not ours: reading them would only cost memory and start time.</summary>
    internal const int MaxFileBytes = 1 << 20;

    private readonly TextWriter errors;
    private readonly Func<string, FileStream> openExisting;
    private bool inFailureStreak;

    /// <summary>Why this run must not write the file (it could not be read or kept aside); null while it may.</summary>
    private string? refusal;

    public FilePreferences(string path, TextWriter errors) : this(path, errors, OpenForReading)
    {
    }

    /// <summary>Fault tests open the file through <paramref name="openExisting"/>, to refuse it as a system would.</summary>
    internal FilePreferences(string path, TextWriter errors, Func<string, FileStream> openExisting)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.errors = errors;
        this.openExisting = openExisting;
        SweepTemporaries(RunStart());
        Load();
    }

    public string Path { get; }

    /// <summary>The file cannot be kept this run; saves leave it alone.</summary>
    public bool IsRefused => refusal is not null;

    /// <summary>Opens the temporary file of a save; fault tests put a failing disk in its place.</summary>
    internal Func<string, FileStream> CreateTemporary { get; init; } =
        static path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <summary>
    /// Reads the file again, writes a temporary file beside it, flushes that to disk and renames it
    /// over the old one. A failure leaves the old file as it was; the first of a streak of failures
    /// is reported.
    /// </summary>
    public override void Save()
    {
        if (refusal is not null) return;
        TakeInSaved();
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        var temporary = System.IO.Path.Combine(folder, $"{TemporaryPrefix}{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = CreateTemporary(temporary))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    Write(writer);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, Path, overwrite: true);
            Changed.Clear();
            inFailureStreak = false;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            if (inFailureStreak) return;
            inFailureStreak = true;
            errors.WriteLine($"Timberhold: could not save preferences to {Path} ({failure.Message}); the previous file is unchanged.");
            Report(PreferencesTrouble.SaveFailed);
        }
    }

    public override void Refresh()
    {
        if (refusal is null) TakeInSaved();
    }

    private string TemporaryPrefix => $".{System.IO.Path.GetFileName(Path)}.";

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in Values.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            if (value is int number) writer.WriteNumber(key, number);
            else writer.WriteString(key, (string)value);
        }
        writer.WriteEndObject();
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
        if (!TryReadFile(out var content, out var length, out var failure))
        {
            Refuse(failure);
            return;
        }
        var complete = ReadMembers(content.AsSpan(0, Math.Min(length, MaxFileBytes)), Values);
        if (complete && length <= MaxFileBytes) return;
        var reason = length > MaxFileBytes ? $"it is larger than {MaxFileBytes} bytes" : "it is not a complete JSON object";
        if (!TryMoveAside(reason)) return;
        // Written back at once: a run that saves nothing must not lose what was recovered.
        Report(PreferencesTrouble.Repaired);
        Save();
    }

    /// <summary>Values another copy saved since, for every key this copy has not changed; a file that cannot be read gives none.</summary>
    private void TakeInSaved()
    {
        if (FileKinds.Of(Path) != FileKind.RegularFile || !TryReadFile(out var content, out var length, out _)) return;
        var saved = new Dictionary<string, object>(StringComparer.Ordinal);
        ReadMembers(content.AsSpan(0, Math.Min(length, MaxFileBytes)), saved);
        foreach (var (key, value) in saved)
            if (!Changed.Contains(key)) Values[key] = value;
    }

    private bool TryReadFile(out byte[] content, out int length, out string failure)
    {
        content = [];
        length = 0;
        failure = "";
        try
        {
            using var stream = openExisting(Path);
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

    /// <summary>
    /// Reads members up to the first fault, keeping texts and numbers that fit a 32-bit whole
    /// number; a member of any other kind is left out. False when the file is not one whole JSON object.
    /// </summary>
    private static bool ReadMembers(ReadOnlySpan<byte> content, Dictionary<string, object> values)
    {
        if (content.StartsWith(Encoding.UTF8.Preamble)) content = content[Encoding.UTF8.Preamble.Length..];
        var reader = new Utf8JsonReader(content, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject) return !reader.Read();
                var key = reader.GetString()!;
                if (!reader.Read()) return false;
                switch (reader.TokenType)
                {
                    case JsonTokenType.String:
                        values[key] = reader.GetString()!;
                        break;
                    case JsonTokenType.Number when reader.TryGetInt32(out var number):
                        values[key] = number;
                        break;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        if (!reader.TrySkip()) return false;
                        values.Remove(key);
                        break;
                    default:
                        values.Remove(key);
                        break;
                }
            }
            return false;
        }
        catch (Exception fault) when (fault is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: a text that is not valid UTF-8.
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

    private bool TryMoveAside(string reason)
    {
        var aside = $"{Path}.bad-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        for (var attempt = 2; File.Exists(aside) || Directory.Exists(aside); attempt++)
            aside = $"{Path}.bad-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}-{attempt}";
        try
        {
            File.Move(Path, aside);
            errors.WriteLine($"Timberhold: preferences file {Path} could not be read ({reason}); kept it as {aside} and started with what it held.");
            return true;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // A save would write over the only copy of the damaged file: keep what was read for this run only.
            refusal = reason;
            errors.WriteLine($"Timberhold: preferences file {Path} could not be read ({reason}) nor moved aside ({failure.Message}); started with what it held, which this run does not keep.");
            Report(PreferencesTrouble.NotKept);
            return false;
        }
    }

    /// <summary>Deletes the temporary files of saves that were killed before this run began; a running copy's save is newer.</summary>
    private void SweepTemporaries(DateTime runStart)
    {
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var temporary in Directory.EnumerateFiles(folder, TemporaryPrefix + "*.tmp"))
                if (File.GetLastWriteTimeUtc(temporary) < runStart) TryDelete(temporary);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // Leftovers are harmless; a folder that cannot be listed shows its trouble at the first save.
        }
    }

    private static FileStream OpenForReading(string path) => new(path, FileMode.Open, FileAccess.Read, FileShare.Read);

    private static DateTime RunStart()
    {
        try
        {
            using var process = Process.GetCurrentProcess();
            return process.StartTime.ToUniversalTime();
        }
        catch (Exception failure) when (failure is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return DateTime.UtcNow;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // The save already failed and says so; a leftover temporary file is harmless.
        }
    }
}
