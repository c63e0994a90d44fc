/*
 * Runs tools/package.sh, tabulates the size of each archive of the current version, then unpacks
 * the linux-x64 one into a temporary folder and times the game from there against an empty raylib
 * window. Run drives this in a fixed order, since the start-up half needs the archive that the
 * packaging half left behind. PackagedMilliseconds starts one game process, returns its start-up
 * time and adds its step marks to a dictionary that Run shares between the runs and prints last. A
 * script or game that exits with an error throws, and the temporary folder is deleted on that way
 * out too.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.Globalization;
using System.IO.Compression;
using System.Reflection;
using Timberhold.Desktop;

namespace Timberhold.Bench;

/// <summary>
/// The downloads as tools/package.sh makes them: each package's size, packed and unpacked, and the
/// start-up of the unpacked Linux package as a player meets it (a fresh home, no .NET) against an
/// empty raylib window, the two started by turns so that both meet the same load of the machine.
/// The full run makes all four packages afresh; the tiny one makes the Linux package alone.
/// </summary>
public sealed class DownloadBenchmark : IBenchmark
{
    /// <summary>The row of the packaged game's start-up over the empty window's, which the report reads.</summary>
    public const string RatioRow = "packaged camp / empty window, median of the pairs";

    /// <summary>
    /// Labels both the measured row and the skipped one, so the row keeps its name on a machine
    /// without a display.
    /// </summary>
    public const string PackagedRow = "unpacked linux-x64 package: process start to the first drawn camp frame";

    public string Name => "Downloads";

    /// <summary>
    /// Only the start-up half opens windows; Run still asks Display.Problem itself and writes the
    /// size table before it does.
    /// </summary>
    public bool NeedsWindow => true;

    public void Run(TextWriter output, BenchmarkSize size)
    {
        var root = RepositoryRoot();
        var scratch = Directory.CreateTempSubdirectory("timberhold-download-bench-").FullName;
        try
        {
            // The full run's packages go into the checkout and stay there afterwards; the tiny
            // run's go into the scratch folder and are deleted with it.
            var packages = size.Pick(Path.Combine(root, "artifacts", "packages"), Path.Combine(scratch, "packages"));
            MakePackages(root, packages, size.Pick(new[] { "linux-x64", "win-x64", "osx-x64", "osx-arm64" }, ["linux-x64"]));
            // Build metadata after a plus sign is cut off: "1.2.0+abc" gives "1.2.0". The rest
            // must equal the version in the archives' names, or the listing below finds nothing
            // and the Linux archive cannot be opened.
            var version = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion.Split('+')[0];

            output.WriteLine("| runtime | download | packed MB | unpacked MB | files |");
            output.WriteLine("|---|---|---|---|---|");
            // The version in the pattern passes over archives of other versions in the folder.
            // Ordinal order makes the rows come out the same under every culture.
            foreach (var package in Directory.GetFiles(packages, $"Timberhold-{version}-*").Where(path => path.EndsWith(".tar.gz") || path.EndsWith(".zip")).Order(StringComparer.Ordinal))
            {
                var (unpacked, files) = Contents(package);
                // What is left between the version and the extension is the runtime:
                // "Timberhold-1.2.0-osx-x64.zip" gives "osx-x64".
                var runtime = Path.GetFileName(package)[$"Timberhold-{version}-".Length..].Replace(".tar.gz", "").Replace(".zip", "");
                output.WriteLine($"| {runtime} | {Path.GetFileName(package)} | {Megabytes(new FileInfo(package).Length)} | {Megabytes(unpacked)} | {files} |");
            }
            output.WriteLine();

            var linux = Path.Combine(packages, $"Timberhold-{version}-linux-x64.tar.gz");
            var unpackedFolder = Path.Combine(scratch, "unpacked");
            Directory.CreateDirectory(unpackedFolder);
            // Disposing the GZipStream also closes the file beneath it, before the game starts.
            // The target folder is new, so with overwriting off a name that comes twice in the
            // archive throws instead of replacing a file.
            using (var archive = new GZipStream(File.OpenRead(linux), CompressionMode.Decompress))
                TarFile.ExtractToDirectory(archive, unpackedFolder, overwriteFiles: false);
            // The archive must hold one top folder named like itself, with the executable directly
            // inside.
            var game = Path.Combine(unpackedFolder, $"Timberhold-{version}-linux-x64", "Timberhold");

            output.WriteLine("| start | median ms | p95 ms | samples |");
            output.WriteLine("|---|---|---|---|");
            // A null problem means that a window can be had. Otherwise a row with 0 samples stands
            // in the table and the early return still passes through the finally block.
            if (Display.Problem() is { } problem)
            {
                output.WriteLine($"| {PackagedRow} | skipped: no window here ({problem}); run under xvfb-run | | 0 |");
                return;
            }
            var home = Path.Combine(scratch, "home");
            Directory.CreateDirectory(home);
            var pairs = size.Pick(7, 1);
            var packaged = new List<double>();
            var empty = new List<double>();
            var ratios = new List<double>();
            var marks = new Dictionary<string, List<double>>(StringComparer.Ordinal);
            // Each ratio comes from two neighbouring starts, so a slow spell of the machine weighs
            // on both its sides: 600 ms over 500 ms gives 1.20, and 1,200 over 1,000 gives the
            // same.
            for (var i = 0; i < pairs; i++)
            {
                packaged.Add(PackagedMilliseconds(game, home, marks));
                empty.Add(StartupBenchmark.ProbeMilliseconds(StartupBenchmark.EmptyWindowProbeArgument));
                ratios.Add(packaged[^1] / empty[^1]);
            }
            StartupBenchmark.Row(output, PackagedRow, packaged);
            StartupBenchmark.Row(output, "process start to the first frame of an empty raylib window", empty);
            // Sorted in place, which the lines below rely on: the middle element is the median
            // (index 3 of 7, index 0 of 1), and the first and last are the range.
            ratios.Sort();
            output.WriteLine($"| {RatioRow} | {ratios[ratios.Count / 2]:F2} | | {ratios.Count} |");
            output.WriteLine();
            output.WriteLine($"The pairs' ratios lay from {ratios[0]:F2} to {ratios[^1]:F2}. The package is self-contained and ReadyToRun, started with a fresh home and no DOTNET_ROOT.");
            output.WriteLine("Goal: the packaged camp's first frame at most 1.3 times an empty raylib window's.");
            output.WriteLine();
            // Where the packaged start goes: each step's median over the runs, in the order the steps end.
            output.WriteLine("| packaged camp's start, step done | median ms since the process started | runs |");
            output.WriteLine("|---|---|---|");
            // Steps are keyed by name, and their medians set the order of the rows. The run count
            // is printed per step because a step is counted only in the runs that printed a
            // readable mark for it.
            foreach (var (step, times) in marks.Select(mark => (mark.Key, Measure.Median(mark.Value))).OrderBy(mark => mark.Item2))
                output.WriteLine($"| {step} | {times:F0} | {marks[step].Count} |");
        }
        finally
        {
            // Takes the unpacked game and its home along, and the tiny run's packages.
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>
    /// The runtimes go to the script as arguments and the target folder as the OUT variable. A
    /// non-zero exit code throws with the text of both streams, so no sizes are read after a failed
    /// build.
    /// </summary>
    private static void MakePackages(string root, string folder, string[] runtimes)
    {
        var start = new ProcessStartInfo(Path.Combine(root, "tools", "package.sh"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = root,
        };
        foreach (var runtime in runtimes) start.ArgumentList.Add(runtime);
        start.Environment["OUT"] = folder;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("Could not start tools/package.sh");
        // Standard error is drained in the background while standard output is read to its end.
        // Read one after the other, the unread pipe could fill up, the script would block on
        // writing and this process would wait for ever.
        var errors = process.StandardError.ReadToEndAsync();
        var said = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"tools/package.sh failed ({process.ExitCode}): {said}{errors.Result}");
    }

    /// <summary>The package's unpacked bytes and its number of files.</summary>
    private static (long Bytes, int Files) Contents(string package)
    {
        long bytes = 0;
        var files = 0;
        if (package.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(package);
            // A zip lists folders as entries whose names end in a slash; they are left out of the
            // count. Length is the uncompressed size.
            foreach (var entry in zip.Entries.Where(entry => !entry.FullName.EndsWith('/')))
            {
                bytes += entry.Length;
                files++;
            }
            return (bytes, files);
        }
        using var archive = new GZipStream(File.OpenRead(package), CompressionMode.Decompress);
        using var reader = new TarReader(archive);
        // A tar has no table of contents, so the whole stream is decompressed and walked entry by
        // entry until GetNextEntry gives null.
        while (reader.GetNextEntry() is { } entry)
        {
            // Folders and links are passed over; V7RegularFile is what the oldest tar format calls
            // a plain file.
            if (entry.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile)) continue;
            bytes += entry.Length;
            files++;
        }
        return (bytes, files);
    }

    /// <summary>The packaged game started as a player starts it, with a fresh home for its records and log and no .NET in its environment.</summary>
    /// <param name="marks">Takes the game's start-up marks ("mark STEP MILLISECONDS" lines), step by step.</param>
    private static double PackagedMilliseconds(string game, string home, Dictionary<string, List<double>> marks)
    {
        var start = new ProcessStartInfo(game, "--startup-probe")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["HOME"] = home;
        // By the XDG convention these two take precedence over the folders under HOME, so one
        // inherited from the shell would lead past the benchmark's home.
        start.Environment.Remove("XDG_CONFIG_HOME");
        start.Environment.Remove("XDG_STATE_HOME");
        // The names are copied to a list first, because removing from the dictionary while
        // enumerating its keys is not allowed.
        foreach (var name in start.Environment.Keys.Where(name => name.StartsWith("DOTNET_", StringComparison.Ordinal)).ToList()) start.Environment.Remove(name);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("Could not start " + game);
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"The packaged game failed ({process.ExitCode}): {errors.Result}");
        foreach (var line in output.Split('\n').Where(line => line.StartsWith("mark ", StringComparison.Ordinal)))
        {
            // The last space parts the number from the step, so a step's name may hold spaces:
            // "mark window open 212.5" gives "window open" and 212.5. The 5 below is the length of
            // "mark ".
            var at = line.LastIndexOf(' ');
            // A mark whose last word is no number is skipped without failing the run.
            if (!double.TryParse(line[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var milliseconds)) continue;
            var step = line[5..at];
            if (!marks.TryGetValue(step, out var times)) marks[step] = times = [];
            times.Add(milliseconds);
        }
        // The start-up time is read from the same output as the marks, so both describe the same
        // run.
        return StartupBenchmark.Milliseconds(output);
    }

    /// <summary>
    /// Decimal megabytes, not 1,048,576 bytes: 12,345,678 bytes print as 12.3.
    /// </summary>
    private static string Megabytes(long bytes) => (bytes / 1e6).ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>
    /// Climbs from the folder of the built benchmark until one holds Timberhold.slnx, so the
    /// working directory does not matter. Past the drive's root the parent is null and the method
    /// throws.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Timberhold.slnx"))) return folder.FullName;
        throw new InvalidOperationException("The benchmark runs from a checkout of the game: no Timberhold.slnx above " + AppContext.BaseDirectory);
    }
}
