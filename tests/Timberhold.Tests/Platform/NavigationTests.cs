/*
 * Checks how navigation agents find paths, walk, avoid each other and stop, and how the agent grid
 * finds neighbours. Most tests build a scene with the Wall and Agent helpers, set a destination,
 * and tick the game until HasArrived holds or a time limit runs out. Conditions passed to RunUntil
 * often also record something along the way, such as the closest approach. The last test uses no
 * scene and compares AgentGrid with a brute-force search.
 */
using System.Numerics;

namespace Timberhold.Tests.Platform;

public sealed class NavigationTests
{
    private const float Step = 0.02f;

    /// <summary>A wall across the z axis at z = 0, from x = -3 to 3.</summary>
    private static void Wall(Scene scene, float x = 0f, float z = 0f, float width = 6f)
    {
        var wall = scene.CreateObject("Wall");
        wall.Placement.Position = new Vector3(x, 1f, z);
        // Half a unit deep, so the faces lie 0.25 either side of z; the tests that watch for
        // crossing use that number. Two high and centred at y = 1, it stands on the ground.
        wall.Add(new BoxCollider { Size = new Vector3(width, 2f, 0.5f), IsStatic = true });
    }

    /// <summary>
    /// The agent has no destination yet and stands still until a test gives it one. The radius of
    /// 0.4 enters several of the expected distances below.
    /// </summary>
    private static NavigationAgent Agent(Scene scene, Vector3 at, string name = "Agent")
    {
        var body = scene.CreateObject(name);
        body.Placement.Position = at;
        return body.Add(new NavigationAgent { Speed = 3f, Acceleration = 20f, AngularSpeed = 360f, Radius = 0.4f });
    }

    /// <summary>
    /// An agent that has not set off can satisfy this too, so waiting tests usually add a check on
    /// position.
    /// </summary>
    private static bool HasArrived(NavigationAgent agent) => !agent.PathPending && agent.Velocity == Vector3.Zero;

