/*
 * Plays the camp under an autoplayer, or ticks a scripted one by hand, breaks one outside service
 * and checks what the game kept. Start pairs the autoplayer with a SoakWatch, and PlayUntil steps
 * both until a condition holds or a budget of host minutes runs out. Tests that need an exact
 * frame tick the game themselves in between, then hand it back to PlayUntil to show that a run can
 * still be finished. Much of the asserted state is static, in UB_Object_Manager, so the class
 * belongs to the Registry collection, whose tests xUnit does not run in parallel with one another.
 */
using System.Numerics;
using Timberhold.TestSupport.Autoplay;
using Timberhold.Scenes;
using Xunit.Abstractions;

namespace Timberhold.Tests.Proof;

/// <summary>
/// Faults from outside while the real camp is played: a store that cannot be written, an advertising
/// network that fails, answers late or from many threads, a network that drops, a machine that
/// stalls. Each time nothing is lost, nothing throws, and the game goes on.
/// </summary>
[Collection("Registry")]
public sealed class FaultTests(ITestOutputHelper output)
{
    private const int Seed = 4242;

    /// <summary>Steps the autoplayer, checking every frame, until the condition holds.</summary>
    private static void PlayUntil(Autoplayer autoplayer, SoakWatch watch, Func<bool> done, double hostMinutes, string what)
    {
        // The budget counts from the host time already played, so a second call in one test gets
        // its full share: at 600 host seconds, 30 minutes end at 2400.
        var end = autoplayer.Tally.HostSeconds + hostMinutes * 60;
        while (!done())
        {
            // Checked before the step, so a condition that never comes fails with the tally
            // instead of looping for ever. The condition is evaluated exactly once before each
            // step, and conditions that carry state between calls rely on that.
            Assert.True(autoplayer.Tally.HostSeconds < end, $"{what} did not happen within {hostMinutes} host minutes. So far: {autoplayer.Tally}");
            autoplayer.Step();
            watch.AfterStep();
        }
    }

    /// <summary>
    /// The first frame is ticked before the watch exists, so the watch is built over a camp that
    /// has already run once. It receives the same store object as the game.
    /// </summary>
    private static (Autoplayer, SoakWatch) Start(IPreferences preferences, AdvertNetwork? adverts = null)
    {
        var autoplayer = new Autoplayer(Seed, preferences, adverts);
        autoplayer.Game.Tick(Autoplayer.FrameTime);
        return (autoplayer, new SoakWatch(autoplayer, preferences));
    }

    /// <summary>Counts the game's saves on the way to the real store.</summary>
    private sealed class CountedPreferences(IPreferences store) : IPreferences
    {
        /// <summary>
        /// Counts attempts, not successes: both overloads raise it before calling the store, so a
        /// save that fails there is still counted. The store test waits for its failed saves
        /// through this number.
        /// </summary>
        public int Saves { get; private set; }
        public bool HasKey(string key) => store.HasKey(key);
        public string GetString(string key, string fallback = "") => store.GetString(key, fallback);
        public int GetInt(string key, int fallback = 0) => store.GetInt(key, fallback);
        public void SetString(string key, string value) => store.SetString(key, value);
        public void SetInt(string key, int value) => store.SetInt(key, value);

        public void Save()
        {
            Saves++;
            store.Save();
        }

        public void Save(Action<IPreferences> update)
        {
            Saves++;
            store.Save(update);
        }

        public void Refresh() => store.Refresh();
        public PreferencesTrouble? TakeTrouble() => store.TakeTrouble();
    }

