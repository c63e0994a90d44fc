/*
 * Times game frames in forests full of walking agents, one Forest per agent count, and prints a
 * row for each. Run builds all the forests, warms each up until its agents have paths, then times
 * them by turns through Measure.PerCall. Both phases go through Frame, which gives idle agents new
 * targets and ticks the game; MeasuredFrame also adds the navigation system's counters to running
 * totals, which Run divides by the number of frames at the end.
 */
using System.Numerics;
using Timberhold.Scenes;

namespace Timberhold.Bench;

/// <summary>
/// Agents walking to random targets through a 100 x 100 forest of 400 trees, one physics step a
/// frame, with the game's navigation settings: time and bytes per step, requests served per frame.
/// </summary>
public sealed class NavigationBenchmark : IBenchmark
{
    private const float Step = 0.02f;
    /// <summary>
    /// Coordinates run from -50 to 50 on x and z, which makes the 100 x 100 square.
    /// </summary>
    private const float HalfSize = 50f;
    private const int Trees = 400;

    public string Name => "Navigation, forest with walking agents";

    public void Run(TextWriter output, BenchmarkSize size)
    {
        var counts = size.Pick(new[] { 100, 500, 1_000, 2_000 }, [10, 20]);
        // ToArray keeps one forest per count; a lazy query would build new, cold ones each time it
        // was enumerated.
        var forests = counts.Select(count => new Forest(count)).ToArray();
        var warmUps = forests.Select(forest => forest.WarmUp()).ToArray();
        // Rounds taken in turn, so that a change in the machine's load falls on every size alike.
        var rounds = size.Pick(7, 1);
        var warmUpCalls = size.Pick(20, 2);
        var samples = size.Pick(200, 5);
        var results = counts.Select(_ => new List<Measure.Result>()).ToArray();
        for (var round = 0; round < rounds; round++)
            for (var i = 0; i < forests.Length; i++)
                results[i].Add(Measure.PerCall(forests[i].MeasuredFrame, warmUpCalls, samples));

        output.WriteLine("| agents | median ms per step | p95 ms | bytes per step | requests served per frame | of them searched | warm-up frames | cost / 1,000 agents' cost |");
        output.WriteLine("|---|---|---|---|---|---|---|---|");
        // Null when 1,000 agents are not among the counts, as in the tiny run, and the ratio
        // column then stays blank.
        var thousand = Array.IndexOf(counts, 1_000) is var at and >= 0 ? Measure.Median(results[at].Select(result => result.MedianMilliseconds)) : (double?)null;
        for (var i = 0; i < counts.Length; i++)
        {
            var median = Measure.Median(results[i].Select(result => result.MedianMilliseconds));
            var p95 = Measure.Median(results[i].Select(result => result.P95Milliseconds));
            // Bytes are averaged, not taken as a median, so that a round that allocated still
            // shows.
            var bytes = results[i].Average(result => result.BytesPerCall);
            // With 1.8 ms for 1,000 agents and 3.9 ms for 2,000 the rows show 1.00 and 2.17;
            // smaller counts stay blank.
            var ratio = thousand is { } reference && counts[i] >= 1_000 ? (median / reference).ToString("F2") : "";
            // PerCall's unmeasured calls run MeasuredFrame too and add to the totals, so they
            // belong in the divisor: 7 x (20 + 200) = 1,540 frames in the full run.
            var frames = (double)rounds * (warmUpCalls + samples);
            output.WriteLine($"| {counts[i]:N0} | {median:F3} | {p95:F3} | {bytes:F1} | {forests[i].Served / frames:F2} | {forests[i].Searched / frames:F2} | {warmUps[i]} | {ratio} |");
        }
        output.WriteLine();
        output.WriteLine($"Median over {rounds} interleaved rounds of {samples} steps, each after {warmUpCalls} unmeasured ones. Warm-up: frames until every agent's first path was found.");
        output.WriteLine("Goals: 1,000 agents in at most 2 ms per step on one core, 2,000 at most 2.3 times the cost of 1,000,");
        output.WriteLine("no bytes per step once paths are found.");
    }

