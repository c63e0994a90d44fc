/*
 * Drives an EnemyGenerator in a bare scene with three spawn points and checks horde sizes, the
 * pool of waiting zombies and the waits between releases. Build resets the static registry, makes
 * the scene and runs one frame. A test then calls CalculateHordeNum or SetNewHorde to fill
 * UB_Object_Manager.ZombiePool, and sets IsTimerRunning where it wants timed releases. Results are
 * read from the generator and from that registry, so every test must start with Build.
 */
using System.Numerics;
using Timberhold.Scenes;

namespace Timberhold.Tests.Zombies;

[Collection("Registry")]
public sealed class HordeGeneratorTests
{
    /// <summary>
    /// The order matters: the registry's spawn points are compared with this array one by one.
    /// </summary>
    private static readonly Vector3[] SpawnSpots = [new(30f, 0f, 0f), new(0f, 0f, -35f), new(-40f, 0f, 10f)];

    /// <summary>
    /// Without a template the generator can still work out horde sizes, which is enough for a test
    /// that draws hundreds of them. The generator is made inside the scene callback, so it is held
    /// in a nullable local until Create has returned.
    /// </summary>
    private static (Game Game, EnemyGenerator Generator) Build(bool withTemplate = true, int seed = 1)
    {
        UB_Object_Manager.ResetForProgramStart();
        EnemyGenerator? generator = null;
        var game = TestGame.Create(scene =>
        {
            for (var i = 0; i < SpawnSpots.Length; i++)
            {
                var point = scene.CreateObject("SpawnPoint" + i);
                point.Placement.Position = SpawnSpots[i];
                point.Add<SpawnPoint>();
            }
            generator = scene.CreateObject("EnemyGenerator").Add(new EnemyGenerator { myTemplate = withTemplate ? CampScene.ZombieTemplate : null });
        }, seed);
        game.Tick(TestGame.FrameTime);
        return (game, generator!);
    }

    [Fact]
    public void The_generator_registers_itself_at_horde_1_and_its_spawn_points_in_creation_order()
    {
        var (_, generator) = Build();

        Assert.Same(generator, UB_Object_Manager.MyEnemyGenerator);
        Assert.Equal(1, generator.HordeNum);
        // This is the size before any horde is worked out; CalculateHordeNum replaces it, with 8
        // to 17 for horde 1.
        Assert.Equal(50, generator.HordeSize);
        Assert.Equal(SpawnSpots, UB_Object_Manager.SpawnPoints.Select(point => point.Placement.Position));
    }

    // Halves go to the even neighbour: 7.5 -> 8, 22.5 -> 22, 37.5 -> 38, 52.5 -> 52, 67.5 -> 68.
    [Theory]
    [InlineData(1, 8)]
    [InlineData(2, 15)]
    [InlineData(3, 22)]
    [InlineData(4, 30)]
    [InlineData(5, 38)]
    [InlineData(6, 45)]
    [InlineData(7, 52)]
    [InlineData(8, 60)]
    [InlineData(9, 68)]
    [InlineData(10, 75)]
    public void A_horde_has_between_its_base_size_and_nine_more(int horde, int baseSize)
    {
        var (_, generator) = Build(withTemplate: false);
        generator.HordeNum = horde;

        var sizes = new HashSet<int>();
        // CalculateHordeNum draws a new size without moving HordeNum on, so it can be repeated for
        // one horde. With 400 draws over ten sizes, each size should turn up: horde 3 must give
        // exactly 22 to 31, both ends included.
        for (var i = 0; i < 400; i++)
        {
            generator.CalculateHordeNum();
            sizes.Add(generator.HordeSize);
        }

        Assert.Equal(Enumerable.Range(baseSize, 10), sizes.Order());
    }