    /// <summary>The grid covers the wall and a margin; 40 units out is open ground far past it.</summary>
    [Theory]
    [InlineData(4f)]
    [InlineData(40f)]
    public void AgentWalksAroundAWallAndStopsOnTheTargetWithZeroVelocity(float targetZ)
    {
        NavigationAgent agent = null!;
        var target = new Vector3(0.5f, 0f, targetZ);
        var game = TestGame.Create(scene =>
        {
            Wall(scene);
            agent = Agent(scene, new Vector3(0f, 0f, -4f));
            agent.Destination = target;
        });
        var crossedInsideWall = false;
        // The time limit grows with the distance: at speed 3 a target 40 units out allows about 19
        // seconds, 6 of them for starting and the way round the wall.
        var walked = game.RunUntil(() =>
        {
            var at = agent.Placement.Position;
            // The wall's box widened by the agent's radius, less 0.05 of tolerance: the agent's
            // centre must not come within 3.35 of the middle in x while within 0.6 in z.
            if (MathF.Abs(at.X) < 3f + agent.Radius - 0.05f && MathF.Abs(at.Z) < 0.25f + agent.Radius - 0.05f) crossedInsideWall = true;
            return HasArrived(agent) && agent.Placement.Position.Z > 0f;
        }, maxSeconds: 6f + targetZ / agent.Speed);

        Assert.True(walked);
        Assert.False(crossedInsideWall);
        // Compared without tolerance: the agent has to end exactly on the target, not merely near
        // it.
        Assert.Equal(target, agent.Placement.Position);
        Assert.Equal(agent.Placement.Position, agent.NextPosition);
        // Another half second shows that it stays there and does not drift or set off again.
        game.Run(0.5f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(target, agent.Placement.Position);
    }

    [Theory]
    [InlineData("stopped")]
    [InlineData("disabled")]
    [InlineData("inactive")]
    public void HeldAgentStandsAtOnceAndWalksOnWhenReleased(string hold)
    {
        NavigationAgent agent = null!;
        var game = TestGame.Create(scene =>
        {
            agent = Agent(scene, Vector3.Zero);
            agent.Destination = new Vector3(0f, 0f, 10f);
        });
        game.Run(0.5f);
        // At an acceleration of 20 the full speed of 3 takes 0.15 seconds, so after half a second
        // the agent is well under way and the hold has something to stop.
        Assert.True(agent.Velocity.LengthSquared() > 1f);

        // Turns the three ways of holding into one switch where true means held; the last two set
        // properties with the opposite sense, hence the negation.
        Action<bool> held = hold switch
        {
            "stopped" => on => agent.IsStopped = on,
            "disabled" => on => agent.IsEnabled = !on,
            _ => on => agent.Owner.SetActive(!on),
        };
        held(true);
        // Checked before any tick: the velocity drops at the moment of holding, not in the next
        // frame.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        var heldAt = agent.Placement.Position;
        game.Run(0.5f);
        Assert.Equal(heldAt, agent.Placement.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        held(false);
        // The destination is not set again, so the agent must have kept it through the hold. The
        // check on Z rules out an agent that simply stands where it was held.
        Assert.True(game.RunUntil(() => HasArrived(agent) && agent.Placement.Position.Z > 9.99f, maxSeconds: 6f));
    }

    [Fact]
    public void AgentWhoseObjectIsPutElsewhereWalksOnFromThere()
    {
        NavigationAgent agent = null!;
        var game = TestGame.Create(scene =>
        {
            Wall(scene);
            agent = Agent(scene, new Vector3(-10f, 0f, -10f));
            agent.Destination = new Vector3(0f, 0f, 4f);
        });
        // Lets the agent start out from its first position, so that the move below interrupts a
        // walk already begun.
        game.Run(0.2f);
        // Behind the wall now, where the old path's straight line would run through it.
        agent.Placement.Position = new Vector3(0f, 0f, -4f);
        var crossedInsideWall = false;
        Assert.True(game.RunUntil(() =>
        {
            var at = agent.Placement.Position;
            if (MathF.Abs(at.X) < 3f + agent.Radius - 0.05f && MathF.Abs(at.Z) < 0.25f + agent.Radius - 0.05f) crossedInsideWall = true;
            return HasArrived(agent) && at.Z > 0f;
        }, maxSeconds: 10f));
        Assert.False(crossedInsideWall);
        Assert.Equal(new Vector3(0f, 0f, 4f), agent.Placement.Position);
    }

    /// <summary>
    /// Put somewhere else in the frame it is sent off (as a spawner places a figure), the agent plans
    /// from where it now stands: it never walks back towards where it was, whether the destination is
    /// near or on the open ground far past the obstacles' grid.
    /// </summary>
    [Theory]
    [InlineData(12f)]
    [InlineData(60f)]
    public void AgentPutElsewhereAndSentOffAtOnceHeadsStraightForTheDestination(float destinationZ)
    {
        NavigationAgent agent = null!;
        var game = TestGame.Create(scene =>
        {
            Wall(scene);
            agent = Agent(scene, new Vector3(0f, 0f, -4f));
        });
        // One frame at the old position, so that navigation has seen the agent there before it is
        // moved.
        game.Tick(TestGame.FrameTime);
        var destination = new Vector3(0f, 0f, destinationZ);
        agent.Placement.Position = new Vector3(0f, 0f, 6f);
        // Set right after the position with no tick between, so a plan made from the position of
        // the last frame would show up as a detour.
        agent.Destination = destination;
        var farthest = 0f;
        Assert.True(game.RunUntil(() =>
        {
            // How much farther from the destination the agent has been than at its start. For a
            // destination at 12 the start is 6 away, so stepping back to z = 5 would give 1.
            farthest = MathF.Max(farthest, Vector3.Distance(agent.Placement.Position, destination) - (destinationZ - 6f));
            return HasArrived(agent);
        }, maxSeconds: destinationZ / agent.Speed + 2f));
        Assert.True(farthest < 0.01f, $"walked {farthest} units away from the destination first");
        Assert.Equal(destination, agent.Placement.Position);
    }

    [Theory]
    [InlineData(false, 90f)]
    [InlineData(true, 0f)]
    public void RotationFollowsTheWalkOnlyWhenUpdatingIsOn(bool updateRotation, float expectedYaw)
    {
        NavigationAgent agent = null!;
        var game = TestGame.Create(scene =>
        {
            agent = Agent(scene, Vector3.Zero);
            // Starts a quarter turn away from the walk along +Z, whose yaw is 0. With updating off
            // the 90 stays; with it on, 360 degrees a second turns it in about a quarter of the
            // two-second walk's first second.
            agent.Placement.Rotation = Placement.Euler(0f, 90f);
            agent.UpdateRotation = updateRotation;
            agent.Destination = new Vector3(0f, 0f, 6f);
        });
        Assert.True(game.RunUntil(() => HasArrived(agent) && agent.Placement.Position.Z > 5.99f, maxSeconds: 5f));
        Assert.Equal(expectedYaw, agent.Placement.Yaw, 0.5f);
    }

    [Fact]
    public void SearchBudgetHoldsAndEveryQueuedRequestIsServedInOrder()
    {
        const int budget = 200;
        var agents = new List<NavigationAgent>();
        var game = TestGame.Create(scene =>
        {
            Wall(scene, width: 24f);
            for (var i = 0; i < 60; i++)
            {
                // The remainder gives the column and the integer division the row, five rows of
                // twelve: agent 13 starts at x = -4.5, z = -4 and is sent to x = -9, z = 6.
                var agent = Agent(scene, new Vector3(-5.5f + (i % 12), 0f, -3f - (i / 12)), "Agent" + i);
                // Far enough apart that those standing leave room for others to walk between them.
                agent.Destination = new Vector3(-11f + 2f * (i % 12), 0f, 4f + 2f * (i / 12));
                agents.Add(agent);
            }
        });
        var navigation = game.Scene.System<NavigationSystem>();
        // Lowered before the first tick, so that the sixty requests cannot be served in one frame.
        navigation.Settings.PathfindingIterationsPerFrame = budget;
        var servedAtFrame = new int[agents.Count];
        // Marks an agent as not yet served; 0 would not do, since it is a valid frame number.
        Array.Fill(servedAtFrame, -1);
        var iterations = 0;
        // The cap of 300 frames ends the loop if a request is never served, and the assertion
        // after it then reports the failure.
        for (var frame = 0; frame < 300 && servedAtFrame.Contains(-1); frame++)
        {
            game.Tick(TestGame.FrameTime);
            Assert.InRange(navigation.PathIterationsThisFrame, 0, budget);
            iterations += navigation.PathIterationsThisFrame;
            for (var i = 0; i < agents.Count; i++)
                if (servedAtFrame[i] < 0 && !agents[i].PathPending) servedAtFrame[i] = frame;
        }

        Assert.DoesNotContain(-1, servedAtFrame);
        // Many frames' worth of searching, spent without an idle frame, first come first served.
        Assert.True(iterations > 5 * budget, $"{iterations} iterations");
        // The last request must be served in about as many frames as the total needs at full
        // budget: 6000 iterations at 200 a frame would allow frames 29 to 31.
        Assert.InRange(servedAtFrame.Max(), iterations / budget - 1, iterations / budget + 1);
        // Destinations were set in index order, so the frames of service must not fall from one
        // index to the next. Several agents may share a frame.
        Assert.Equal(servedAtFrame.OrderBy(frame => frame), servedAtFrame);
        Assert.True(game.RunUntil(() => agents.All(agent => HasArrived(agent) && agent.Placement.Position.Z > 0f), maxSeconds: 30f));
    }

    [Theory]
    [InlineData(0.5f, 200f)]
    [InlineData(2f, 20f)]
    public void AgentsWalkingHeadOnPassEachOther(float predictionTime, float acceleration)
    {
        NavigationAgent north = null!, south = null!;
        var game = TestGame.Create(scene =>
        {
            // Both walk the same line in opposite directions, so without avoidance their centres
            // would meet.
            north = Agent(scene, new Vector3(0f, 0f, -5f), "North");
            south = Agent(scene, new Vector3(0f, 0f, 5f), "South");
            north.Acceleration = south.Acceleration = acceleration;
            north.Destination = new Vector3(0f, 0f, 5f);
            south.Destination = new Vector3(0f, 0f, -5f);
        });
        game.Scene.System<NavigationSystem>().Settings.AvoidancePredictionTime = predictionTime;
        var closest = float.MaxValue;
        Assert.True(game.RunUntil(() =>
        {
            closest = MathF.Min(closest, Vector3.Distance(north.Placement.Position, south.Placement.Position));
            return HasArrived(north) && HasArrived(south);
        }, maxSeconds: 10f));

        // The two radii less 0.05 of tolerance: the centres must stay more than 0.75 apart.
        Assert.True(closest > north.Radius + south.Radius - 0.05f, $"closest approach {closest}");
        // Each still ends on its own target, so stepping aside has not shifted where it stops.
        Assert.Equal(5f, north.Placement.Position.Z, 0.001f);
        Assert.Equal(-5f, south.Placement.Position.Z, 0.001f);
    }

    [Theory]
    [InlineData(0f, 4.6f)]
    [InlineData(1f, 4.3f)]
    public void DestinationInsideAnObstacleLeadsToTheNearestWalkablePoint(float x, float z)
    {
        NavigationAgent agent = null!;
        var game = TestGame.Create(scene =>
        {
            var block = scene.CreateObject("Block");
            // The block covers x from -3 to 3 and z from 4 to 6, so both destinations lie inside
            // it, closer to the near face than to any other.
            block.Placement.Position = new Vector3(0f, 1f, 5f);
            block.Add(new BoxCollider { Size = new Vector3(6f, 2f, 2f), IsStatic = true });
            agent = Agent(scene, Vector3.Zero);
            agent.Destination = new Vector3(x, 0f, z);
        });
        Assert.True(game.RunUntil(() => HasArrived(agent) && agent.Placement.Position.Z > 1f, maxSeconds: 6f));
        // The face of the block at z = 4, less the agent's radius, within a cell.
        Assert.InRange(agent.Placement.Position.Z, 4f - agent.Radius - NavigationGrid.CellSize, 4f - agent.Radius);
        Assert.InRange(agent.Placement.Position.X, x - NavigationGrid.CellSize, x + NavigationGrid.CellSize);
    }

    [Fact]
    public void NudgingTheDestinationEveryStepReusesThePath()
    {
        NavigationAgent agent = null!;
        var game = TestGame.Create(scene =>
        {
            Wall(scene);
            agent = Agent(scene, new Vector3(0f, 0f, -4f));
            agent.Destination = new Vector3(0f, 0f, 4f);
        });
        var navigation = game.Scene.System<NavigationSystem>();
        game.Tick(TestGame.FrameTime);
        // The first path costs the one search allowed; the loop adds whatever the nudges cause,
        // and the total has to stay at 1.
        var searches = navigation.SearchesThisFrame;
        for (var frame = 0; frame < 20; frame++)
        {
            // Like a zombie re-aiming at a survivor who walks slowly along the far side.
            agent.Destination += new Vector3(0.05f, 0f, 0f);
            game.Tick(TestGame.FrameTime);
            searches += navigation.SearchesThisFrame;
        }
        Assert.Equal(1, searches);
        Assert.True(game.RunUntil(() => HasArrived(agent) && agent.Placement.Position.Z > 0f, maxSeconds: 8f));
        // Twenty nudges of 0.05 have moved the target from x = 0 to x = 1. The small tolerance
        // allows for rounding in the repeated additions.
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 4f), agent.Placement.Position) < 1e-4f);
    }

    /// <summary>
    /// Agents look for neighbours only as far as two of them could close within the prediction time:
    /// one standing still (the player's footprint) closes at none, however fast it could walk, so it
    /// does not widen every walker's search; walking, it does, up to the farthest agents ever look.
    /// </summary>
    [Theory]
    [InlineData(false, 1.3f * 2f * 0.5f + 0.4f * 2f + 0.05f)]
    [InlineData(true, 3f)]
    public void NeighboursAreSoughtAsFarAsTheWalkersCanClose(bool fastOneWalks, float expectedRange)
    {
        var game = TestGame.Create(scene =>
        {
            for (var i = 0; i < 3; i++)
            {
                var walker = Agent(scene, new Vector3(i * 2f, 0f, 0f), "Walker" + i);
                walker.Speed = 1.3f;
                // Smaller than the 0.4 that the fast agent keeps from the helper. The expected
                // range uses 0.4, so the largest radius counts even when its owner stands still.
                walker.Radius = 0.35f;
                walker.Destination = new Vector3(i * 2f, 0f, 20f);
            }
            var fast = Agent(scene, new Vector3(-5f, 0f, 0f), "Fast");
            fast.Speed = 3.5f;
            // Walking, two agents at 3.5 could close 3.5 units in half a second, which with radii
            // and margin makes 4.35; the limit of 3 applies instead. Standing, the walkers' 1.3
            // gives 1.3 + 0.8 + 0.05 = 2.15.
            if (fastOneWalks) fast.Destination = new Vector3(-5f, 0f, 20f);
        });
        var navigation = game.Scene.System<NavigationSystem>();
        navigation.Settings.AvoidancePredictionTime = 0.5f;

        // Ten steps make 0.2 seconds, enough for the fast agent to reach 3.5 at an acceleration of
        // 20.
        for (var frame = 0; frame < 10; frame++) game.Tick(Step);

        Assert.Equal(expectedRange, navigation.LookAroundRange, 4);
    }

    /// <summary>
    /// The neighbour query against every pair compared: the four nearest in range, nearest first and,
    /// as far, in the grid's order, over crowds sparse and dense, and on a lattice of half units, where
    /// many agents stand on the cells' edges and many lie exactly as far as others.
    /// </summary>
    [Theory]
    [InlineData(300, 60f, false)]
    [InlineData(1_000, 40f, false)]
    [InlineData(1_000, 40f, true)]
    [InlineData(90, 12f, true)]
    public void NearestNeighboursAreThoseOfEveryPairCompared(int count, float side, bool lattice)
    {
        const float range = 3f;
        // Seeded with the count, so a case uses the same crowd on each run.
        var random = new Random(count);
        var x = new float[count];
        var z = new float[count];
        for (var i = 0; i < count; i++)
        {
            x[i] = (float)random.NextDouble() * side - side / 2f;
            z[i] = (float)random.NextDouble() * side - side / 2f;
            if (!lattice) continue;
            x[i] = MathF.Round(x[i] * 2f) / 2f;
            z[i] = MathF.Round(z[i] * 2f) / 2f;
        }
        var grid = new AgentGrid();
        grid.Build(x, z, range);
        // The inverse of AgentAt: from an agent's index to its slot. It is needed below to order
        // agents that are equally far.
        var slotOf = new int[count];
        for (var slot = 0; slot < count; slot++) slotOf[grid.AgentAt(slot)] = slot;

        Span<int> nearest = stackalloc int[4];
        Span<float> distances = stackalloc float[4];
        var checkedAgents = 0;
        for (var slot = 0; slot < count; slot++)
        {
            var self = grid.AgentAt(slot);
            // Distances are kept squared, here and in the grid's results, so the range of 3 is
            // compared as 9.
            var inRange = Enumerable.Range(0, count)
                .Select(other => (other, distance: (x[other] - x[self]) * (x[other] - x[self]) + (z[other] - z[self]) * (z[other] - z[self])))
                .Where(pair => pair.distance <= range * range)
                .ToList();
            // Where the range's square holds more than a query considers, the rows it reads are cut short.
            var square = Enumerable.Range(0, count).Count(other => MathF.Abs(x[other] - x[self]) <= range + 1.5f && MathF.Abs(z[other] - z[self]) <= range + 1.5f);
            if (square > AgentGrid.MostConsidered) continue;
            // The agent itself is left out, and ties fall back to slot order, so the expected list
            // has just one valid order even on the lattice.
            var expected = inRange.Where(pair => pair.other != self)
                .OrderBy(pair => pair.distance).ThenBy(pair => slotOf[pair.other])
                .Take(4).ToList();

            // May be fewer than four, so only that many entries of the two buffers are compared;
            // what lies beyond can be left from an earlier slot.
            var kept = grid.NearestTo(slot, nearest, distances);

            Assert.Equal(expected.Select(pair => pair.other), nearest[..kept].ToArray());
            Assert.Equal(expected.Select(pair => pair.distance), distances[..kept].ToArray());
            checkedAgents++;
        }
        // Guards against a hollow pass: if the skip above left out half the crowd or more, the
        // comparison would have shown too little.
        Assert.True(checkedAgents > count / 2, $"only {checkedAgents} of {count} agents stood where every agent in range is considered");
    }
}
