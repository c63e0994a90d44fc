/*
 * Plays the camp game from the intro to its end by clicking named buttons and letting frames pass,
 * then checks which panels show, what they say, the time scale, the clock flag and the stored
 * preferences. Pairs given to the CampRun constructor are the preferences the game finds at its
 * start; tests of a running horde then call StartNewGame to get past the intro. Much of the
 * checked state sits in static members of UB_Object_Manager, shared with the other test classes of
 * the Registry collection. xUnit runs the tests of one collection one after another, so the
 * attribute keeps them from overwriting each other's values.
 */
namespace Timberhold.Tests.Ui;

[Collection("Registry")]
public sealed class GameFlowTests
{
    /// <summary>
    /// Each row gives the stored pairs, the expected record line, whether Continue is offered and
    /// the label of the intro button. The last row leaves out mH and expects Max Horde 0, while the
    /// second has mH 1 and still gets no Continue.
    /// </summary>
    public static TheoryData<(string, string)[], string, bool, string> IntroVariants => new()
    {
        { [], "Can you beat the clock and lead your team to safety?", false, "Next" },
        { [("bestTime", "02:10"), ("bestKill", "3"), ("mH", "1")], "Best Time: 02:10 Best Kill: 3 Max Horde: 1", false, "Next" },
        { [("bestTime", "05:00"), ("bestKill", "12"), ("mH", "4")], "Best Time: 05:00 Best Kill: 12 Max Horde: 4", true, "New Game" },
        { [("bestTime", "00:40"), ("bestKill", "0")], "Best Time: 00:40 Best Kill: 0 Max Horde: 0", false, "Next" },
    };

    [Theory]
    [MemberData(nameof(IntroVariants))]
    public void The_intro_shows_the_records_and_offers_to_continue_only_above_horde_1(
        (string, string)[] stored, string recordLine, bool offersContinue, string introButton)
    {
        // Building the run is enough to bring up the intro; no click or tick is needed before the
        // checks.
        var run = new CampRun(stored);

        Assert.True(run.IsShown("pnlIntro"));
        Assert.Equal(1f, run.TimeScale);
        Assert.False(UB_Object_Manager.IsTimerRunning);
        Assert.Equal(recordLine, run.Text("txtIntro1_1"));
        Assert.Equal(offersContinue, run.IsShown("btnContinue"));
        Assert.Equal(introButton, run.Text("txtBtnIntro"));
        // The number is fixed to the only row that offers Continue, the one with mH 4. Another
        // such row needs the same horde, or this check must take the number from its data.
        if (offersContinue) Assert.Equal("Horde #4", run.Text("txtContinue"));
        Assert.Same(run.Canvas, UB_Object_Manager.MyUI);
        Assert.Equal("", run.Text("txtBest"));
    }

    [Fact]
    public void A_new_game_walks_the_three_pages_and_keeps_only_the_stored_arrows()
    {
        var run = new CampRun(("bestTime", "05:00"), ("bestKill", "12"), ("mH", "4"), ("mHResources", "12#3#7#4#2#41"));
        // The stored camp is loaded before the player chooses between a new game and Continue, so
        // wood already shows the 12 that leads mHResources.
        Assert.Equal(12, UB_Object_Manager.CampValues.Wood);

        run.Click("btnIntro");
        Assert.True(run.IsShown("pnlIntro2"));
        Assert.False(run.IsShown("txtIntro1"));
        Assert.False(run.IsShown("btnContinue"));
        Assert.Equal("Next", run.Text("txtBtnIntro"));
        var camp = UB_Object_Manager.CampValues;
        // The first click on New Game drops the stored camp except its arrows. The string
        // 12#3#7#4#2#41 holds wood, vegetable, food, scrap, potion and arrows in that order, so
        // only the 41 at the end survives.
        Assert.Equal((0, 0, 0, 0, 0, 41), (camp.Wood, camp.Vegetable, camp.Food, camp.Scrap, camp.Potion, camp.Arrow));

        run.Click("btnIntro");
        Assert.False(run.IsShown("pnlIntro2"));
        Assert.True(run.IsShown("pnlIntro3"));

        run.Click("btnIntro");
        Assert.False(run.IsShown("pnlIntro"));
        Assert.True(run.IsShown("pnlHorde"));
        Assert.Equal("Horde #1", run.Text("txtHorde"));
        // One zombie of the horde is already out while the report shows, so the pool holds one
        // fewer than HordeSize.
        Assert.Equal(run.Generator.HordeSize - 1, UB_Object_Manager.ZombiePool.Count);
        // Under this first report the clock stands although the time scale is 1; btnHorde is what
        // starts the clock. The report after a cleared horde differs, as it also sets the time
        // scale to 0.
        Assert.False(UB_Object_Manager.IsTimerRunning);
        Assert.Equal(1f, run.TimeScale);

        run.Click("btnHorde");
        Assert.False(run.IsShown("pnlHorde"));
        Assert.True(run.IsShown("pnlTop"));
        Assert.True(run.IsShown("pnlHordeInfo"));
        Assert.True(UB_Object_Manager.IsTimerRunning);
        Assert.Equal(1f, run.TimeScale);
    }

