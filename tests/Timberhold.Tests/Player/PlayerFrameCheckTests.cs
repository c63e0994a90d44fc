/*
 * Checks what UB_Player decides in each running frame: death, the end of a horde, a lost network
 * and which market button to show. StartHordeOne builds a scene with the canvas, advert manager,
 * generator and player, and plays two seconds of horde 1. Each test then changes one input, such
 * as the kill count, hit points, device or an advert, ticks a frame and reads the results from the
 * registry, panels, preferences and scripted adverts. The parts meet through the static
 * UB_Object_Manager, so it is reset before anything is built.
 */
using System.Globalization;

namespace Timberhold.Tests.Player;

/// <summary>
/// Shares the collection name of the other tests that use the static registry, so xUnit does not
/// run them in parallel with these.
/// </summary>
[Collection("Registry")]
public sealed class PlayerFrameCheckTests
{
    /// <summary>
    /// Holds both the real components and the scripted services behind them, so a test can change
    /// an input and check its effect without searching the scene.
    /// </summary>
    private sealed record Camp(Game Game, UB_Player Player, EnemyGenerator Generator, UB_UICanvas Ui, MemoryPreferences Preferences,
        ScriptedAdvertising Advertising, ScriptedDevice Device, SceneObject Market, SceneObject MarketX);

    /// <summary>
    /// The player with its market buttons, a horde generator without zombies, the advert manager and
    /// the canvas's horde report, end panel and no-network notice; horde 1 is being played.
    /// </summary>
    private static Camp StartHordeOne()
    {
        UB_Object_Manager.ResetForProgramStart();
        var preferences = new MemoryPreferences();
        var advertising = new ScriptedAdvertising();
        var device = new ScriptedDevice();
        Camp? camp = null;
        var game = new Game(new GameServices
        {
            Preferences = preferences,
            Random = RandomStreams.Seeded(1),
            Device = device,
            Advertising = advertising,
        }, scene =>
        {
            var canvasObject = scene.CreateObject("Canvas");
            canvasObject.Add<Canvas>();
            canvasObject.Add(new SoundSource());
            var hordeInfo = AddPanel(scene, canvasObject, "pnlHordeInfo");
            var horde = AddPanel(scene, canvasObject, "pnlHorde");
            var end = AddPanel(scene, canvasObject, "pnlEnd");
            var internet = AddPanel(scene, canvasObject, "pnlInternet");
            var market = scene.CreateObject("btnMarket", canvasObject);
            var marketButton = market.Add(new Button { Anchor = Anchor.TopRight });
            var marketX = scene.CreateObject("btnMarketX", canvasObject);
            // Anchored like the real button but not clickable: it takes that button's place while
            // no advert is ready.
            var marketXButton = marketX.Add(new Button { Anchor = Anchor.TopRight, Interactable = false });
            var ui = canvasObject.Add(new UB_UICanvas
            {
                pnlHordeInfo = hordeInfo,
                txtHordeInfo = AddText(scene, hordeInfo, "txtHordeInfo"),
                pnlHorde = horde,
                txtHorde = AddText(scene, horde, "txtHorde"),
                txtZombies = AddText(scene, horde, "txtZombies"),
                auEndHorde = new SoundClip("HordeCleared", 2f),
                pnlEnd = end,
                txtEnd = AddText(scene, end, "txtEnd"),
                txtBest = AddText(scene, end, "txtBest"),
                pnlInternet = internet,
            });
            scene.CreateObject("AdsManager").Add(new UB_AdsManager());
            var generator = scene.CreateObject("EnemyGenerator").Add(new EnemyGenerator());
            var body = scene.CreateObject("Player");
            body.Add(new SoundSource());
            var player = body.Add(new UB_Player
            {
                endSound = new SoundClip("player-death", 2.5f),
                btnMarket = marketButton,
                btnMarketX = marketXButton,
            });
            // The scene callback cannot name the game that is still being constructed, so Game is
            // null here and filled in after the first tick.
            camp = new Camp(null!, player, generator, ui, preferences, advertising, device, market, marketX);
        });
        game.Tick(TestGame.FrameTime);
        camp = camp! with { Game = game };

        // Takes the generator to horde 1 and gives it a HordeSize, which the tests use as the kill
        // count that ends the horde.
        camp.Generator.CalculateHordeNum();
        UB_Object_Manager.IsTimerRunning = true;
        // Set outright so that the two seconds below pass whatever scale the steps before have
        // left.
        game.Clock.TimeScale = 1f;
        game.Run(2f);
        return camp;
    }

