using System.Text;
using System.Text.Json;

namespace Timberhold.Engine.Preferences;

/// <summary>
/// Preferences in a JSON file: one object whose members are texts and whole numbers. Whatever of a
/// damaged file can be read is kept; the file itself is moved aside (never deleted) so the next save
/// starts clean. <see cref="Save"/> replaces the file atomically, so a crash mid-save loses nothing.
/// </summary>
public sealed class FilePreferences : PreferenceValues
{
    /// <summary>Larger files are not ours: reading them would only cost memory and start time.</summary>
    internal const int MaxFileBytes = 1 << 20;

    private readonly TextWriter errors;
    private bool saveFailureReported;

    /// <summary>The store at the user's usual place: <see cref="DefaultPath"/>.</summary>
    public FilePreferences() : this(DefaultPath(), Console.Error)
    {
    }

    public FilePreferences(string path, TextWriter errors)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.errors = errors;
        Load();
    }

    public string Path { get; }

    /// <summary>Opens the temporary file of a save; fault tests put a failing disk in its place.</summary>
    internal Func<string, FileStream> CreateTemporary { get; init; } =
        static path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <summary>preferences.json in the "Timberhold" folder of the user's config directory (XDG_CONFIG_HOME, else ~/.config).</summary>
    public static string DefaultPath()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // A relative value is invalid by the convention and would depend on the working folder.
        if (string.IsNullOrEmpty(config) || !System.IO.Path.IsPathRooted(config))
            config = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return System.IO.Path.Combine(config, "Timberhold", "preferences.json");
    }

    /// <summary>
    /// Writes a temporary file beside the store, flushes it to disk and renames it over the old one.
    /// A failure leaves the old file as it was and is reported once on standard error.
    /// </summary>
    public override void Save()
    {
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        var temporary = System.IO.Path.Combine(folder, $".{System.IO.Path.GetFileName(Path)}.{Guid.NewGuid():N}.tmp");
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
            saveFailureReported = false;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            if (saveFailureReported) return;
            saveFailureReported = true;
            errors.WriteLine($"Timberhold: could not save preferences to {Path} ({failure.Message}); the previous file is unchanged.");
        }
    }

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
        byte[] content;
        int length;
        try
        {
            if (!File.Exists(Path)) return;
            using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // One byte past the limit tells an oversized file; its first part is read like a truncated one.
            content = new byte[Math.Min(stream.Length, MaxFileBytes) + 1];
            length = stream.ReadAtLeast(content, content.Length, throwOnEndOfStream: false);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            MoveAside(failure.Message);
            return;
        }
        if (length > MaxFileBytes)
        {
            ReadMembers(content.AsSpan(0, MaxFileBytes));
            MoveAside($"it is larger than {MaxFileBytes} bytes");
        }
        else if (!ReadMembers(content.AsSpan(0, length))) MoveAside("it is not a complete JSON object");
    }

    /// <summary>
    /// Reads members up to the first fault, keeping texts and numbers that fit a 32-bit whole
    /// number; a member of any other kind is left out. False when the file is not one whole JSON object.
    /// </summary>
    private bool ReadMembers(ReadOnlySpan<byte> content)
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
                        Values[key] = reader.GetString()!;
                        break;
                    case JsonTokenType.Number when reader.TryGetInt32(out var number):
                        Values[key] = number;
                        break;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        if (!reader.TrySkip()) return false;
                        Values.Remove(key);
                        break;
                    default:
                        Values.Remove(key);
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

    private void MoveAside(string reason)
    {
        var aside = $"{Path}.bad-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        for (var attempt = 2; File.Exists(aside) || Directory.Exists(aside); attempt++)
            aside = $"{Path}.bad-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}-{attempt}";
        try
        {
            File.Move(Path, aside);
            errors.WriteLine($"Timberhold: preferences file {Path} could not be read ({reason}); kept it as {aside} and started with what it held.");
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Timberhold: preferences file {Path} could not be read ({reason}) nor moved aside ({failure.Message}); started with what it held.");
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