    [Fact]
    public void Continue_starts_at_the_stored_horde_with_every_stored_resource()
    {
        var run = new CampRun(("bestTime", "05:00"), ("bestKill", "12"), ("mH", "5"), ("mHResources", "12#3#7#4#2#41"));

        run.Click("btnContinue");

        Assert.Equal(5, run.Generator.HordeNum);
        var camp = UB_Object_Manager.CampValues;
        Assert.Equal((12, 3, 7, 4, 2, 41), (camp.Wood, camp.Vegetable, camp.Food, camp.Scrap, camp.Potion, camp.Arrow));
        Assert.False(run.IsShown("pnlIntro"));
        Assert.Equal("Horde #5", run.Text("txtHorde"));
        // The whole text is compared, so neither congratulations nor a note about kept arrows may
        // appear when a stored horde is continued.
        Assert.Equal(run.Generator.HordeSize + " zombies are approaching. Get ready.", run.Text("txtZombies"));
        // Arriving at horde 5 must not count as having cleared horde 4: only the music has played,
        // not the clip for a cleared horde.
        Assert.Equal([Scenes.CampScene.CampMusic.Name], run.Audio.Played);

        // The continued horde is the first of this run: it shows the HUD and takes the sensitivity rule.
        run.Click("btnHorde");
        Assert.True(run.IsShown("pnlTop"));
        Assert.True(UB_Object_Manager.IsTimerRunning);
    }

    /// <summary>
    /// The rows cover text that is no number, a negative, zero and two values that are too high.
    /// Each must behave as if mH were missing.
    /// </summary>
    [Theory]
    [InlineData("x7")]
    [InlineData("-5")]
    [InlineData("0")]
    [InlineData("133")]
    [InlineData("32767")]
    public void A_stored_horde_outside_its_bounds_counts_as_never_stored_and_so_does_its_camp(string horde)
    {
        var run = new CampRun(("bestTime", "05:00"), ("bestKill", "1"), ("mH", horde), ("mHResources", "12#3#7#4#2#41"));

        Assert.False(run.IsShown("btnContinue"));
        Assert.Equal("Next", run.Text("txtBtnIntro"));
        Assert.Equal("Best Time: 05:00 Best Kill: 1 Max Horde: 0", run.Text("txtIntro1_1"));
        // A rejected horde takes its resources with it: wood is 0 instead of 12 and arrows are 50
        // instead of 41. The best time and best kill in the same store are still shown.
        Assert.Equal((0, 50), (UB_Object_Manager.CampValues.Wood, UB_Object_Manager.CampValues.Arrow));
    }

    /// <summary>
    /// Read the second and third rows as two runs in a row. With LookSen 15 and no First, the game
    /// uses 10 and stores First as 1; the next run finds both and uses 15. With no LookSen there is
    /// nothing to skip, so First stays unset.
    /// </summary>
    [Theory]
    [InlineData("", "", 10f, "")]
    [InlineData("15", "", 10f, "1")]
    [InlineData("15", "1", 15f, "1")]
    [InlineData("12.5", "1", 12.5f, "1")]
    public void The_first_horde_skips_a_stored_sensitivity_once(string lookSen, string first, float sensitivity, string firstAfter)
    {
        var stored = new List<(string, string)>();
        if (lookSen != "") stored.Add(("LookSen", lookSen));
        if (first != "") stored.Add(("First", first));
        var run = new CampRun(stored.ToArray());
        // The static value is set to something no row expects, so a pass proves that starting the
        // horde wrote it.
        UB_Object_Manager.Sensitivity = 3f;

        run.StartNewGame();

        Assert.Equal(sensitivity, run.Canvas.sldLook!.Value);
        Assert.Equal(sensitivity, UB_Object_Manager.Sensitivity);
        // The label uses a decimal point whatever the machine's culture; 12.5 must not turn into
        // 12,5.
        Assert.Equal(sensitivity.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Text("txtLook"));
        Assert.Equal(firstAfter, run.Stored("First"));
        // Skipping the stored sensitivity must not overwrite it, or the next run would have no 15
        // to return to.
        Assert.Equal(lookSen, run.Stored("LookSen"));
    }

