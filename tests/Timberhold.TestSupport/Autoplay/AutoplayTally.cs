namespace Timberhold.TestSupport.Autoplay;

/// <summary>How far the autoplayer got, over every run of one program.</summary>
public sealed class AutoplayTally
{
    public int Runs { get; internal set; } = 1;
    public int PlayAgains { get; internal set; }
    public int ContinuedRuns { get; internal set; }
    public int HighestHorde { get; internal set; } = 1;
    public int HordesCleared { get; internal set; }
    public int Shots { get; internal set; }
    public int Orders { get; internal set; }
    public int Pauses { get; internal set; }
    public int MarketVisits { get; internal set; }
    public int AdvertsWatched { get; internal set; }
    public int NetworkDrops { get; internal set; }
    public int Hitches { get; internal set; }

    /// <summary>Scaled game seconds: time in which the world ran.</summary>
    public double GameSeconds { get; internal set; }

    /// <summary>Seconds of the game clock (a horde being played).</summary>
    public double ClockSeconds { get; internal set; }

    /// <summary>Host seconds, frames the game stood still and adverts included.</summary>
    public double HostSeconds { get; internal set; }

    public long Frames { get; internal set; }

    /// <summary>Who died at the end of each finished run.</summary>
    public SortedDictionary<string, int> DeathsByCause { get; } = new(StringComparer.Ordinal);

    internal int FinishedPlayerKills { get; set; }
    internal int FinishedSurvivorKills { get; set; }

    public int PlayerKills => FinishedPlayerKills + UB_Object_Manager.CampValues.KilledZombies;

    public int SurvivorKills => FinishedSurvivorKills + SurvivorKillsNow();

    internal static int SurvivorKillsNow() =>
        UB_Object_Manager.AisaKilled + UB_Object_Manager.BobKilled + UB_Object_Manager.JoeKilled
        + UB_Object_Manager.KumikoKilled + UB_Object_Manager.MonaKilled + UB_Object_Manager.TinaKilled;

    public override string ToString() =>
        $"{GameSeconds / 60:F1} game minutes ({ClockSeconds / 60:F1} on the clock, {HostSeconds / 60:F1} host) in {Frames:N0} frames; " +
        $"{Runs} runs ({ContinuedRuns} continued), {PlayAgains} play-agains; highest horde {HighestHorde}, {HordesCleared} hordes cleared; " +
        $"kills: {PlayerKills} by the player, {SurvivorKills} by survivors; deaths: " +
        (DeathsByCause.Count == 0 ? "none" : string.Join(", ", DeathsByCause.Select(pair => $"{pair.Key} {pair.Value}"))) +
        $"; {Shots} attack presses, {Orders} orders, {Pauses} pauses, {MarketVisits} market visits, {AdvertsWatched} full-screen adverts, " +
        $"{NetworkDrops} network drops, {Hitches} frame hitches";
}
