/*
 * Runs the bench program in child processes, reads the Markdown they print back into blocks, and
 * writes one report from them. Write is the entry: Parse splits a run's output into tables and
 * plain lines, and Merge folds the runs of a benchmark together by position. One Lookup over the
 * merged tables and one per run then answer the same questions, so a goal's delegate works on
 * either. Goals find figures by the exact text of benchmark names, row keys and column headers; a
 * text that matches nothing raises no error and reads as not measured.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Timberhold.Bench;

/// <summary>
/// BENCHMARKS.md's generated part: every benchmark run several times, each in a fresh process, its
/// tables merged cell by cell into medians, and a summary that sets each goal beside the figure
/// measured. What the file holds outside the generated part (the dated findings, written by hand)
/// is kept as it stands.
/// </summary>
public static class BenchmarkReport
{
    /// <summary>
    /// Cells are parsed and written with "." for decimals and "," for thousands whatever the
    /// machine's culture. Number.TryRead depends on this, as it drops commas before it parses.
    /// </summary>
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// Both marks are searched for by exact text in the existing file. If either text changes here,
    /// the same change is needed in the files already written, or their generated part is no longer
    /// found and the hand-written text around it is not carried over.
    /// </summary>
    private const string GeneratedBegin = "<!-- The generated part: written by the bench's --report, from here to its end mark. -->";
    private const string GeneratedEnd = "<!-- The end of the generated part. What follows is written by hand. -->";

    /// <summary>
    /// Goes into the file when no marked part is found in it; otherwise the text that stands after
    /// the end mark is used instead.
    /// </summary>
    private const string NewFindings =
        "## Findings\n\n" +
        "Written by hand, each with the date it was made: what profiles and experiments showed. The report does not measure these again.\n";

    /// <summary>
    /// Needs repeats of at least 1, as Merge takes its shape from the first run. A child process
    /// that fails throws out of here before the file is touched, so the old report stays as it was.
    /// Missed goals do not change the return value, which is 0.
    /// </summary>
    public static int Write(string path, int repeats, IReadOnlyList<IBenchmark> benchmarks)
    {
        var started = Stopwatch.StartNew();
        // Keyed by IBenchmark.Name, the same text that the goals pass to Lookup.
        var merged = new Dictionary<string, List<Block>>();
        // Each run's own tables, so that the summary can show how far the runs are apart.
        var single = Enumerable.Range(0, repeats).Select(_ => new Dictionary<string, List<Block>>()).ToList();
        foreach (var benchmark in benchmarks)
        {
            var runs = new List<List<Block>>();
            for (var run = 1; run <= repeats; run++)
            {
                Console.Error.WriteLine($"{benchmark.Name}: run {run} of {repeats}");
                // The child's standard output is the whole result: the tables are read back from
                // the text it prints, so a figure has the precision it was printed with.
                runs.Add(Parse(BenchProcess.Run("--run", benchmark.Name)));
                // Runs count from 1 and the list from 0. These are the same block objects that
                // Merge reads below; they keep the run's own figures because Merge clones a row
                // before it puts medians in.
                single[run - 1][benchmark.Name] = runs[^1];
            }
            merged[benchmark.Name] = Merge(runs);
        }

        var text = new StringBuilder();
        text.AppendLine(GeneratedBegin);
        text.AppendLine();
        text.AppendLine($"Written by `dotnet run -c Release --project bench/Timberhold.Bench -- --report BENCHMARKS.md` (under `xvfb-run -a -s \"-screen 0 1920x1080x24\"` for the window rows: a screen that holds the 1920x1080 window).");
        text.AppendLine($"Every figure is the median of {repeats} runs of its benchmark, each in a fresh process; within a run the benchmark itself takes medians over many frames.");
        var lookup = new Lookup(merged);
        var runLookups = single.Select(run => new Lookup(run)).ToList();
        // Spread is a goal's largest figure over its smallest across the runs: 2.0, 2.5 and 2.2
        // give 1.25. A goal whose figure is missing, zero or negative in some run is left out,
        // since null > 0 is false; this also keeps the division away from zero.
        var widest = Goals
            .Select(goal => (goal.What, Values: runLookups.Select(run => goal.Measure(run).Value).ToList()))
            .Where(goal => goal.Values.All(value => value > 0))
            .Select(goal => (goal.What, Spread: goal.Values.Max()!.Value / goal.Values.Min()!.Value))
            .MaxBy(goal => goal.Spread);
        // With a single run the largest and smallest figures are the same and each spread is 1,
        // which says nothing, so the sentence is left out.
        if (repeats > 1 && widest.What is not null)
            text.AppendLine($"The goals table also gives each run's own figure: the runs lie furthest apart for the {widest.What}, whose largest is {widest.Spread:F2} times its smallest.");
        text.AppendLine($"Machine: {Environment.ProcessorCount} logical processors, {RuntimeInformation.OSDescription}, .NET {Environment.Version}, {DateTime.UtcNow:yyyy-MM-dd}; all the runs took {started.Elapsed.TotalMinutes:F1} minutes.");
        text.AppendLine();
        text.AppendLine("## Goals");
        text.AppendLine();
        text.AppendLine("| from | what | goal | measured | each run | met |");
        text.AppendLine("|---|---|---|---|---|---|");
        foreach (var goal in Goals)
        {
            // Read from the merged tables, so a ratio goal is the ratio of two medians and need
            // not be the middle of the runs' own ratios. Tops of 2, 3, 6 over bottoms of 1, 3, 2
            // give 2, 1 and 3 in the runs, but 3 / 2 = 1.5 here.
            var figure = goal.Measure(lookup);
            // A run whose tables lack the figure shows "-", so the position in the list still
            // tells which run it was.
            var eachRun = string.Join(" / ", runLookups.Select(run => goal.Measure(run).Value is { } value ? Format(value) : "-"));
            // Met has three states: null prints "no goal set", and false covers both a figure over
            // its limit and a figure with a limit that was not measured.
            text.AppendLine($"| {goal.From} | {goal.What} | {goal.Target} | {figure.Text} | {eachRun} | {(figure.Met is not { } met ? "no goal set" : met ? "yes" : "**no**")} |");
        }
        text.AppendLine();
        // Comparing with false leaves out the null of goals that set no limit. A goal with a limit
        // whose benchmark was not run is listed here too.
        var missed = Goals.Where(goal => goal.Measure(lookup).Met == false).ToList();
        if (missed.Count > 0)
        {
            text.AppendLine("### Goals not met");
            text.AppendLine();
            text.AppendLine("What this run's tables say about each; what profiles found is under Findings, with its date.");
            text.AppendLine();
            // The explanation is built from the merged tables at this point; a goal without an
            // IfMissed delegate gets the fixed words instead.
            foreach (var goal in missed)
                text.AppendLine($"- **{goal.What}** ({goal.Measure(lookup).Text} against {goal.Target}): {goal.IfMissed?.Invoke(lookup) ?? "not looked into yet."}");
            text.AppendLine();
        }

        // Sections follow the order of the list passed in. The indexer cannot miss, as the loop
        // over the same list above filled an entry for each name.
        foreach (var benchmark in benchmarks)
        {
            text.AppendLine($"## {benchmark.Name}");
            text.AppendLine();
            foreach (var block in merged[benchmark.Name]) text.AppendLine(block.Render());
            text.AppendLine();
        }
        text.AppendLine(GeneratedEnd);
        // The old file is read here, after the last run, so hand edits saved while the benchmarks
        // ran are kept. The argument is evaluated first, so the reading is done before the write
        // replaces the file.
        File.WriteAllText(path, WithHandWrittenParts(path, text.ToString()));
        Console.Error.WriteLine("Wrote " + Path.GetFullPath(path));
        return 0;
    }

    /// <summary>The generated part in place of the old one, with what the file holds before and after it kept.</summary>
    private static string WithHandWrittenParts(string path, string generated)
    {
        // A missing file counts as empty text, so no mark is found and the default heading and
        // findings are used. Carriage returns are dropped from the text that is carried over.
        var old = File.Exists(path) ? File.ReadAllText(path).Replace("\r", "") : "";
        var begin = old.IndexOf(GeneratedBegin, StringComparison.Ordinal);
        var end = old.IndexOf(GeneratedEnd, StringComparison.Ordinal);
        var before = "# Benchmarks\n\n";
        var after = "\n" + NewFindings;
        // Both marks must be there, the begin mark first. If one is missing or they stand the
        // other way round, the defaults above are used and the old text is not carried over.
        if (begin >= 0 && end > begin)
        {
            before = old[..begin];
            // The end mark itself is skipped because the generated text brings its own pair of
            // marks, by which the next report finds the part again.
            after = old[(end + GeneratedEnd.Length)..];
        }
        return before + generated.TrimEnd() + "\n" + after.TrimEnd() + "\n";
    }

    /// <summary>A figure read for a goal: its value (null when the tables lack it), its text, and met (null where no goal was set).</summary>
    private readonly record struct Reading(double? Value, string Text, bool? Met);

    /// <summary>A goal from an earlier issue, how to read its figure, and why it is missed, written from the same tables.</summary>
    private sealed record Goal(string From, string What, string Target, Func<Lookup, Reading> Measure, Func<Lookup, string>? IfMissed = null);

    /// <summary>
    /// These must equal the Name of the benchmark they stand for, since Lookup uses them as
    /// dictionary keys. After a rename on one side alone, the goals concerned read "not measured"
    /// and those with a limit count as missed.
    /// </summary>
    private const string Frame = "Scene frame, 10,000 idle objects";
    private const string Navigation = "Navigation, forest with walking agents";
    private const string RayCasts = "Ray casts, 100 against 1,000 zombies' colliders";
    private const string Horde = "Horde, camp scene with released zombies";
    private const string Survivors = "Horde with the six survivors at work, camp scene";
    private const string Window = "Window frame time";
    private const string Startup = "Start-up to the first drawn frame";
    private const string WindowMemory = WindowMemoryBenchmark.BenchmarkName;
    private const string Reload = "Scene reload, camp";
    private const string Memory = "Peak memory, autoplayed camp";
    private const string Continued = "Continued highest stored horde, camp scene";
    private const string Downloads = "Downloads";

    /// <summary>
    /// Table rows in the order they are printed. The delegates take the Lookup as a parameter
    /// because they run on the merged tables and again on each run. Row keys are compared as text,
    /// so 1,000 needs its comma, and secondKey picks among rows that share a first cell. Some
    /// limits are measured themselves: the horde's bytes are held against the empty camp's, or 0 if
    /// that is missing, and the Continue click against the start-up median, with no verdict when
    /// start-up was not measured.
    /// </summary>
    private static readonly Goal[] Goals =
    [
        new("foundation (#2)", "frame loop, 10,000 idle objects", "under 1 ms a frame", l => AtMost(l.Cell(Frame, "1/30 s", "median ms"), 1, "ms", below: true)),
        new("foundation (#2)", "frame loop allocations", "0 bytes a steady frame", l => AtMost(l.Cell(Frame, "1/30 s", "bytes per frame"), 0, "bytes")),
        new("mechanics (#3)", "navigation, 1,000 agents", "at most 2 ms a physics step", l => AtMost(l.Cell(Navigation, "1,000", "median ms per step"), 2, "ms")),
        new("mechanics (#3)", "navigation, 2,000 agents against 1,000", "at most 2.3 times the cost", l => AtMost(Ratio(l.Cell(Navigation, "2,000", "median ms per step"), l.Cell(Navigation, "1,000", "median ms per step")), 2.3, "times"),
            l => $"A step takes {Show(l.Cell(Navigation, "1,000", "median ms per step"))} ms at 1,000 agents and {Show(l.Cell(Navigation, "2,000", "median ms per step"))} ms at 2,000. " +
                $"The requests served per frame grow with the agents, from {Show(l.Cell(Navigation, "1,000", "requests served per frame"))} to {Show(l.Cell(Navigation, "2,000", "requests served per frame"))} (its table)."),
        new("mechanics (#3)", "navigation allocations once paths are found", "0 bytes a step", l => AtMost(Max(l.Column(Navigation, "bytes per step")), 0, "bytes at most")),
        new("mechanics (#3)", "ray casts: 100 against 1,000 zombies' colliders", "at most 1 ms", l => AtMost(l.Cell(RayCasts, null, "median ms per batch"), 1, "ms")),
        new("hordes (#4)", "camp simulation, 10 zombies", "(the 1,000-zombie goal below)", l => Figure(l.Cell(Horde, "10", "median ms"), "ms a frame")),
        new("hordes (#4)", "camp simulation, 1,000 zombies", "at most 4 ms a frame", l => AtMost(l.Cell(Horde, "1,000", "median ms"), 4, "ms"),
            l => $"{Show(l.Cell(Horde, "1,000", "median ms over the empty camp, per 100 zombies"))} ms a frame per 100 zombies over the empty camp's {Show(l.Cell(Horde, "0", "median ms"))} ms (its table)."),
        new("proof (#8)", "camp simulation, 2,000 zombies", "(no goal of its own; near-linear below)", l => Figure(l.Cell(Horde, "2,000", "median ms"), "ms a frame")),
        new("hordes (#4)", "camp simulation, near-linear", "2,000 zombies at most 2.3 times the cost of 1,000 (the measure the mechanics issue gave)", l => AtMost(Ratio(l.Cell(Horde, "2,000", "median ms"), l.Cell(Horde, "1,000", "median ms")), 2.3, "times"),
            l => $"Over the empty camp, 100 zombies cost {Show(l.Cell(Horde, "1,000", "median ms over the empty camp, per 100 zombies"))} ms a frame at 1,000 " +
                $"and {Show(l.Cell(Horde, "2,000", "median ms over the empty camp, per 100 zombies"))} ms at 2,000 (its table), and the ratio differs from run to run (each run above)."),
        new("hordes (#4)", "camp simulation allocations", "0 bytes a frame without new texts: no more than the empty camp, whose clock text changes once a second", l => AtMost(Max(l.Column(Horde, "bytes per frame")), l.Cell(Horde, "0", "bytes per frame") ?? 0, "bytes at most"),
            l => $"The empty camp's {Show(l.Cell(Horde, "0", "bytes per frame"))} bytes a frame are its clock's text, one new string a second; a count above it allocates something else."),
        new("drawing", "camp simulation, 1,000 zombies, the path searches drained", "at most 2 ms a frame", l => AtMost(l.Cell(Horde, "1,000", HordeBenchmark.DrainedMedian, secondKey: HordeBenchmark.SpawnBand), 2, "ms"),
            l => $"Before the searches drained the same camp took {Show(l.Cell(Horde, "1,000", "median ms"))} ms a frame (its table)."),
        new("drawing", "camp simulation, 4,000 zombies against 1,000, the path searches drained", "at most 4.6 times the cost", l => AtMost(Ratio(l.Cell(Horde, "4,000", HordeBenchmark.DrainedMedian, secondKey: HordeBenchmark.SpawnBand), l.Cell(Horde, "1,000", HordeBenchmark.DrainedMedian, secondKey: HordeBenchmark.SpawnBand)), 4.6, "times"),
            l => $"Once drained, a frame takes {Show(l.Cell(Horde, "1,000", HordeBenchmark.DrainedMedian, secondKey: HordeBenchmark.SpawnBand))} ms at 1,000 zombies and {Show(l.Cell(Horde, "4,000", HordeBenchmark.DrainedMedian, secondKey: HordeBenchmark.SpawnBand))} ms at 4,000 (its table); " +
                $"with every horde as dense as 4,000 in the band, 1,000 take {Show(l.Cell(Horde, "1,000", HordeBenchmark.DrainedMedian, secondKey: HordeBenchmark.EqualDensity))} ms."),
        new("drawing", "camp simulation, 4,000 zombies against 1,000 as dense, the path searches drained", "(no goal of its own: shows what the density costs)", l => Figure(Ratio(l.Cell(Horde, "4,000", HordeBenchmark.DrainedMedian, secondKey: HordeBenchmark.EqualDensity), l.Cell(Horde, "1,000", HordeBenchmark.DrainedMedian, secondKey: HordeBenchmark.EqualDensity)), "times")),
        new("survivors (#7)", "camp simulation, 1,000 zombies, survivors at work", "at most 4 ms a frame", l => AtMost(l.Cell(Survivors, "1,000", "median ms", secondKey: "at work"), 4, "ms"),
            l => $"With the survivors standing the same camp takes {Show(l.Cell(Survivors, "1,000", "median ms", secondKey: "standing"))} ms, at work " +
                $"{Show(l.Cell(Survivors, "1,000", "median ms", secondKey: "at work"))} ms (each run above shows how far apart the runs lie)."),
        new("desktop (#6)", "window, 80 zombies in view at 1280x720", "median within 33 ms", l => AtMost(l.Cell(Window, "camp, 80 zombies in view", GameMedian, secondKey: "1280x720"), 33, "ms")),
        new("drawing", "window, 80 zombies in the player's view at 1280x720: the game's frame against the reference drawing of its world", "at most 1.1 times", l => AtMost(l.Cell(Window, "camp, 80 zombies in view", GameOverWorld, secondKey: "1280x720"), 1.1, "times"),
            l => WindowReading(l, "camp, 80 zombies in view", "1280x720")),
        new("drawing", "window, 80 zombies in the player's view at 1920x1080: the game's frame against the reference drawing of its world", "at most 1.1 times", l => AtMost(l.Cell(Window, "camp, 80 zombies in view", GameOverWorld, secondKey: "1920x1080"), 1.1, "times"),
            l => WindowReading(l, "camp, 80 zombies in view", "1920x1080")),
        new("drawing", "window, 80 zombies in the player's view at 1280x720: the game's frame against the reference drawing of its world and its 2D layer", "at most 1.05 times", l => AtMost(l.Cell(Window, "camp, 80 zombies in view", GameOverWorldAnd2D, secondKey: "1280x720"), 1.05, "times"),
            l => WindowReading(l, "camp, 80 zombies in view", "1280x720")),
        new("drawing", "window, 80 zombies in the player's view at 1920x1080: the game's frame against the reference drawing of its world and its 2D layer", "at most 1.05 times", l => AtMost(l.Cell(Window, "camp, 80 zombies in view", GameOverWorldAnd2D, secondKey: "1920x1080"), 1.05, "times"),
            l => WindowReading(l, "camp, 80 zombies in view", "1920x1080")),
        UnflushedReference("1280x720"),
        UnflushedReference("1920x1080"),
        new("drawing", "window, the 2D layer's draw calls with 80 zombies in view", "at most 3", l => AtMost(Max(l.Column(Window, "2D draw calls")), 3, "at most")),
        new("drawing", "window, bytes a steady frame of the window's own (horde 1, no new texts but the clock's)", "at most 64 bytes", l => AtMost(l.Cell(Window, "camp, horde 1", "of them the window's own"), 64, "bytes")),
        new("drawing", "window, 300 zombies in view at 1280x720", "median within 33 ms", l => AtMost(l.Cell(Window, "camp, 300 zombies in view", GameMedian, secondKey: "1280x720"), 33, "ms"),
            l => WindowReading(l, "camp, 300 zombies in view", "1280x720")),
        new("desktop (#6)", "window draw calls, 300 zombies against 80", "not growing", l => AtMost(Ratio(l.Cell(Window, "camp, 300 zombies in view", "world draw calls"), l.Cell(Window, "camp, 80 zombies in view", "world draw calls", secondKey: "1280x720")), 1, "times")),
        new("proof (#8)", "start-up to the first drawn frame", "none set", l => Figure(l.Cell(Startup, "process start to the first drawn camp frame", "median ms"), "ms")),
        new("drawing", "start-up of the development build (JIT-compiled, as dotnet run starts it) against an empty raylib window", "(no goal of its own: the goal, at most 1.3 times, is on the build players get, the download's row)", l => Figure(l.Cell(Startup, StartupBenchmark.RatioRow, "median ms"), "times"),
            l => $"The camp's first frame came {Show(l.Cell(Startup, "process start to the first drawn camp frame", "median ms"))} ms after its process started, an empty window's " +
                $"{Show(l.Cell(Startup, "process start to the first frame of an empty raylib window", "median ms"))} ms (its table)."),
        new("drawing", "window memory at horde 1: the game's process against one drawing only the reference", "at most 1.1 times", l => AtMost(l.Cell(WindowMemory, WindowMemoryBenchmark.SteadyRow, "game / reference (median of pairs)"), 1.1, "times"),
            l => $"The game's process held {Show(l.Cell(WindowMemory, WindowMemoryBenchmark.SteadyRow, "game MB"))} MB after its frames, the reference's {Show(l.Cell(WindowMemory, WindowMemoryBenchmark.SteadyRow, "reference MB"))} MB (its table)."),
        new("records (#14)", "continuing the highest stored horde: the Continue click to its report", "within the start-up to the first drawn frame", l => l.Cell(Startup, "process start to the first drawn camp frame", "median ms") is { } startup
            ? AtMost(l.Cell(Continued, "Continue clicked: the horde built and its report shown", "median ms"), startup, "ms")
            : Figure(l.Cell(Continued, "Continue clicked: the horde built and its report shown", "median ms"), "ms (start-up not measured)")),
        new("records (#14)", "the highest stored horde, every zombie released", "at most 4 ms a frame", l => AtMost(l.Cell(Continued, "the horde's frames, every zombie released", "median ms"), 4, "ms")),
        new("download", "the Linux download (linux-x64 .tar.gz)", "none set", l => Figure(l.Cell(Downloads, "linux-x64", "packed MB"), "MB")),
        new("download", "the Windows download (win-x64 .zip)", "none set", l => Figure(l.Cell(Downloads, "win-x64", "packed MB"), "MB")),
        new("download", "the macOS download for Intel (osx-x64 .zip)", "none set", l => Figure(l.Cell(Downloads, "osx-x64", "packed MB"), "MB")),
        new("download", "the macOS download for Apple silicon (osx-arm64 .zip)", "none set", l => Figure(l.Cell(Downloads, "osx-arm64", "packed MB"), "MB")),
        new("download", "start-up of the unpacked Linux package against an empty raylib window", "at most 1.3 times", l => AtMost(l.Cell(Downloads, DownloadBenchmark.RatioRow, "median ms"), 1.3, "times"),
            l => $"The packaged camp's first frame came {Show(l.Cell(Downloads, DownloadBenchmark.PackagedRow, "median ms"))} ms after its process started, an empty window's " +
                $"{Show(l.Cell(Downloads, "process start to the first frame of an empty raylib window", "median ms"))} ms (its table)."),
        NewcomerGoal(Difficulty.Standard, NewcomerBenchmark.FixedSeeds, NewcomerBenchmark.Goal),
        NewcomerGoal(Difficulty.Standard, NewcomerBenchmark.FreshSeeds, NewcomerBenchmark.Goal),
        NewcomerGoal(Difficulty.Gentle, NewcomerBenchmark.FixedSeeds, NewcomerBenchmark.GentleGoal),
        NewcomerGoal(Difficulty.Gentle, NewcomerBenchmark.FreshSeeds, NewcomerBenchmark.GentleGoal),
        new("proof (#8)", "scene reload (play again)", "none set", l => Figure(l.Cell(Reload, null, "median ms"), "ms")),
        new("proof (#8)", "peak memory over an hour of autoplay, headless", "none set", l => Figure(l.Cell(Memory, "peak working set, headless, MB", "value"), "MB working set, headless")),
        new("game flow (#5)", "managed heap across reloads", "flat: under 1 MB from the 2nd reload to the last", l => AtMost(Difference(l.Cell(Memory, "managed heap after the last reload, MB", "value"), l.Cell(Memory, "managed heap after the 2nd reload, MB", "value")), 1, "MB")),
    ];

    /// <summary>The honest newcomer's horde-1 clears with the cues at a level, on one set of twenty seeds; the same without the cues beside it.</summary>
    private static Goal NewcomerGoal(Difficulty level, string seeds, int cleared) =>
        new("newcomer (#18)", $"newcomer model's first horde on {level.Name} with the cues, {seeds} seeds", $"at least {cleared} of 20",
            l => AtLeast(l.Cell(NewcomerBenchmark.BenchmarkName, NewcomerBenchmark.Row(level, cuesOn: true), NewcomerBenchmark.ClearedColumn, secondKey: seeds), cleared, "of 20"),
            l => $"Without the cues it cleared {Show(l.Cell(NewcomerBenchmark.BenchmarkName, NewcomerBenchmark.Row(level, cuesOn: false), NewcomerBenchmark.ClearedColumn, secondKey: seeds))} of 20 (its table).");

    /// <summary>
    /// The counterpart of AtMost for figures where more is better: a value equal to the limit meets
    /// the goal, and a missing one counts as missed.
    /// </summary>
    private static Reading AtLeast(double? value, double limit, string unit) =>
        value is not { } v ? new(null, "not measured (see its section)", false) : new(v, $"{Format(v)} {unit}", v >= limit);

    /// <summary>
    /// Column headers of the window benchmark's table. Lookup.Cell compares the whole header, so a
    /// reworded header there must be reworded here too.
    /// </summary>
    private const string GameMedian = "game median ms";
    private const string GameOverWorld = "game / world reference (median of blocks)";
    private const string GameOverWorldAnd2D = "game / world and 2D reference (median of blocks)";

    /// <summary>
    /// Read through Figure alone, so a missing or high value here gives no verdict and never puts a
    /// row under the goals not met.
    /// </summary>
    private const string GameOverUnflushed = "game / world and 2D in one unflushed call per mesh (median of blocks)";

    /// <summary>The game's frame against its picture drawn without the flushed steps: what the steps win.</summary>
    private static Goal UnflushedReference(string window) =>
        new("drawing", $"window, 80 zombies in the player's view at {window}: the game's frame against its world and 2D layer drawn in one unflushed call per mesh",
            "(no goal of its own: shows what the flushed steps win)", l => Figure(l.Cell(Window, "camp, 80 zombies in view", GameOverUnflushed, secondKey: window), "times"));

    /// <summary>
    /// Picks a row by scene and window size together, as the same scene has rows for more than one
    /// size. A cell that is missing leaves "(not measured)" inside the sentence, and the rest still
    /// reads.
    /// </summary>
    private static string WindowReading(Lookup l, string row, string window) =>
        $"At {window} the game drew {Show(l.Cell(Window, row, "instances drawn", secondKey: window))} instances in {Show(l.Cell(Window, row, GameMedian, secondKey: window))} ms a frame; " +
        $"the reference drawing of the same world took {Show(l.Cell(Window, row, "world reference median ms", secondKey: window))} ms, with the same 2D layer {Show(l.Cell(Window, row, "world and 2D reference median ms", secondKey: window))} ms, " +
        $"both in the game's flushed steps; in one unflushed call per mesh {Show(l.Cell(Window, row, "world and 2D in one unflushed call per mesh median ms", secondKey: window))} ms (its table).";

    /// <summary>
    /// For figures within sentences: it adds no unit, so the sentence around it must name one.
    /// </summary>
    private static string Show(double? value) => value is { } v ? Format(v) : "(not measured)";

    /// <summary>
    /// With below set, the limit itself is a miss: 1 against a limit of 1 fails for "under 1 ms"
    /// but passes for "at most 1 ms". The comparison uses the value and not its formatted text. A
    /// missing value gives Met false, so a goal cannot pass by not being measured.
    /// </summary>
    private static Reading AtMost(double? value, double limit, string unit, bool below = false) =>
        value is not { } v ? new(null, "not measured (see its section)", false) : new(v, $"{Format(v)} {unit}", below ? v < limit : v <= limit);

    /// <summary>
    /// For rows without a limit: Met stays null whether or not the value was found, which keeps
    /// them out of the list of missed goals.
    /// </summary>
    private static Reading Figure(double? value, string unit) =>
        value is { } v ? new(v, $"{Format(v)} {unit}", null) : new(null, "not measured (see its section)", null);

    /// <summary>
    /// Fewer decimals as the size grows: 1234.6 gives "1,235", 12.5 stays "12.5" and 2.304 stays
    /// "2.304". The size is tested before rounding, so 99.999 takes the middle form and comes out
    /// as "100".
    /// </summary>
    private static string Format(double value) =>
        Math.Abs(value) >= 100 ? value.ToString("N0", Invariant)
        : Math.Abs(value) >= 10 ? value.ToString("0.##", Invariant)
        // Three decimals below 10, so that a ratio just over its limit (2.3, 3) never reads as on it.
        : value.ToString("0.###", Invariant);

    /// <summary>
    /// Enumerable.Max throws on an empty sequence of doubles, so an empty column is turned into
    /// null, which then reads as not measured. The sequence is walked twice; Lookup.Column allows
    /// that, as it reads the tables afresh each time.
    /// </summary>
    private static double? Max(IEnumerable<double> values) => values.Any() ? values.Max() : null;

    /// <summary>
    /// Null when either figure is missing or the bottom is zero or less, so a ratio that cannot be
    /// formed reads as not measured instead of as infinity.
    /// </summary>
    private static double? Ratio(double? top, double? bottom) => top is { } t && bottom is { } b && b > 0 ? t / b : null;

    /// <summary>
    /// Keeps its sign: a heap that went from 5.5 MB to 5 MB gives -0.5, which meets a limit of at
    /// most 1.
    /// </summary>
    private static double? Difference(double? a, double? b) => a is { } x && b is { } y ? x - y : null;

    /// <summary>Reads merged cells by benchmark, first column (null: the first row) and column header.</summary>
    private sealed class Lookup(Dictionary<string, List<Block>> merged)
    {
        /// <summary>
        /// Returns the first row that matches, in the first table that has both the column and such
        /// a row. Null stands for a missing benchmark, column or row and for a cell that is not a
        /// number; the callers do not tell these apart.
        /// </summary>
        public double? Cell(string benchmark, string? rowKey, string column, string? secondKey = null)
        {
            foreach (var table in Tables(benchmark))
            {
                var index = Array.IndexOf(table.Header, column);
                // A benchmark may print several tables with different columns; those without this
                // header are passed over.
                if (index < 0) continue;
                foreach (var row in table.Rows)
                {
                    // Keys are compared as printed text, not as numbers: "1,000" does not match
                    // "1000".
                    if (rowKey is not null && row[0] != rowKey) continue;
                    // The second key is held against the second column, so a row with a single
                    // cell cannot match.
                    if (secondKey is not null && (row.Length < 2 || row[1] != secondKey)) continue;
                    // The first matching row decides. If its cell is absent or unreadable the
                    // answer is null, and no later row or table is tried.
                    return index < row.Length && Number.TryRead(row[index], out var value) ? value : null;
                }
            }
            return null;
        }

        /// <summary>
        /// Gathers the column from all tables of the benchmark that have it, so a goal on its
        /// maximum covers each row there. Cells that are not numbers, such as empty ones, are left
        /// out and not counted as zero.
        /// </summary>
        public IEnumerable<double> Column(string benchmark, string column)
        {
            foreach (var table in Tables(benchmark))
            {
                var index = Array.IndexOf(table.Header, column);
                if (index < 0) continue;
                foreach (var row in table.Rows)
                    if (index < row.Length && Number.TryRead(row[index], out var value)) yield return value;
            }
        }

        /// <summary>
        /// A benchmark that was not part of this report gives no tables instead of a missing-key
        /// exception, so the goals table can still be printed in full.
        /// </summary>
        private IEnumerable<Table> Tables(string benchmark) =>
            merged.TryGetValue(benchmark, out var blocks) ? blocks.OfType<Table>() : [];
    }

    /// <summary>
    /// One piece of a benchmark's output. The order of the pieces matters, because Merge pairs the
    /// pieces of different runs by their index.
    /// </summary>
    private abstract record Block
    {
        public abstract string Render();
    }

    /// <summary>
    /// Text outside the tables, blank lines included. It passes through Merge unchanged.
    /// </summary>
    private sealed record Line(string Text) : Block
    {
        public override string Render() => Text;
    }

    /// <summary>
    /// Rows may be shorter or longer than the header, which is why Lookup and Merge check lengths
    /// before they index a row.
    /// </summary>
    private sealed record Table(string[] Header, List<string[]> Rows) : Block
    {
        /// <summary>
        /// Writes its own separator line, with one plain mark for each header cell, because Parse
        /// drops the printed one. The last line break is trimmed, as the caller's AppendLine adds
        /// it.
        /// </summary>
        public override string Render()
        {
            var text = new StringBuilder();
            text.AppendLine("| " + string.Join(" | ", Header) + " |");
            text.AppendLine("|" + string.Concat(Header.Select(_ => "---|")));
            foreach (var row in Rows) text.AppendLine("| " + string.Join(" | ", row) + " |");
            return text.ToString().TrimEnd();
        }
    }

    /// <summary>
    /// A table is a run of neighbouring lines that start with "|". The lines "| a | b |",
    /// "|---|---|" and "| x | 1.5 |" give the header [a, b] and the one row [x, 1.5].
    /// </summary>
    private static List<Block> Parse(string output)
    {
        var blocks = new List<Block>();
        Table? table = null;
        foreach (var raw in output.Replace("\r", "").Split('\n'))
        {
            var line = raw.TrimEnd();
            if (line.StartsWith('|'))
            {
                // Trimming the outer bars keeps Split from making an empty cell at either end. An
                // empty last cell survives if it holds a space: "| a | 1.5 | |" gives "a", "1.5"
                // and "".
                var cells = line.Trim('|').Split('|').Select(cell => cell.Trim()).ToArray();
                // The first line of the run is the header. A later line whose cells hold nothing
                // but "-" and ":" is taken as the separator and dropped; the others become rows.
                if (table is null)
                {
                    table = new Table(cells, new List<string[]>());
                    blocks.Add(table);
                }
                else if (cells.All(cell => cell.Length > 0 && cell.All(c => c is '-' or ':'))) continue;
                else table.Rows.Add(cells);
                continue;
            }
            // A line without a leading bar, even a blank one, ends the table, so the next line
            // with a bar starts a new table with its own header.
            table = null;
            blocks.Add(new Line(line));
        }
        while (blocks.Count > 0 && blocks[^1] is Line { Text: "" }) blocks.RemoveAt(blocks.Count - 1);
        // Blank lines at the end are gone by now. Output that ends in a line break leaves an empty
        // last piece after Split, which would otherwise stand as a block of its own.
        return blocks;
    }

    /// <summary>The first run's shape; a cell that reads as a number in every run becomes the median, written as the first run wrote it.</summary>
    private static List<Block> Merge(List<List<Block>> runs)
    {
        // Blocks and rows are paired by index and not by their keys, so a benchmark must print the
        // same tables and rows in the same order in each run for the medians to compare like with
        // like.
        var first = runs[0];
        var merged = new List<Block>();
        for (var b = 0; b < first.Count; b++)
        {
            if (first[b] is not Table table)
            {
                // Sentences come from the first run alone, so a number written in one is that
                // run's figure and not a median.
                merged.Add(first[b]);
                continue;
            }
            // Includes the first run itself. A run with no table at this position gives null, and
            // then the count below falls short and the first run's cells stay.
            var others = runs.Select(run => b < run.Count ? run[b] as Table : null).ToList();
            var rows = new List<string[]>();
            for (var r = 0; r < table.Rows.Count; r++)
            {
                // The clone keeps the first run's own table as it was; the "each run" column reads
                // it after the merge.
                var row = (string[])table.Rows[r].Clone();
                // Column 0 is the key that Lookup searches by, so it stays as printed even when it
                // looks like a number.
                for (var c = 1; c < row.Length; c++)
                {
                    var values = new List<double>();
                    foreach (var other in others)
                        if (other is not null && r < other.Rows.Count && c < other.Rows[r].Length && Number.TryRead(other.Rows[r][c], out var v))
                            values.Add(v);
                    // All or nothing: if 1.2, 1.5 and "-" were printed, the cell keeps the first
                    // run's 1.2 and no median is formed from the two numbers.
                    if (values.Count != runs.Count || !Number.TryRead(row[c], out _)) continue;
                    values.Sort();
                    // An odd count takes the middle value. An even count takes the mean of the
                    // middle two: 1.2, 1.4, 1.8, 2.0 gives 1.6.
                    var median = values.Count % 2 == 1 ? values[values.Count / 2] : (values[values.Count / 2 - 1] + values[values.Count / 2]) / 2;
                    // Rounds to the decimals of the first run's cell. The goals read this text
                    // again, so they judge the rounded median.
                    row[c] = Number.WriteLike(row[c], median);
                }
                rows.Add(row);
            }
            merged.Add(new Table(table.Header, rows));
        }
        return merged;
    }

    /// <summary>
    /// Reads a printed cell as a number and writes a number back in the same style; the two must
    /// agree on the marks they accept, since Lookup reads again what WriteLike wrote.
    /// </summary>
    private static class Number
    {
        /// <summary>
        /// Drops commas and percent signs first: "1,234.5" gives 1234.5, and "45 %" gives 45, not
        /// 0.45. An empty cell or one with a unit, such as "12 ms", is not a number.
        /// </summary>
        public static bool TryRead(string cell, out double value) =>
            double.TryParse(cell.Replace(",", "").Replace("%", "").Trim(), NumberStyles.Float, Invariant, out value);

        /// <summary>With the decimals, thousands separators and percent sign of the sample.</summary>
        public static string WriteLike(string sample, double value)
        {
            var core = sample.Replace("%", "").Trim();
            var dot = core.IndexOf('.');
            // For the sample "1,234.50 %" the core is 8 characters long with its point at index 5,
            // so 8 - 5 - 1 = 2 decimals; 1240.5 is then written as "1,240.50 %".
            var decimals = dot < 0 ? 0 : core.Length - dot - 1;
            // The sample decides on the separator, not the value: with "980" as the sample, a
            // median of 1020 is written "1020".
            var format = (core.Contains(',') ? "#,0" : "0") + (decimals > 0 ? "." + new string('0', decimals) : "");
            return value.ToString(format, Invariant) + (sample.Contains('%') ? " %" : "");
        }
    }
}