    [Fact]
    public void Settings_follow_the_slider_and_store_it_only_on_OK()
    {
        var run = new CampRun();
        run.StartNewGame();
        // Taken after the game has started, so that saves made on the way there do not count
        // against the slider.
        var saves = run.Preferences.SaveCount;

        run.Click("btnSettings");
        Assert.True(run.IsShown("pnlSettings"));
        run.Canvas.sldLook!.Value = 15f;
        Assert.Equal(15f, UB_Object_Manager.Sensitivity);
        Assert.Equal("15", run.Text("txtLook"));
        // Moving the slider changes the sensitivity and its label at once, but nothing is saved
        // until OK, which writes the one value under both LookSen and MoveSen.
        Assert.Equal(saves, run.Preferences.SaveCount);
        Assert.Equal(1f, run.TimeScale);

        run.Click("btnSettingsOK");
        Assert.False(run.IsShown("pnlSettings"));
        Assert.Equal("15", run.Stored("LookSen"));
        Assert.Equal("15", run.Stored("MoveSen"));
    }

    [Fact]
    public void Pause_toggles_the_time_scale_and_says_so_without_the_clock()
    {
        var run = new CampRun();
        run.StartNewGame();

        run.Click("btnPause");
        Assert.Equal(0f, run.TimeScale);
        Assert.Equal("Game is paused", run.Text("txtDisplay"));
        // Pausing works through the time scale alone. The clock flag stays on, so code that needs
        // to know about a pause cannot rely on IsTimerRunning.
        Assert.True(UB_Object_Manager.IsTimerRunning);

        run.Click("btnPause");
        Assert.Equal(1f, run.TimeScale);
        Assert.Equal("Game is resumed", run.Text("txtDisplay"));

        // Escape and a window losing focus reach the game as this same button.
        var pauseKey = run.Game.Scene.FindAll<ControlBinding>()
            .Single(binding => binding.Control == DeviceControl.Pause).Owner.Find<Button>()!;
        // The button is found through its control binding and pressed directly, which shows that
        // the key takes the same toggle as the click: the scale goes from 1 back to 0.
        pauseKey.Hold();
        pauseKey.LetGo();
        Assert.Equal(0f, run.TimeScale);
    }

    [Fact]
    public void The_number_keys_one_to_six_open_the_orders_of_the_survivors_in_the_column_order()
    {
        var run = new CampRun();
        run.StartNewGame();
        var numbered = run.Game.Scene.FindAll<ControlBinding>()
            .Where(binding => binding.Control == DeviceControl.NumberKey)
            .OrderBy(binding => binding.Number)
            .ToList();
        // Sorting by number makes index i stand for key i + 1, so key 4 is checked against
        // names[3], Kumiko. A missing or doubled key fails here, before the loop.
        Assert.Equal([1, 2, 3, 4, 5, 6], numbered.Select(binding => binding.Number));

        string[] names = ["Aisa", "Bob", "Joe", "Kumiko", "Mona", "Tina"];
        for (var i = 0; i < names.Length; i++)
        {
            var key = numbered[i].Owner.Find<Button>()!;
            key.Hold();
            key.LetGo();
            run.Tick();
            Assert.True(run.IsShown("pnlSpeech"));
            Assert.StartsWith(names[i], run.Text("txtCard"));
            // Closes the orders again, so that the next key has to open the panel itself and
            // cannot pass on one left open.
            run.Click("btnCancel");
        }
    }

    [Fact]
    public void Pause_does_not_resume_a_game_that_a_survivor_ended()
    {
        var run = new CampRun();
        run.StartNewGame();
        run.Canvas.EndGame("Kumiko");
        // Ending the game leaves the clock flag on, so that flag cannot tell an ended game from a
        // running one. The pause button has to go by something else to keep time at 0 here.
        Assert.True(UB_Object_Manager.IsTimerRunning);

        run.Click("btnPause");

        Assert.Equal(0f, run.TimeScale);
        Assert.Equal("Kumiko is dead", run.Text("txtEnd"));
        Assert.True(run.IsShown("pnlEnd"));
    }

    [Fact]
    public void The_market_button_opens_the_panel_only_while_a_horde_runs_and_cancel_resumes()
    {
        var run = new CampRun(new ScriptedAdvertising());
        run.StartNewGame();
        // The market button is offered only while a rewarded advert is held, so one must arrive
        // before the clicks below can test anything.
        run.DeliverRewardedAdvert();

        run.Click("btnPause");
        run.Click("btnMarket");
        Assert.False(run.IsShown("pnlAds"));
        // The second click lifts the pause; without it the market would stay shut for the same
        // reason as above.
        run.Click("btnPause");

        run.Click("btnMarket");
        Assert.True(run.IsShown("pnlAds"));
        Assert.Equal(0f, run.TimeScale);

        run.Click("btnAdsCancel");
        Assert.False(run.IsShown("pnlAds"));
        Assert.Equal(1f, run.TimeScale);
    }