    /// <summary>A disk with room for only a few more bytes: the write past them fails as a full disk does.</summary>
    private sealed class FullDiskStream(string path, int room) : FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None)
    {
        /// <summary>
        /// Bytes let through so far. It never exceeds the room, so room minus written is what is
        /// left and cannot go negative.
        /// </summary>
        private int written;

        public override void Write(byte[] buffer, int offset, int count)
        {
            // With room for 40, a write of 30 bytes passes whole; a following one of 25 puts down
            // 10 and then throws.
            var fits = Math.Min(count, room - written);
            base.Write(buffer, offset, fits);
            // The part that fits is pushed to disk before the throw, so the failed save leaves a
            // truncated temporary file behind and not just an unwritten buffer.
            base.Flush(flushToDisk: true);
            written += fits;
            if (fits < count) throw new IOException("No space left on device");
        }

        // A derived file stream turns span writes into array writes; this one does so directly.
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);
    }

    /// <summary>
    /// Makes the folder read-only for this process as the system would: the immutable flag for root
    /// (whom permissions do not stop), the permission bits for anyone else. False where neither holds.
    /// </summary>
    internal static bool TryMakeReadOnly(string folder, bool readOnly)
    {
        if (Environment.UserName == "root" || Environment.IsPrivilegedProcess)
        {
            using var chattr = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [readOnly ? "+i" : "-i", folder])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            });
            // The exit code is not looked at, because the probe below decides whether the flag
            // took hold.
            chattr?.WaitForExit();
        }
        else if (!OperatingSystem.IsWindows())
        {
            // Without the write bit no entry can be created, renamed or deleted in the folder,
            // while read and execute still let the old file be listed and opened.
            File.SetUnixFileMode(folder, readOnly
                ? UnixFileMode.UserRead | UnixFileMode.UserExecute
                : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        // Lifting the protection is not probed, so true here only means that the attempt was made.
        if (!readOnly) return true;
        try
        {
            // A write that succeeds proves the folder is still writable, as on a system where
            // neither branch above applied. The probe file is deleted again because the test later
            // compares the exact list of files in the folder.
            File.WriteAllText(Path.Combine(folder, ".probe"), "");
            File.Delete(Path.Combine(folder, ".probe"));
            return false;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    [Theory]
    [InlineData("disk full")]
    [InlineData("folder read-only")]
    public void A_store_that_cannot_be_written_is_reported_once_keeps_its_old_file_and_the_game_plays_on(string fault)
    {
        var folder = Directory.CreateTempSubdirectory("timberhold-fault-").FullName;
        var path = Path.Combine(folder, "preferences.json");
        var errors = new StringWriter();
        // Both flags are captured by the file opener below, so flipping them changes how the
        // running store fares without building a new one.
        var failing = false;
        var osReadOnly = false;
        var store = new FilePreferences(path, errors, StoredKeys.Records, null, temporary =>
        {
            // Each opened stream has its own 40 bytes of room, so every save during the fault
            // starts afresh and fails in the same way.
            if (failing && fault == "disk full") return new FullDiskStream(temporary, room: 40);
            // Where the system cannot be made to refuse, refuse as it would.
            if (failing && !osReadOnly) throw new UnauthorizedAccessException($"Access to the path '{temporary}' is denied.");
            // Also reached during the read-only fault when the system itself refuses, so the
            // exception is then the real one. CreateNew fails if the temporary file already
            // exists, so a leftover from an earlier save would show up here.
            return new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        });
        var preferences = new CountedPreferences(store);
        try
        {
            var (autoplayer, watch) = Start(preferences);
            // Waiting for the file as well as the play again guarantees there are old contents to
            // compare with once the saves start failing.
            PlayUntil(autoplayer, watch, () => autoplayer.Tally.PlayAgains >= 1 && File.Exists(path), 60, "a first run with its records saved");
            var before = File.ReadAllBytes(path);
            var savesBefore = preferences.Saves;
            var playAgains = autoplayer.Tally.PlayAgains;

            failing = true;
            if (fault == "folder read-only") osReadOnly = TryMakeReadOnly(folder, true);
            output.WriteLine(fault == "disk full" ? "disk full: 40 bytes of room left" : osReadOnly ? "folder made read-only by the system" : "folder refused by the store's file opener");
            PlayUntil(autoplayer, watch, () => preferences.Saves >= savesBefore + 4 && autoplayer.Tally.PlayAgains >= playAgains + 2, 120,
                "four failed saves over two more runs");

            // Compared byte by byte, so even a rewrite with equal values but a different layout
            // would fail.
            Assert.Equal(before, File.ReadAllBytes(path));
            // No temporary file may remain after the failed saves. The lock file sorts second
            // because its name is the other's with a suffix.
            Assert.Equal(new[] { "preferences.json", "preferences.json.lock" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order());
            var reports = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // At least four saves have failed by now and the writer was never emptied, so a single
            // matching line shows that repeats stay silent.
            Assert.Single(reports, line => line.Contains("could not save preferences"));

            // The disk is back: the next save writes everything the game kept meanwhile.
            failing = false;
            // Must come before the next save, or the system would go on refusing although the
            // opener no longer fails by itself.
            if (osReadOnly) TryMakeReadOnly(folder, false);
            var savesNow = preferences.Saves;
            PlayUntil(autoplayer, watch, () => preferences.Saves > savesNow, 120, "a save after the fault");
            // A second store on the same path sees only what reached the disk. The fallback text
            // makes a key missing from one store but not the other count as a difference.
            var reread = new FilePreferences(path, TextWriter.Null);
            foreach (var key in new[] { "bestTime", "bestKill", "mH", "mHResources", "LookSen", "MoveSen", "First" })
                Assert.Equal(store.GetString(key, "<none>"), reread.GetString(key, "<none>"));
            output.WriteLine(autoplayer.Tally.ToString());
        }
        finally
        {
            // A folder still protected could not be deleted, so this also covers an assertion that
            // failed while the fault was on.
            if (osReadOnly) TryMakeReadOnly(folder, false);
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void An_advertising_network_that_fails_every_load_leaves_whole_runs_playable_without_adverts()
    {
        var (autoplayer, watch) = Start(new MemoryPreferences(), new AdvertNetwork(FillRate: 0));
        PlayUntil(autoplayer, watch, () => autoplayer.Tally.PlayAgains >= 3 && autoplayer.Tally.HordesCleared >= 1, 120, "three runs and a cleared horde");

        var advertising = autoplayer.Advertising;
        // Without this the zeros below would prove nothing, since a game that never asked for an
        // advert would give them too.
        Assert.True(advertising.Loads > 10, $"{advertising.Loads} loads");
        Assert.Equal((0, 0, 0), (advertising.Fills, advertising.FullScreenShown, advertising.Impressions));
        // With no rewarded advert ever held, the market button is never offered.
        Assert.Equal(0, autoplayer.Tally.MarketVisits);
        output.WriteLine(autoplayer.Tally.ToString());
    }

    [Fact]
    public void Adverts_that_answer_long_after_their_scene_was_reloaded_change_nothing_in_the_new_one()
    {
        var (autoplayer, watch) = Start(new MemoryPreferences(),
            new AdvertNetwork(FillRate: 1, ShortestDelay: 30f, LongestDelay: 200f));
        var reloadsWithAnswersDue = 0;
        var playAgains = 0;
        var arrows = UB_Object_Manager.CampValues.Arrow;
        var impressions = 0;
        // The condition doubles as an observer of every frame: arrows and impressions hold the
        // values of its previous call. In the call that first sees a play again the arrows are not
        // compared, because the count may belong to a new camp; that call only takes the new
        // baseline.
        PlayUntil(autoplayer, watch, () =>
        {
            var tally = autoplayer.Tally;
            var advertising = autoplayer.Advertising;
            if (tally.PlayAgains != playAgains)
            {
                playAgains = tally.PlayAgains;
                if (autoplayer.Scheduler.Pending > 0) reloadsWithAnswersDue++;
            }
            else
            {
                // Arrows rise by 5 from the fletching bench, to 20 at a horde's end, and by 20 only
                // with an impression of this scene's own advert.
                var now = UB_Object_Manager.CampValues.Arrow;
                // A horde's end lifting 5 arrows to 20 is a rise of 15 and is not looked at. From
                // 0 to 20, or to 25 with a bench's 5 in the same frame, passes through the second
                // clause; 20 to 40 needs an impression.
                if (now - arrows >= 20)
                    Assert.True(advertising.Impressions != impressions || (arrows < 20 && now <= 25), $"arrows rose from {arrows} to {now} without an impression");
            }
            impressions = advertising.Impressions;
            arrows = UB_Object_Manager.CampValues.Arrow;
            return tally.PlayAgains >= 6 && reloadsWithAnswersDue >= 3;
        }, 240, "six runs, three of them reloaded with answers still due");
        output.WriteLine($"{reloadsWithAnswersDue} reloads with answers due; {autoplayer.Tally}");
    }

    [Fact]
    public void Advert_events_from_many_threads_at_once_reach_the_camp_whole_and_only_on_the_main_thread()
    {
        UB_Object_Manager.ResetForProgramStart();
        var service = new ScriptedAdvertising();
        var game = AdvertGame.Create(service, CampScene.Build);
        void Frame() => game.Tick(TestGame.FrameTime);
        game.StartHorde();
        var manager = UB_Object_Manager.MyAdsManager!;
        var mainThread = Environment.CurrentManagedThreadId;
        // Plain increments are enough only while the handlers run on one thread. The count of
        // calls from other threads confirms that they did.
        var hooks = 0;
        var offThread = 0;
        void Heard()
        {
            hooks++;
            if (Environment.CurrentManagedThreadId != mainThread) offThread++;
        }
        manager.OnAdLoadedEvent += Heard;
        manager.OnAdClosedEvent += Heard;
        manager.RequestAndLoadInterstitialAd();
        var interstitial = service.Interstitials[^1];
        var rewarded = service.RewardedLoads[^1].Complete();
        Frame();
        Assert.True(manager.IsRewardedAdReady());
        manager.ShowRewardedInterstitialAd();
        // Taken after the advert is shown and before any worker starts, so the difference at the
        // end comes from the raised impressions.
        var arrows = UB_Object_Manager.CampValues.Arrow;

        const int threads = 8;
        const int eventsEach = 200;
        // Holds the workers back until all have been started, so that their events overlap instead
        // of the first thread finishing before the last begins.
        using var go = new ManualResetEventSlim();
        var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            go.Wait();
            for (var i = 0; i < eventsEach; i++)
            {
                rewarded.RaiseImpression();
                interstitial.RaiseLoaded();
                interstitial.RaiseClosed();
            }
        })).ToList();
        workers.ForEach(worker => worker.Start());
        go.Set();
        // The game keeps running its frames while the events pour in.
        while (workers.Any(worker => worker.IsAlive)) Frame();
        workers.ForEach(worker => worker.Join());
        // Events queued after the loop's last frame still wait for the main thread; this frame
        // delivers them before anything is counted.
        Frame();

        // Each impression is worth 20 arrows, so 8 threads with 200 events each add 32,000. The
        // two hooks together are called 3,200 times.
        Assert.Equal(arrows + 20 * threads * eventsEach, UB_Object_Manager.CampValues.Arrow);
        Assert.Equal(2 * threads * eventsEach, hooks);
        Assert.Equal(0, offThread);
        Assert.Equal(0, game.MainThread.PendingCount);
        // And the horde goes on.
        game.Run(10f);
        Assert.True(UB_Object_Manager.IsTimerRunning);
    }

    [Fact]
    public void A_network_lost_during_a_horde_holds_the_world_still_until_it_is_back_and_loses_nothing()
    {
        var (autoplayer, watch) = Start(new MemoryPreferences());
        var game = autoplayer.Game;
        // Zombies must be out, because the snapshot includes their positions and an empty camp
        // would stand still anyway.
        PlayUntil(autoplayer, watch, () => autoplayer.Screen == "playing" && UB_Object_Manager.Zombies.Count(z => z.Owner.IsActiveInHierarchy) >= 2, 30,
            "a horde with zombies afoot");
        autoplayer.Network.Reachability = NetworkReachability.NotReachable;
        // The frame that finds the network gone still ran its physics; from then on the world holds.
        game.Tick(Autoplayer.FrameTime);
        var held = Snapshot();
        var clock = UB_Object_Manager.TimeMainScreen;
        var noticeShown = 0;
        var continued = false;
        // Each frame is compared with the one before, except the frame right after a click on
        // Continue, which may move the world and becomes the new baseline. The clock is held to
        // its first value throughout, those frames included.
        for (var frame = 0; frame < 600; frame++)
        {
            game.Tick(Autoplayer.FrameTime);
            watch.AfterStep();
            // Continue with the network still gone runs one frame of the world, then the notice is back.
            if (!continued) Assert.Equal(held, Snapshot());
            Assert.Equal(clock, UB_Object_Manager.TimeMainScreen);
            held = Snapshot();
            continued = false;
            if (game.Scene.FindObject("pnlInternet")!.IsActiveInHierarchy)
            {
                noticeShown++;
                // Clicks at frames 50, 150 and so on to 550, six in all. Each may cost a frame of
                // the notice, which the limit of 590 out of 600 leaves room for.
                if (frame % 100 == 50)
                {
                    game.Pointer.Click("btnInternetContinue");
                    continued = true;
                }
            }
        }
        Assert.True(noticeShown >= 590, $"the notice was up in {noticeShown} of 600 frames");

        autoplayer.Network.Reachability = NetworkReachability.ViaMobileData;
        game.Pointer.Click("btnInternetContinue");
        game.Run(3f);
        Assert.Equal(1f, game.Clock.TimeScale);
        Assert.NotEqual(clock, UB_Object_Manager.TimeMainScreen);
        PlayUntil(autoplayer, watch, () => autoplayer.Tally.PlayAgains >= 1, 60, "the run's end and a play again");
    }

    [Fact]
    public void A_network_lost_while_a_rewarded_advert_is_open_keeps_its_arrows_and_the_notice_follows_the_advert()
    {
        var (autoplayer, watch) = Start(new MemoryPreferences(), new AdvertNetwork(FillRate: 1));
        var game = autoplayer.Game;
        PlayUntil(autoplayer, watch, () => autoplayer.Screen == "playing" && game.Scene.FindObject("btnMarket")!.IsActiveInHierarchy, 30,
            "a rewarded advert on offer");
        game.Pointer.Click("btnMarket");
        game.Tick(Autoplayer.FrameTime);
        var arrows = UB_Object_Manager.CampValues.Arrow;
        var impressions = autoplayer.Advertising.Impressions;
        game.Pointer.Click("btnWatchAds");
        Assert.True(autoplayer.Advertising.HoldsGameStill);
        Assert.Equal(impressions + 1, autoplayer.Advertising.Impressions);

        // The host does not tick the game while the advert is open; the network goes meanwhile.
        autoplayer.Network.Reachability = NetworkReachability.NotReachable;
        // Time for the advert is advanced by hand, since no game tick happens between opening and
        // closing it.
        autoplayer.Scheduler.Advance(5f);
        autoplayer.Advertising.CloseFullScreen();
        game.Tick(Autoplayer.FrameTime);
        watch.AfterStep();
        game.Tick(Autoplayer.FrameTime);
        watch.AfterStep();

        Assert.Equal(arrows + 20, UB_Object_Manager.CampValues.Arrow);
        Assert.True(game.Scene.FindObject("pnlInternet")!.IsActiveInHierarchy);
        Assert.Equal(0f, game.Clock.TimeScale);

        autoplayer.Network.Reachability = NetworkReachability.ViaLocalNetwork;
        // Nothing here clicks Continue; getting past the notice is left to the autoplayer's steps
        // and the game.
        PlayUntil(autoplayer, watch, () => autoplayer.Tally.PlayAgains >= 1, 60, "the run's end and a play again");
    }

    [Fact]
    public void Frames_of_several_seconds_move_the_world_no_further_than_a_quarter_second_each()
    {
        var (autoplayer, watch) = Start(new MemoryPreferences());
        var game = autoplayer.Game;
        PlayUntil(autoplayer, watch, () => autoplayer.Screen == "playing" && UB_Object_Manager.Zombies.Count(z => z.Owner.IsActiveInHierarchy && !z.IsDead) >= 2, 30,
            "a horde with zombies afoot");

        for (var hitch = 0; hitch < 20; hitch++)
        {
            var before = Walkers();
            var now = game.Clock.Now;
            // Frame lengths cycle through 2, 3, 4, 5 and 6 seconds, all far above the cap.
            game.Tick(2f + hitch % 5);
            watch.AfterStep();
            Assert.InRange(game.Clock.Now - now, 0.0, GameClock.MaxFrameTime + 1e-6);
            foreach (var (agent, position) in before)
            {
                // A zombie may be destroyed during the long frame, and its position then says
                // nothing about walking.
                if (agent.Owner.IsDestroyed) continue;
                var moved = Vector3.Distance(position, agent.Owner.Placement.Position);
                // The allowance is speed times the longest frame, plus 0.05 of slack: with a cap
                // of 0.25 seconds, a walker of speed 2 may move 0.55.
                Assert.True(moved <= agent.Speed * GameClock.MaxFrameTime + 0.05f, $"{agent.Owner.Name} moved {moved} in one frame");
            }
            // Ordinary frames between the hitches let the game go on, so each long frame meets a
            // different situation.
            for (var frame = 0; frame < 10; frame++)
            {
                autoplayer.Step();
                watch.AfterStep();
            }
        }
        PlayUntil(autoplayer, watch, () => autoplayer.Tally.PlayAgains >= 1, 60, "the run's end and a play again");
    }

    /// <summary>
    /// The agent sits on the parent of the object that carries the zombie. ToList is needed: a lazy
    /// query would read the positions after the long frame and every distance would come out as
    /// zero.
    /// </summary>
    private static List<(NavigationAgent Agent, Vector3 Position)> Walkers() =>
        UB_Object_Manager.Zombies.Where(z => z.Owner.IsActiveInHierarchy)
            .Select(z => z.Owner.Parent!.Find<NavigationAgent>()!)
            .Select(agent => (agent, agent.Owner.Placement.Position))
            .ToList();

    /// <summary>What a lost network must not let change: the clock, the camp, hit points, where the zombies stand.</summary>
    private static string Snapshot() =>
        string.Join("|", UB_Object_Manager.TimeMainScreen, UB_Object_Manager.CampValues.GetSaveString(),
            UB_Object_Manager.CampValues.KilledZombies, UB_Object_Manager.KilledZombiesInHorde, UB_Object_Manager.PlayerHP,
            string.Join(";", UB_Object_Manager.Zombies.Select(z => z.Owner.Parent!.Placement.Position)));
}
