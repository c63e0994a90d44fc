/*
 * Builds a fresh temporary folder for each of 64 runs, puts a random file or some other kind of
 * entry at the records path, and opens a store and a camp on it twice. The entry is made first,
 * then both starts run one after the other, so the second meets whatever the first left on disk.
 * The two stores are then compared key by key, and entries that are not plain writable files must
 * also stand unchanged. A tally of outcomes per environment is printed and checked at the end, so
 * the test fails if the runs never reached the cases that matter.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Xunit.Abstractions;

namespace Timberhold.Tests.Proof;

/// <summary>
/// Random record files and whatever else may stand at the records path, each started twice through
/// the camp: the start never waits or throws, and whatever the first start could read, the second
/// start reads too.
/// </summary>
[Collection("Registry")]
public sealed class StoreStartupFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// The same list fills the random files and drives the comparison, so a key added here is both
    /// written and checked.
    /// </summary>
    private static readonly string[] Keys = [StoredKeys.BestTime, StoredKeys.BestKill, StoredKeys.HighestHorde, StoredKeys.HighestHordeResources, StoredKeys.LookSensitivity, StoredKeys.First, "unrelated"];

    private static bool IsRoot => Environment.IsPrivilegedProcess;

    /// <summary>
    /// The long numbers run past both ends of the int range, and the run of sevens can reach
    /// 199,999 digits.
    /// </summary>
    private static string RandomValue(Random random) => random.Next(8) switch
    {
        0 => random.Next(-50, 200).ToString(CultureInfo.InvariantCulture),
        1 => (random.Next(2) == 0 ? "-" : "") + random.NextInt64(30_000, 5_000_000_000).ToString(CultureInfo.InvariantCulture),
        2 => $"{random.Next(0, 900):00}:{random.Next(0, 100):00}",
        3 => string.Join('#', Enumerable.Range(0, random.Next(7)).Select(_ => random.Next(-40_000, 40_000).ToString(CultureInfo.InvariantCulture))),
        4 => new string('7', random.Next(1, 200_000)),
        5 => "\u0000\" \\ é \U0001F332",
        6 => "32767",
        _ => "",
    };

    private static byte[] RandomFile(Random random)
    {
        // Each key is left out one time in four. The query is lazy and draws from the random
        // stream as it is enumerated, so it must be enumerated only once, as the join does.
        var members = Keys.Where(_ => random.Next(4) > 0)
            .Select(key => random.Next(5) == 0 ? $"\"{key}\": {random.Next(-99, 99)}" : $"\"{key}\": {System.Text.Json.JsonSerializer.Serialize(RandomValue(random))}");
        var json = Encoding.UTF8.GetBytes("{" + string.Join(", ", members) + "}");
        // Half the files are spoiled: cut anywhere from zero bytes to full length, or with about
        // one byte in sixty redrawn, which can break the UTF-8 as well as the JSON; a quarter get
        // trailing text.
        return random.Next(4) switch
        {
            0 => json[..random.Next(json.Length + 1)],
            1 => [.. json, .. Encoding.UTF8.GetBytes("}{ rubbish")],
            2 => json.Select(b => random.Next(60) == 0 ? (byte)random.Next(256) : b).ToArray(),
            _ => json,
        };
    }

    /// <summary>
    /// Prepare matches these names as text; one it does not know falls to its default and becomes a
    /// regular file.
    /// </summary>
    private static readonly string[] Environments = ["regular file", "pipe", "link to a pipe", "folder", "link to a device", "dangling link", "unreadable file", "read-only folder"];

    /// <summary>Makes the case's entry at the path; how the unreadable file is refused (root reads every file).</summary>
    private static Func<string, FileStream>? Prepare(string environment, string folder, string path, byte[] content)
    {
        switch (environment)
        {
            // Nothing ever writes to the pipe, so a plain blocking open for reading would wait for
            // good.
            case "pipe" or "link to a pipe":
                var pipe = environment == "pipe" ? path : path + ".pipe";
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe])) mkfifo.WaitForExit();
                if (environment != "pipe") File.CreateSymbolicLink(path, pipe);
                return null;
            case "folder":
                Directory.CreateDirectory(path);
                return null;
            case "link to a device":
                // Reading this device never reaches an end, so a store that read to the end would
                // not return.
                File.CreateSymbolicLink(path, "/dev/zero");
                return null;
            case "dangling link":
                File.CreateSymbolicLink(path, Path.Combine(folder, "gone"));
                return null;
            case "unreadable file":
                File.WriteAllBytes(path, content);
                // Permission bits do not stop root, so the refusal is thrown by the opener handed
                // to the store.
                if (IsRoot) return p => throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.");
                File.SetUnixFileMode(path, UnixFileMode.None);
                return null;
            default:
                File.WriteAllBytes(path, content);
                return null;
        }
    }

    private static FilePreferences Open(string path, Func<string, FileStream>? openExisting)
    {
        return new FilePreferences(path, TextWriter.Null, null, openExisting, null);
    }

    /// <summary>The store opened within a time limit (a pipe must not hold it), then the camp started on it for a few frames.</summary>
    private static FilePreferences StartOnce(string path, Func<string, FileStream>? openExisting, string context)
    {
        // Opened on another thread so that a blocked open fails the assertion instead of hanging
        // the test; an exception in the constructor comes out of the wait.
        var opening = Task.Run(() => Open(path, openExisting));
        Assert.True(opening.Wait(TimeSpan.FromSeconds(10)), $"the start waited: {context}");
        var store = opening.Result;
        var game = CampHarness.Create(1, store);
        for (var frame = 0; frame < 3; frame++) game.Tick(TestGame.FrameTime);
        Assert.True(game.Scene.FindObject("pnlIntro")!.IsActiveInHierarchy, context);
        return store;
    }

    /// <summary>What stands at the path: its kind, where it links to, and a regular file's bytes.</summary>
    private static string Entry(string path)
    {
        var info = new FileInfo(path);
        var kind = FileKinds.Of(path);
        // Only regular files are read, since reading a pipe or device here could hang the test
        // itself. Without root, a file with no permission bits is compared by kind and link alone.
        var readable = kind == FileKind.RegularFile && (IsRoot || info.UnixFileMode != UnixFileMode.None);
        return $"{kind} {info.LinkTarget} {(readable ? Convert.ToBase64String(File.ReadAllBytes(path)) : "")}";
    }

    [Fact]
    public void Two_starts_on_any_records_path_never_wait_or_throw_and_the_second_reads_all_the_first_did()
    {
        // mkfifo and Unix file modes are needed below, so on Windows the test passes without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        var random = new Random(21);
        var seen = new Dictionary<string, int>();
        for (var run = 0; run < 64; run++)
        {
            var environment = Environments[run % Environments.Length];
            var folder = Directory.CreateTempSubdirectory("timberhold-startfuzz-").FullName;
            var path = Path.Combine(folder, "preferences.json");
            var content = RandomFile(random);
            var readOnly = false;
            try
            {
                var openExisting = Prepare(environment == "read-only folder" ? "regular file" : environment, folder, path, content);
                // The file has to be written before its folder is locked. The flag records whether
                // locking worked, and the cleanup unlocks only then.
                if (environment == "read-only folder") readOnly = FaultTests.TryMakeReadOnly(folder, true);
                var context = $"run {run}, {environment}{(readOnly ? " (made read-only)" : "")}, file '{Encoding.UTF8.GetString(content)[..Math.Min(120, content.Length)]}'";
                // Null where a repair may rewrite the file; elsewhere the entry must be the same
                // after both starts.
                var entryBefore = environment is "regular file" or "read-only folder" ? null : Entry(path);

                var first = StartOnce(path, openExisting, context);
                var second = StartOnce(path, openExisting, context);

                foreach (var key in Keys)
                    Assert.True(first.GetString(key, "<none>") == second.GetString(key, "<none>") && first.GetInt(key, -1) == second.GetInt(key, -1),
                        $"{key}: '{first.GetString(key, "<none>")}' at the first start, '{second.GetString(key, "<none>")}' at the second; {context}");
                if (entryBefore is not null) Assert.Equal(entryBefore, Entry(path));
                var outcome = first.IsRefused ? "left alone" : Directory.GetFiles(folder, "preferences.json.bad-*").Length > 0 ? "repaired" : "read whole";
                seen[$"{environment}: {outcome}"] = seen.GetValueOrDefault($"{environment}: {outcome}") + 1;
            }
            finally
            {
                // Write permission must come back first, or the folder's contents could not be
                // deleted.
                if (readOnly) FaultTests.TryMakeReadOnly(folder, false);
                if (environment == "unreadable file") File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                Directory.Delete(folder, recursive: true);
            }
        }
        foreach (var (outcome, count) in seen.OrderBy(pair => pair.Key)) output.WriteLine($"{count,3} {outcome}");
        output.WriteLine(IsRoot ? "Running as root: unreadable files are refused through the store's opener, as the system refuses other users." : "Unreadable files have no permission bits.");
        // Guards against an empty success: at least one damaged file must have been repaired and
        // one pipe refused.
        Assert.Contains(seen.Keys, key => key.StartsWith("regular file: repaired", StringComparison.Ordinal));
        Assert.Contains(seen.Keys, key => key.StartsWith("pipe: left alone", StringComparison.Ordinal));
    }
}