    /// <summary>An interstitial that the network has delivered, ready to be shown.</summary>
    private static ScriptedAdvertising.ScriptedInterstitial LoadInterstitial(Camp camp)
    {
        UB_Object_Manager.MyAdsManager!.RequestAndLoadInterstitialAd();
        // The request adds its interstitial to the end of the list, so the last entry is the one
        // just asked for.
        var interstitial = camp.Advertising.Interstitials[^1];
        interstitial.RaiseLoaded();
        return interstitial;
    }

    private static SceneObject AddPanel(Scene scene, SceneObject parent, string name)
    {
        var panel = scene.CreateObject(name, parent);
        panel.Add(new Panel());
        // Panels begin hidden, so a test that finds one active knows that the code under test
        // opened it.
        panel.SetActive(false);
        return panel;
    }

    private static Text AddText(Scene scene, SceneObject panel, string name) => scene.CreateObject(name, panel).Add(new Text());

    /// <summary>
    /// Arrows are raised to 20 but never cut: 7 and 19 become 20, 20 stays, and 25 is kept.
    /// </summary>
    [Theory]
    [InlineData(7, 20)]
    [InlineData(19, 20)]
    [InlineData(20, 20)]
    [InlineData(25, 25)]
    public void The_last_kill_of_a_horde_reports_the_next_horde_with_the_arrows_topped_up_and_stops_time(int arrows, int arrowsAfter)
    {
        var camp = StartHordeOne();
        var clock = UB_Object_Manager.TimeMainScreen;
        var timePassed = camp.Player.timePassed;
        UB_Object_Manager.CampValues.Arrow = arrows;
        // Loaded before the last kill, because the frame that ends the horde shows an advert that
        // is already there; ShowCount then has to be exactly 1.
        var interstitial = LoadInterstitial(camp);
        // Sets the count directly instead of killing zombies; reaching HordeSize is what ends the
        // horde at the next frame.
        UB_Object_Manager.KilledZombiesInHorde = camp.Generator.HordeSize;

        camp.Game.Tick(TestGame.FrameTime);

        Assert.False(UB_Object_Manager.IsTimerRunning);
        Assert.Equal(0, UB_Object_Manager.KilledZombiesInHorde);
        Assert.Equal(2, camp.Generator.HordeNum);
        // Both bounds are included. The size is drawn at random, so the test checks the range and
        // reads the actual number back for the report text.
        Assert.InRange(camp.Generator.HordeSize, 15, 24);
        Assert.Equal(arrowsAfter, UB_Object_Manager.CampValues.Arrow);
        Assert.Equal(0f, camp.Game.Clock.TimeScale);
        Assert.Equal(1, interstitial.ShowCount);
        // The frame that ends the horde does not advance the clock.
        Assert.Equal(timePassed, camp.Player.timePassed);
        Assert.Equal(clock, UB_Object_Manager.TimeMainScreen);

        // The report and the records already see horde 2, and the stored camp has the topped-up arrows.
        Assert.True(camp.Ui.pnlHorde!.IsActive);
        Assert.Equal("Horde #2", camp.Ui.txtHorde!.Value);
        Assert.Equal("Congrats, nice work. Another horde is on the way.\n" + camp.Generator.HordeSize.ToString(CultureInfo.InvariantCulture) + " zombies are approaching.",
            camp.Ui.txtZombies!.Value);
        Assert.EndsWith("New Max Horde: 2", camp.Ui.txtBest!.Value);
        // The empty default makes a missing record fail here instead of passing unnoticed.
        Assert.Equal("2", camp.Preferences.GetString("mH", ""));
        // The arrow count is the last field after a "#", so 7 arrows topped up end the stored text
        // with "#20". Saving before the top-up would store "#7".
        Assert.EndsWith("#" + arrowsAfter.ToString(CultureInfo.InvariantCulture), camp.Preferences.GetString("mHResources", ""));

        // Nothing more happens until the player starts the next horde.
        camp.Game.Run(2f);
        // The kill count went back to 0, so later frames do not end horde 2 as well.
        Assert.Equal(2, camp.Generator.HordeNum);
        Assert.Equal(clock, UB_Object_Manager.TimeMainScreen);
    }

    [Fact]
    public void One_kill_short_of_the_horde_the_game_goes_on()
    {
        var camp = StartHordeOne();
        var timePassed = camp.Player.timePassed;
        // The boundary case: with a horde of 15, 14 kills leave the timer running and time
        // passing.
        UB_Object_Manager.KilledZombiesInHorde = camp.Generator.HordeSize - 1;

        camp.Game.Tick(TestGame.FrameTime);

        Assert.True(UB_Object_Manager.IsTimerRunning);
        Assert.Equal(1, camp.Generator.HordeNum);
        Assert.True(camp.Player.timePassed > timePassed);
        Assert.False(camp.Ui.pnlHorde!.IsActive);
    }