    [Fact]
    public void A_new_horde_makes_every_zombie_at_once_and_releases_the_first_at_a_spawn_point()
    {
        var (game, generator) = Build();

        generator.CalculateHordeNum();

        var pool = UB_Object_Manager.ZombiePool;
        Assert.InRange(generator.HordeSize, 8, 17);
        // The first zombie leaves the pool as it is released but stays in Zombies. A horde of 12
        // thus has 11 inactive in the pool and 12 registered.
        Assert.Equal(generator.HordeSize - 1, pool.Count);
        Assert.All(pool, zombie => Assert.False(zombie.IsActive));
        Assert.Equal(generator.HordeSize, UB_Object_Manager.Zombies.Count);
        var released = Assert.Single(UB_Object_Manager.Zombies, zombie => zombie.Owner.IsActiveInHierarchy);
        Assert.Contains(released.Owner.Root.Placement.Position, SpawnSpots);
        Assert.Equal(Quaternion.Identity, released.Owner.Root.Placement.Rotation);
        Assert.DoesNotContain(released.Owner.Root, pool);

        // The next horde's pool replaces this one.
        generator.SetNewHorde();
        // SetNewHorde moves the number on before it draws the size, so the range is that of horde
        // 2: 15 to 24. A pool of exactly one less than that size shows that nothing was left over
        // from horde 1.
        Assert.Equal(2, generator.HordeNum);
        Assert.InRange(generator.HordeSize, 15, 24);
        Assert.Equal(generator.HordeSize - 1, UB_Object_Manager.ZombiePool.Count);
        game.Tick(TestGame.FrameTime);
    }

    [Fact]
    public void While_the_clock_is_stopped_nothing_is_released_and_the_wait_is_kept()
    {
        var (game, generator) = Build();
        generator.CalculateHordeNum();
        var waiting = UB_Object_Manager.ZombiePool.Count;

        // IsTimerRunning is not set here, so 200 seconds, more than three times the first wait,
        // must release nothing.
        game.Run(200f, 0.1f);

        Assert.Equal(waiting, UB_Object_Manager.ZombiePool.Count);
        Assert.Equal(60f, generator.NextSpawnWait);
    }

    [Fact]
    public void While_the_world_stands_still_no_wait_advances()
    {
        var (game, generator) = Build();
        generator.CalculateHordeNum();
        UB_Object_Manager.IsTimerRunning = true;
        var waiting = UB_Object_Manager.ZombiePool.Count;

        // The timer flag is on, so only the time scale holds the zombies back. Once the scale is 1
        // again, a full minute brings exactly one release.
        game.Clock.TimeScale = 0f;
        game.Run(100f, 0.1f);
        Assert.Equal(waiting, UB_Object_Manager.ZombiePool.Count);

        game.Clock.TimeScale = 1f;
        game.Run(60.1f, 0.1f);
        Assert.Equal(waiting - 1, UB_Object_Manager.ZombiePool.Count);
    }

    [Fact]
    public void With_the_clock_running_zombies_come_one_per_pass_at_the_drawn_waits()
    {
        var (game, generator) = Build();
        generator.CalculateHordeNum();
        UB_Object_Manager.IsTimerRunning = true;
        var startedAt = game.Clock.Now;

        // Each release, with the wait that the pass drew for the next one.
        var releases = new List<(double At, float NextWait)>();
        var waiting = UB_Object_Manager.ZombiePool.Count;
        // Horde 1 has at least 8 zombies, so at least 7 wait in the pool and six releases cannot
        // empty it and bring on a break.
        while (releases.Count < 6)
        {
            game.Tick(0.1f);
            if (UB_Object_Manager.ZombiePool.Count == waiting) continue;
            Assert.Equal(waiting - 1, UB_Object_Manager.ZombiePool.Count);
            waiting--;
            // The wait read after a release belongs to the next one, so the gap before release i
            // is compared with the wait stored at i - 1. The tolerance of 0.11 covers one frame of
            // 0.1 seconds.
            releases.Add((game.Clock.Now, generator.NextSpawnWait));
        }

        // The first wait is a minute; later ones are 10 to 60 seconds, or the short 6.
        Assert.Equal(60.0, releases[0].At - startedAt, 0.11);
        for (var i = 1; i < releases.Count; i++)
        {
            var wait = releases[i - 1].NextWait;
            Assert.True(wait == 6f || wait is >= 10f and <= 60f, $"wait {wait}");
            Assert.Equal(wait, releases[i].At - releases[i - 1].At, 0.11);
        }
    }

