using System.Globalization;
using System.Numerics;
using System.Text;

namespace Timberhold.Tests.Proof;

/// <summary>
/// A seeded game stays seeded: the same seed played the same way gives the same game whatever the
/// cosmetic stream draws, however often the camera shakes and whatever the advertising network
/// fills. Each side keeps a record of what the game's outcome is made of, horde by horde (the
/// zombies released and where, the horde's size, the kills, the deaths and the camp's stock), and
/// the records must match line for line.
/// </summary>
[Collection("Registry")]
public sealed class SyncTests
{
    private const int Hordes = 3;

    [Theory]
    [InlineData(11)]
    [InlineData(29)]
    public void Cosmetic_draws_shakes_and_advert_fills_leave_the_gameplay_record_as_it_was(int seed)
    {
        var plain = SyncRun.Play(seed, shaken: false);
        var disturbed = SyncRun.Play(seed, shaken: true);

        Assert.True(plain.Hordes >= 2, $"the plain run ended after {plain.Hordes} hordes:\n{plain.Record}");
        Assert.True(disturbed.CosmeticDraws > plain.CosmeticDraws, "the disturbed run drew nothing more from the cosmetic stream");
        var firstDifference = FirstDifference(plain.Record, disturbed.Record);
        Assert.True(firstDifference is null, $"the records part at: {firstDifference}\nplain:\n{plain.Record}\ndisturbed:\n{disturbed.Record}");
    }

    private static string? FirstDifference(string a, string b)
    {
        var left = a.Split('\n');
        var right = b.Split('\n');
        for (var i = 0; i < Math.Max(left.Length, right.Length); i++)
        {
            var l = i < left.Length ? left[i] : "(nothing)";
            var r = i < right.Length ? right[i] : "(nothing)";
            if (l != r) return $"line {i + 1}: {l} | {r}";
        }
        return null;
    }

    /// <summary>Counts the draws of a stream; with <c>skew</c>, throws one draw away before each.</summary>
    private sealed class CountedRandom(IRandomSource inner, bool skew) : IRandomSource
    {
        public int Draws { get; private set; }

        public int Range(int min, int max)
        {
            Skew();
            return inner.Range(min, max);
        }

        public float Range(float min, float max)
        {
            Skew();
            return inner.Range(min, max);
        }

        public Vector3 InsideUnitSphere()
        {
            Skew();
            return inner.InsideUnitSphere();
        }

        private void Skew()
        {
            Draws++;
            if (!skew) return;
            Draws++;
            inner.Range(0f, 1f);
        }
    }

    /// <summary>
    /// One seeded game played by a fixed routine: the panels' main buttons, the market cancelled,
    /// full-screen adverts closed, and the bow turned on the nearest zombie's head and fired each
    /// three seconds. The disturbed side skews the cosmetic stream, keeps the camera shaking
    /// and gives the adverts another seed.
    /// </summary>
    private sealed class SyncRun
    {
        private const float FrameTime = TestGame.FrameTime;
        private const float MaxSeconds = 40f * 60f;

        private readonly Game game;
        private readonly SimulatedAdvertising adverts;
        private readonly SteppedScheduler advertClock = new();
        private readonly CountedRandom cosmetic;
        private readonly HashSet<SceneObject> released = new();
        private readonly StringBuilder record = new();
        private readonly StringBuilder spawns = new();
        private readonly bool shaken;
        private int frame;
        private Vector3? eyeAtRest;

        private SyncRun(int seed, bool shaken)
        {
            this.shaken = shaken;
            var seeded = RandomStreams.Seeded(seed);
            cosmetic = new CountedRandom(seeded.Cosmetic, skew: shaken);
            var streams = new RandomStreams(seeded.Gameplay, cosmetic, shaken ? RandomStreams.Seeded(seed + 1000).Adverts : seeded.Adverts);
            adverts = new SimulatedAdvertising(new ScriptedDevice(), advertClock, streams.Adverts);
            game = CampHarness.Create(new GameServices
            {
                Preferences = new MemoryPreferences(),
                Random = streams,
                Device = new ScriptedDevice(),
                Advertising = adverts,
            });
        }

        public string Record => record.ToString();

        public int Hordes { get; private set; }

        public int CosmeticDraws => cosmetic.Draws;

        public static SyncRun Play(int seed, bool shaken)
        {
            var run = new SyncRun(seed, shaken);
            run.PlayHordes();
            return run;
        }

        private void PlayHordes()
        {
            var generator = UB_Object_Manager.MyEnemyGenerator!;
            var playing = 0;
            while (frame * FrameTime < MaxSeconds && Hordes < SyncTests.Hordes && !Shown("pnlEnd"))
            {
                if (playing == 0 && UB_Object_Manager.IsTimerRunning)
                {
                    playing = generator.HordeNum;
                    record.Append(CultureInfo.InvariantCulture, $"horde {playing} of {generator.HordeSize} from frame {frame}\n");
                    if (playing == 1) GiveOrders();
                }
                Answer();
                Aim();
                Tick();
                NoteReleases();
                if (playing > 0 && generator.HordeNum != playing)
                {
                    Hordes++;
                    Close($"cleared at frame {frame}");
                    playing = 0;
                }
            }
            if (playing > 0) Close($"left at frame {frame}{(Shown("pnlEnd") ? " by the end of the game" : "")}");
        }