    /// <summary>The forest scene with its agents and the random targets they are sent to.</summary>
    private sealed class Forest
    {
        private readonly Random random = new(11);
        private readonly List<NavigationAgent> agents = new();

        public Forest(int agentCount)
        {
            // Build fills the agents list while the Game is being constructed, and the loop after
            // it relies on that. The field initialisers have run by then, so random and agents are
            // ready for it.
            Game = new Game(new GameServices
            {
                Preferences = new MemoryPreferences(),
                Random = RandomStreams.Seeded(5),
                Device = new ScriptedDevice(),
            }, Build);
            foreach (var agent in agents) agent.Destination = RandomPoint();

            void Build(Scene scene)
            {
                // The trees have a seeded generator of their own, so every forest has the same
                // trunks whatever its agent count.
                PlantTrees(scene, new Random(3));
                for (var i = 0; i < agentCount; i++)
                {
                    var body = scene.CreateObject("Agent" + i);
                    body.Placement.Position = RandomPoint();
                    agents.Add(body.Add(new NavigationAgent
                    {
                        Speed = 1f + (float)random.NextDouble() * 2.5f,
                        AngularSpeed = 200f,
                        Acceleration = 200f,
                        Radius = 0.35f,
                    }));
                }
                CampScene.SetNavigation(scene);
            }
        }

        public Game Game { get; }

        /// <summary>Runs frames until every agent has had its first path; returns how many.</summary>
        public int WarmUp()
        {
            var frames = 0;
            // An agent without corners has no path yet. At least one frame runs, since paths are
            // found only as the game ticks.
            do
            {
                Frame();
                frames++;
            }
            while (agents.Exists(agent => agent.CornerCount == 0));
            return frames;
        }

        /// <summary>
        /// Totals over all rounds. WarmUp calls Frame directly, so the rush of first requests stays
        /// out of them.
        /// </summary>
        public long Served { get; private set; }

        public long Searched { get; private set; }

        /// <summary>A frame whose served requests are counted.</summary>
        public void MeasuredFrame()
        {
            // The system's counters cover one frame, so they are read right after each tick.
            Frame();
            var navigation = Game.Scene.System<NavigationSystem>();
            Served += navigation.RequestsServedThisFrame;
            Searched += navigation.SearchesThisFrame;
        }

        /// <summary>One frame of one physics step; agents that have arrived get a new target first.</summary>
        public void Frame()
        {
            // Zero velocity alone does not mean arrival: an agent waiting for its path stands
            // still too, and a new target then would replace a request not yet served.
            foreach (var agent in agents)
                if (agent.Velocity == Vector3.Zero && !agent.PathPending && !agent.IsWalking) agent.Destination = RandomPoint();
            Game.Tick(Step);
        }

        /// <summary>
        /// Each draw from 0 to 1 is stretched to -1 to 1 and scaled: 0.75 gives 0.5 and so 25.
        /// </summary>
        private Vector3 RandomPoint() =>
            new((float)(random.NextDouble() * 2 - 1) * HalfSize, 0f, (float)(random.NextDouble() * 2 - 1) * HalfSize);
    }

    /// <summary>400 trunks of 0.25 to 0.5 units' radius, scattered over the square.</summary>
    internal static void PlantTrees(Scene scene, Random layout)
    {
        // Each tree draws x, z and radius in this order; another order would give a different
        // forest from the same seed.
        for (var i = 0; i < Trees; i++)
        {
            var tree = scene.CreateObject("Tree" + i);
            tree.Placement.Position = new Vector3((float)(layout.NextDouble() * 2 - 1) * HalfSize, 0f, (float)(layout.NextDouble() * 2 - 1) * HalfSize);
            // A height of 5 centred at 2.5 stands the trunk on the ground plane.
            tree.Add(new CapsuleCollider
            {
                Radius = 0.25f + (float)layout.NextDouble() * 0.25f,
                Height = 5f,
                Centre = new Vector3(0f, 2.5f, 0f),
                IsStatic = true,
            });
        }
    }
}
