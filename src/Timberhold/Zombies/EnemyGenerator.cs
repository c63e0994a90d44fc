using System.Numerics;

namespace Timberhold;

/// <summary>
/// Sizes each numbered horde, makes all of its zombies up front into the registry's pool, and
/// releases them one at a time at random spawn points, faster the longer the horde lasts.
/// </summary>
public sealed class EnemyGenerator : Behaviour
{
    /// <summary>Each zombie of a horde is a copy of this.</summary>
    public Template? myTemplate;

    private int rndNumBadFeelingLimit = 10;
    private float rndSpawnTime = 60f;
    private int numHorde;
    private int numHordeZombies = 50;
    private int numSpawnedZombies;
    private int numHordeStartTime;
    private bool isBreak;
    private double passStartedAt;

    public int HordeNum
    {
        get => numHorde;
        set => numHorde = value;
    }

    public int HordeSize => numHordeZombies;

    /// <summary>The level played: it scales each horde's size, the waits between releases and the zombies' speed.</summary>
    public Difficulty Difficulty { get; set; } = Difficulty.Standard;

    /// <summary>Zombies of the horde still in the forest: made and not yet released.</summary>
    public int InForest => UB_Object_Manager.ZombiePool.Count;

    /// <summary>Where the last zombie was released, if one was.</summary>
    public Vector3? LastRelease { get; private set; }

    /// <summary>
    /// Game seconds until the spawn routine next releases a zombie, while the timer runs: a pass that
    /// ends the break after an emptied forest releases nothing, so the break's own wait comes on top.
    /// </summary>
    public float NextReleaseIn
    {
        get
        {
            var pass = MathF.Max(0f, (float)(passStartedAt + Difficulty.ReleaseWait(rndSpawnTime) - Clock.Now));
            return isBreak ? pass + Difficulty.ReleaseWait(BreakWait) : pass;
        }
    }

    /// <summary>Seconds the routine rests after it found the forest empty.</summary>
    private const float BreakWait = 60f;

    /// <summary>Seconds of the spawn routine's next wait.</summary>
    internal float NextSpawnWait => rndSpawnTime;

    /// <summary>Percent chance that a wait is the short one; rises with the horde's length.</summary>
    internal int BadFeelingLimit => rndNumBadFeelingLimit;

    protected override void OnCreate()
    {
        UB_Object_Manager.MyEnemyGenerator = this;
        numHorde = 1;
    }

    protected override void OnFirstActive() => StartRoutine(SpawnZombies());

    /// <summary>Sizes the current horde, makes its zombies and releases the first one at once.</summary>
    public void CalculateHordeNum()
    {
        var pool = UB_Object_Manager.ZombiePool;
        pool.Clear();
        // Single precision with halves to even: horde 3 gives 22.5, so 22.
        var baseSize = (int)MathF.Round(numHorde * 0.75f * 10f, MidpointRounding.ToEven);
        numHordeZombies = Difficulty.HordeSize(Scene.Game.Services.Random.Gameplay.Range(baseSize, baseSize + 10));
        if (myTemplate is null) return;
        for (var i = 0; i < numHordeZombies; i++)
        {
            var zombie = Scene.Spawn(myTemplate);
            zombie.SetActive(false);
            pool.Add(zombie);
        }
        // A stored horde number below one sizes an empty horde: nothing to release.
        if (pool.Count == 0 || UB_Object_Manager.SpawnPoints.Count == 0) return;
        Release(DrawSpawnPoint());
    }

    public void SetNewHorde()
    {
        numHorde++;
        numHordeStartTime = ClockNumber(UB_Object_Manager.TimeMainScreen);
        numSpawnedZombies = 0;
        CalculateHordeNum();
    }

    private IEnumerator<Wait> SpawnZombies()
    {
        while (true)
        {
            // The level is read as the wait runs: the first one starts with the scene, before the intro's choice.
            passStartedAt = Clock.Now;
            yield return Wait.Until(() => Clock.Now - passStartedAt >= Difficulty.ReleaseWait(rndSpawnTime));
            if (!UB_Object_Manager.IsTimerRunning) continue;
            if (isBreak)
            {
                rndSpawnTime = BreakWait;
                isBreak = false;
                continue;
            }

            var sinceHordeStart = ClockNumber(UB_Object_Manager.TimeMainScreen) - numHordeStartTime;
            float longestWait;
            if (sinceHordeStart < 300)
            {
                rndNumBadFeelingLimit = 10;
                longestWait = 60f;
            }
            else if (sinceHordeStart < 1000)
            {
                rndNumBadFeelingLimit = 30;
                longestWait = 30f;
            }
            else
            {
                rndNumBadFeelingLimit = 50;
                longestWait = 20f;
            }
            rndSpawnTime = Scene.Game.Services.Random.Gameplay.Range(10f, longestWait);
            if (Scene.Game.Services.Random.Gameplay.Range(0, 100) < rndNumBadFeelingLimit) rndSpawnTime = 6f;

            if (myTemplate is null) continue;
            var pool = UB_Object_Manager.ZombiePool;
            if (pool.Count == 0)
            {
                isBreak = true;
                continue;
            }
            if (UB_Object_Manager.SpawnPoints.Count == 0) continue;
            var spawnPoint = DrawSpawnPoint();
            if (pool[0].IsActive) continue;
            Release(spawnPoint);
        }
    }

    private int DrawSpawnPoint() => Scene.Game.Services.Random.Gameplay.Range(0, UB_Object_Manager.SpawnPoints.Count);

    private void Release(int spawnPoint)
    {
        var pool = UB_Object_Manager.ZombiePool;
        var zombie = pool[0];
        pool.RemoveAt(0);
        zombie.Placement.Position = UB_Object_Manager.SpawnPoints[spawnPoint].Placement.Position;
        zombie.Placement.Rotation = Quaternion.Identity;
        zombie.SetActive(true);
        LastRelease = zombie.Placement.Position;
        // Kept on the zombie, so the point goes with it when its body is destroyed.
        if (zombie.FindInChildren<EnemyBehaviourScript>() is { } controller) controller.ReleasedFrom = zombie.Placement.Position;
        numSpawnedZombies++;
    }

    /// <summary>The clock text mm:ss as the number mm * 100 + ss; 0 when it does not read as one (minutes beyond a 32-bit number).</summary>
    private static int ClockNumber(string clockText) => StoredNumbers.TryReadClock(clockText, out var number) ? number : 0;
}