        /// <summary>Each survivor to work, as a player's first orders would send them.</summary>
        private void GiveOrders()
        {
            foreach (var (survivor, order) in new[]
                     {
                         ("Aisa", "btnWood"), ("Bob", "btnVegetable"), ("Joe", "btnFood"), ("Kumiko", "btnArrow"), ("Mona", "btnScrap"), ("Tina", "btnGuard"),
                     })
            {
                game.Pointer.Click("btn" + survivor);
                Tick();
                game.Pointer.Click(order);
                Tick();
            }
        }

        private void Close(string how)
        {
            var camp = UB_Object_Manager.CampValues;
            var dead = string.Join(',', UB_Object_Manager.GetNPCList()!.OfType<SceneObject>()
                .Select(npc => npc.Find<NewBehaviourScript>()).Where(npc => npc is { IsDead: true }).Select(npc => npc!.Owner.Name));
            var player = UB_Object_Manager.GoodGuysList.Select(UB_Utilities.GetGoodGuysScript).OfType<UB_Player>().FirstOrDefault();
            record.Append(CultureInfo.InvariantCulture,
                $"  {how}\n  released {spawns}\n  kills {camp.KilledZombies} survivors' {UB_Object_Manager.AisaKilled},{UB_Object_Manager.BobKilled},{UB_Object_Manager.JoeKilled},{UB_Object_Manager.KumikoKilled},{UB_Object_Manager.MonaKilled},{UB_Object_Manager.TinaKilled}\n");
            record.Append(CultureInfo.InvariantCulture, $"  dead [{dead}] player hp {player?.GetHP()}\n  stock {camp.GetSaveString()}\n");
            spawns.Clear();
        }

        /// <summary>The panels' main buttons; the market is turned down, so no advert's reward comes in.</summary>
        private void Answer()
        {
            if (adverts.FullScreen is not null) adverts.CloseFullScreen();
            foreach (var (panel, button) in new[]
                     {
                         ("pnlIntro", "btnIntro"), ("pnlIntro2", "btnIntro"), ("pnlIntro3", "btnIntro"), ("pnlHorde", "btnHorde"),
                         ("pnlAds", "btnAdsCancel"), ("pnlInternet", "btnInternetContinue"), ("pnlSettings", "btnSettingsOK"),
                     })
            {
                if (!Shown(panel)) continue;
                game.Pointer.Click(button);
                return;
            }
        }

        /// <summary>The view on the head of the nearest living zombie in the field; a shot every three seconds.</summary>
        private void Aim()
        {
            if (!UB_Object_Manager.IsTimerRunning) return;
            var look = game.Scene.FindObject("Player")!.Find<UB_PlayerLook>()!;
            var shake = look.cam!.Owner.Find<UB_ShakeCamera>()!;
            // The routine aims from the eye at rest, the same on both sides: what is asked is whether the shot follows the shake.
            eyeAtRest ??= look.cam.Owner.Placement.LocalPosition;
            var eye = look.Owner.Placement.ToWorldPoint(eyeAtRest.Value);
            SceneObject? nearest = null;
            var best = float.MaxValue;
            foreach (var zombie in UB_Object_Manager.Zombies)
            {
                if (zombie.IsDead || !zombie.Owner.IsActiveInHierarchy) continue;
                var head = zombie.Owner.Root.FindChild("HeadAdjust");
                if (head is null) continue;
                var distance = Vector3.Distance(head.Placement.Position, eye);
                if (distance >= best || distance > 40f) continue;
                best = distance;
                nearest = head;
            }
            if (nearest is null) return;
            var to = nearest.Placement.Position + new Vector3(0f, 0.2f, 0f) - eye;
            var yaw = MathF.Atan2(-to.X, to.Z) * 180f / MathF.PI;
            var pitch = -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * 180f / MathF.PI;
            var body = look.Owner.Placement;
            var turn = Wrap(yaw - Wrap(body.Yaw));
            look.TurnBy(turn, pitch - look.xRotation);
            if (shaken) shake.SetShakeDuration(1f);
            if (frame % 90 == 0) game.Pointer.Click("btnAttack");
        }

        private static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

        private void Tick()
        {
            advertClock.Advance(FrameTime);
            game.Tick(FrameTime);
            frame++;
        }

        private void NoteReleases()
        {
            foreach (var zombie in UB_Object_Manager.Zombies)
            {
                var root = zombie.Owner.Root;
                if (!root.IsActiveInHierarchy || !released.Add(root)) continue;
                var at = root.Placement.Position;
                spawns.Append(CultureInfo.InvariantCulture, $"{frame}@{at.X:0.#},{at.Z:0.#} ");
            }
        }

        private bool Shown(string name) => game.Scene.FindObject(name)?.IsActiveInHierarchy == true;
    }
}