    // The clock number is mm * 100 + ss, so 03:00 after the start is 300 and 10:00 is 1000.
    [Theory]
    [InlineData("01:50", "04:49", 10, 60f)]
    [InlineData("01:50", "04:50", 30, 30f)]
    [InlineData("00:00", "09:59", 30, 30f)]
    [InlineData("00:00", "10:00", 50, 20f)]
    [InlineData("05:00", "25:30", 50, 20f)]
    public void The_waits_shorten_as_the_horde_drags_on(string hordeStart, string now, int shortWaitChance, float longestWait)
    {
        var (game, generator) = Build();
        // SetNewHorde takes the horde's start from the main screen's time, so the start is written
        // before the call and the present time after it. From 01:50 (150), the time 04:49 (449) is
        // 299 on and keeps the first tier, while 04:50 is 300 on and enters the second.
        UB_Object_Manager.TimeMainScreen = hordeStart;
        generator.SetNewHorde();
        UB_Object_Manager.TimeMainScreen = now;
        UB_Object_Manager.IsTimerRunning = true;

        // Just over the first minute, so one pass has run and has set both the limit and the next
        // wait.
        game.Run(60.1f, 0.1f);

        Assert.Equal(shortWaitChance, generator.BadFeelingLimit);
        var wait = generator.NextSpawnWait;
        Assert.True(wait == 6f || (wait >= 10f && wait <= longestWait), $"wait {wait}");
    }

    [Fact]
    public void An_empty_pool_marks_a_break_and_the_pass_after_it_waits_a_minute()
    {
        var (game, generator) = Build();
        generator.CalculateHordeNum();
        UB_Object_Manager.IsTimerRunning = true;
        // The list must be copied, since Clear empties the registry's own list and the zombie is
        // needed again below.
        var held = UB_Object_Manager.ZombiePool.ToList();
        UB_Object_Manager.ZombiePool.Clear();

        // First pass: the pool is empty, so it marks the break after drawing its wait.
        game.Run(60.1f, 0.1f);
        var breakWait = generator.NextSpawnWait;
        Assert.NotEqual(60f, breakWait);

        // A zombie put back now is not taken by the break pass, which only sets the minute's wait.
        UB_Object_Manager.ZombiePool.Add(held[0]);
        game.Run(breakWait, 0.1f);
        Assert.Equal(60f, generator.NextSpawnWait);
        Assert.Single(UB_Object_Manager.ZombiePool);

        // The earlier runs may already have used a fraction of a second of this wait, so the check
        // stops at 59.7 seconds and the next 0.5 carries it past the minute.
        game.Run(59.7f, 0.1f);
        Assert.Single(UB_Object_Manager.ZombiePool);
        game.Run(0.5f, 0.1f);
        Assert.Empty(UB_Object_Manager.ZombiePool);
        Assert.True(held[0].IsActive);
    }

    [Fact]
    public void A_front_zombie_that_is_already_active_is_not_released_again()
    {
        var (game, generator) = Build();
        generator.CalculateHordeNum();
        UB_Object_Manager.IsTimerRunning = true;
        var front = UB_Object_Manager.ZombiePool[0];
        // The pass looks only at the front of the pool. Finding that zombie active, it neither
        // removes it nor moves on to the one behind, so count and order both stay.
        front.SetActive(true);
        var count = UB_Object_Manager.ZombiePool.Count;

        game.Run(60.1f, 0.1f);

        Assert.Equal(count, UB_Object_Manager.ZombiePool.Count);
        Assert.Same(front, UB_Object_Manager.ZombiePool[0]);
    }
}