    [Fact]
    public void The_last_arrow_opens_the_market_over_the_other_listed_panels()
    {
        var run = new CampRun();
        run.StartNewGame();
        // Settings are opened first so that the check for a hidden pnlSettings shows the market
        // closing it.
        run.Click("btnSettings");

        run.Canvas.DisplayAds();
        run.Tick();

        Assert.True(run.IsShown("pnlAds"));
        Assert.False(run.IsShown("pnlSettings"));
        Assert.Equal(0f, run.TimeScale);
    }

    [Fact]
    public void Watching_without_an_advert_resumes_play()
    {
        var run = new CampRun();
        run.StartNewGame();
        // With no advert held the market button is not offered; the last arrow opens the panel all the same.
        run.Canvas.DisplayAds();
        run.Tick();
        // Read after the panel is open, so the comparison covers only the click on Watch, which
        // must close the panel and restart time without granting arrows.
        var arrows = UB_Object_Manager.CampValues.Arrow;

        run.Click("btnWatchAds");

        Assert.False(run.IsShown("pnlAds"));
        Assert.Equal(1f, run.TimeScale);
        Assert.Equal(arrows, UB_Object_Manager.CampValues.Arrow);
    }

    [Fact]
    public void The_no_network_wait_shows_its_panel_over_the_others_and_continue_resumes()
    {
        var run = new CampRun();
        run.StartNewGame();
        run.Click("btnSettings");

        run.Canvas.ActivateNoInternet();
        run.Tick();
        Assert.True(run.IsShown("pnlInternet"));
        Assert.False(run.IsShown("pnlSettings"));

        // Time is stopped by hand so that the 1 checked below can only come from the click on
        // Continue.
        run.Game.Clock.TimeScale = 0f;
        run.Click("btnInternetContinue");
        Assert.False(run.IsShown("pnlInternet"));
        Assert.Equal(1f, run.TimeScale);
    }

    [Fact]
    public void Pause_over_the_report_of_a_cleared_horde_runs_time_while_the_report_stays_and_the_clock_stands()
    {
        var run = new CampRun();
        run.StartNewGame();
        // Raising the kill count to the horde's size is enough for the next frame to treat the
        // horde as cleared, with no zombie hit. The report that follows already carries the next
        // number, 2.
        UB_Object_Manager.KilledZombiesInHorde = run.Generator.HordeSize;
        run.Tick();
        Assert.True(run.IsShown("pnlHorde"));
        Assert.Equal("Horde #2", run.Text("txtHorde"));
        Assert.Equal(0f, run.TimeScale);

        // The report has set the time scale to 0, so the toggle takes this first click as a resume
        // and says so. It starts neither the horde nor its clock; btnHorde does that.
        run.Click("btnPause");

        Assert.Equal(1f, run.TimeScale);
        Assert.Equal("Game is resumed", run.Text("txtDisplay"));
        Assert.True(run.IsShown("pnlHorde"));
        Assert.False(UB_Object_Manager.IsTimerRunning);
    }

    [Fact]
    public void The_shot_that_spends_the_last_arrow_opens_the_market()
    {
        var run = new CampRun();
        run.StartNewGame();
        // With a single arrow left, one attack brings the count to 0 and must open the market
        // within that same click, stopping time.
        UB_Object_Manager.CampValues.Arrow = 1;

        run.Click("btnAttack");

        Assert.Equal(0, UB_Object_Manager.CampValues.Arrow);
        Assert.True(run.IsShown("pnlAds"));
        Assert.Equal(0f, run.TimeScale);
    }

    [Fact]
    public void While_the_network_stays_lost_continue_brings_the_notice_back_on_the_next_frame()
    {
        var run = new CampRun();
        run.StartNewGame();
        run.Device.Reachability = NetworkReachability.NotReachable;

        run.Tick();
        Assert.True(run.IsShown("pnlInternet"));
        Assert.Equal(0f, run.TimeScale);

        // Clicks through the pointer and checks before the next Tick, because the notice is gone
        // only for that moment: the following frame finds the network still lost, shows the panel
        // again and stops time.
        run.Game.Pointer.Click("btnInternetContinue");
        Assert.False(run.IsShown("pnlInternet"));
        Assert.Equal(1f, run.TimeScale);

        run.Tick();
        Assert.True(run.IsShown("pnlInternet"));
        Assert.Equal(0f, run.TimeScale);

        // Mobile data counts as a connection, so after Continue the notice stays away even when
        // another frame passes.
        run.Device.Reachability = NetworkReachability.ViaMobileData;
        run.Click("btnInternetContinue");
        run.Tick();
        Assert.False(run.IsShown("pnlInternet"));
        Assert.Equal(1f, run.TimeScale);
    }
}