    [Fact]
    public void Death_in_the_frame_of_the_last_kill_ends_the_game_instead_of_the_horde()
    {
        var camp = StartHordeOne();
        var size = camp.Generator.HordeSize;
        // Both endings are due in the same frame, so the result depends on death being checked
        // before the horde's end.
        UB_Object_Manager.KilledZombiesInHorde = size;
        camp.Player.SetHP(0);

        camp.Game.Tick(TestGame.FrameTime);

        Assert.False(UB_Object_Manager.IsTimerRunning);
        Assert.Equal(1, camp.Generator.HordeNum);
        // Ending a horde would set this count to 0. Finding it unchanged, with HordeNum still 1,
        // shows that the horde's end did not run at all.
        Assert.Equal(size, UB_Object_Manager.KilledZombiesInHorde);
        Assert.True(camp.Ui.pnlEnd!.IsActive);
        Assert.Equal("Player is dead", camp.Ui.txtEnd!.Value);
        Assert.False(camp.Ui.pnlHorde!.IsActive);
        Assert.Equal(0f, camp.Game.Clock.TimeScale);
        Assert.Equal("player-death", camp.Player.Owner.Find<SoundSource>()!.Clip!.Name);
    }

    [Fact]
    public void A_lost_network_shows_the_notice_once_and_stops_time_until_it_is_closed()
    {
        var camp = StartHordeOne();
        var internet = camp.Ui.pnlInternet!;
        camp.Device.Reachability = NetworkReachability.NotReachable;

        camp.Game.Tick(TestGame.FrameTime);
        Assert.Equal(0f, camp.Game.Clock.TimeScale);
        Assert.True(internet.IsActive);

        // While the notice is open nothing starts again: hidden by hand, it stays hidden.
        internet.SetActive(false);
        camp.Game.Run(1f);
        Assert.False(internet.IsActive);

        // The device is still unreachable, so closing the notice lets one frame start, and that
        // frame opens it and stops time again.
        camp.Ui.BtnInternetContinuePressed();
        camp.Game.Tick(TestGame.FrameTime);
        Assert.Equal(0f, camp.Game.Clock.TimeScale);
        Assert.True(internet.IsActive);

        camp.Device.Reachability = NetworkReachability.ViaLocalNetwork;
        // The network has to be back before the notice is closed, or the next frame would reopen
        // it. timePassed is read after the press, so the increase comes from the tick that
        // follows.
        camp.Ui.BtnInternetContinuePressed();
        var timePassed = camp.Player.timePassed;
        camp.Game.Tick(TestGame.FrameTime);
        Assert.Equal(1f, camp.Game.Clock.TimeScale);
        Assert.False(internet.IsActive);
        Assert.True(camp.Player.timePassed > timePassed);
    }

    [Fact]
    public void The_market_button_is_offered_while_a_rewarded_advert_is_ready_and_a_new_one_is_asked_for_once_it_goes()
    {
        var camp = StartHordeOne();
        // The first running frame found the button shown without an advert: swapped, and one advert asked for.
        Assert.False(camp.Market.IsActive);
        Assert.True(camp.MarketX.IsActive);
        // Two seconds of frames led to a single load, so the request goes with the swap of the
        // buttons and is not repeated while the advert is awaited.
        Assert.Single(camp.Advertising.RewardedLoads);

        // Completing the load only makes the advert ready; the buttons change at the next running
        // frame.
        var advert = camp.Advertising.RewardedLoads[0].Complete();
        camp.Game.Tick(TestGame.FrameTime);
        Assert.True(camp.Market.IsActive);
        Assert.False(camp.MarketX.IsActive);

        advert.RaiseDismissed();
        camp.Game.Run(1f);
        Assert.False(camp.Market.IsActive);
        Assert.True(camp.MarketX.IsActive);
        // One load from the start and one after the dismissal. The full second of frames would
        // reveal a request made in each frame.
        Assert.Equal(2, camp.Advertising.RewardedLoads.Count);
    }

    [Fact]
    public void The_market_buttons_are_left_alone_while_the_clock_is_stopped()
    {
        var camp = StartHordeOne();
        UB_Object_Manager.IsTimerRunning = false;
        // The advert is ready, which would bring the market button back in a running frame; with
        // the timer stopped neither the buttons nor the number of loads changes.
        camp.Advertising.RewardedLoads[0].Complete();
        camp.Game.Run(1f);

        Assert.False(camp.Market.IsActive);
        Assert.True(camp.MarketX.IsActive);
        Assert.Single(camp.Advertising.RewardedLoads);
    }
}
