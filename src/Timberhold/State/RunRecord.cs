using System.Text.Json;

namespace Timberhold;

/// <summary>
/// One finished run, as the run history keeps it: a line of JSON a run in a file beside the records.
/// Nothing of it leaves the machine.
/// </summary>
/// <param name="Level">The difficulty's name.</param>
/// <param name="Time">The game clock at the end, mm:ss.</param>
/// <param name="Dead">"Player" or the survivor whose death ended the game.</param>
/// <param name="Side">The landmark beyond which the killer came out of the forest; empty if not known.</param>
/// <param name="Kills">Kills by each survivor and by the player ("Player").</param>
/// <param name="Stock">The camp's save string at the end.</param>
public sealed record RunRecord(string Level, string Time, int Horde, string Dead, string Side, IReadOnlyDictionary<string, int> Kills, string Stock)
{
    public const string FileName = "runs.jsonl";

    public string ToJsonLine() => JsonSerializer.Serialize(this);

    /// <summary>The run of one line of the history; none for a line that is damaged or of another shape.</summary>
    public static RunRecord? FromJsonLine(string line)
    {
        try
        {
            return JsonSerializer.Deserialize<RunRecord>(line) is { Level: not null, Time: not null, Dead: not null, Kills: not null } run ? run : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// The best runs of the history, best first: the highest horde, then the longest time. A missing
    /// or unreadable file has none; a damaged line is passed over.
    /// </summary>
    public static List<RunRecord> ReadBest(string file, int count)
    {
        var runs = new List<RunRecord>();
        try
        {
            if (File.Exists(file))
                foreach (var line in File.ReadLines(file))
                    if (FromJsonLine(line) is { } run) runs.Add(run);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return runs;
        }
        return runs.OrderByDescending(run => run.Horde).ThenByDescending(run => StoredNumbers.TryReadClock(run.Time, out var clock) ? clock : 0)
            .Take(count).ToList();
    }

    /// <summary>Appends the run to the history file, making its folder if need be; false (and the reason) when it could not.</summary>
    public bool AppendTo(string file, out string? problem)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.AppendAllText(file, ToJsonLine() + "\n");
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }
}
