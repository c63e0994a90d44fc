
/*
 * Checks how the canvas turns game state into text: counters, clock, kill tallies, the report
 * between hordes and the survivor card. A typical test sets static members of UB_Object_Manager or
 * the camp's counters, lets a frame pass and reads a widget by its scene name. CampRun supplies
 * the game except in two tests, one that needs a chosen seed and one that needs a scene with
 * hardly any widgets. Because the state is static, the class belongs to the Registry collection,
 * whose tests xUnit runs one at a time.
 */
namespace Timberhold.Tests.Ui;

[Collection("Registry")]
public sealed class HudTests
{
    [Fact]
    public void Each_frame_copies_the_counters_kills_hit_points_and_horde_progress()
    {
        var run = new CampRun();
        var camp = UB_Object_Manager.CampValues;
        (camp.Wood, camp.Vegetable, camp.Scrap, camp.Potion, camp.Food, camp.Arrow, camp.KilledZombies) = (1, 2, 3, 4, 5, 6, 7);
        // Hit points arrive as a name and a number joined by #; the part after it, 4, is what
        // txtPlayer shows.
        UB_Object_Manager.UpdateHP("Player#4");
        UB_Object_Manager.KilledZombiesInHorde = 3;
        (UB_Object_Manager.TinaKilled, UB_Object_Manager.MonaKilled, UB_Object_Manager.KumikoKilled) = (11, 12, 13);
        (UB_Object_Manager.AisaKilled, UB_Object_Manager.BobKilled, UB_Object_Manager.JoeKilled) = (14, 15, -16);

        run.Tick();

        string[] names = ["txtWood", "txtVegetable", "txtScrap", "txtSyrup", "txtFood", "txtArrow", "txtKilled", "txtPlayer",
            "txtKTina", "txtKMona", "txtKKumiko", "txtKAisa", "txtKBob", "txtKJoe"];
        // The names and values are matched by position. Potions appear in txtSyrup, and the
        // negative tally for Joe shows that numbers are written as they are, without clamping.
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "4", "11", "12", "13", "14", "15", "-16"], names.Select(run.Text));
        Assert.Equal("3/" + run.Generator.HordeSize, run.Text("txtHordeKill"));

        // A second change catches a canvas that writes its texts once and then misses later
        // values; zero must be written like any other number.
        camp.Arrow = 0;
        UB_Object_Manager.KilledZombiesInHorde = 4;
        run.Tick();
        Assert.Equal("0", run.Text("txtArrow"));
        Assert.Equal("4/" + run.Generator.HordeSize, run.Text("txtHordeKill"));
    }

    /// <summary>
    /// The report names the side of the camp where its horde's first zombie really is: for the first
    /// horde and for the next, across seeds that put it beyond different stations.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(13)]
    [InlineData(21)]
    public void The_report_names_the_side_its_first_zombie_is_out_on(int seed)
    {
        var game = CampHarness.Create(seed);
        game.Tick(TestGame.FrameTime);
        for (var page = 0; page < 3; page++) game.ClickAndTick("btnIntro");
        string Named() => game.Scene.FindObject("txtHordeComing")!.Find<Text>()!.Value;
        // Single throws unless exactly one zombie is active, so this also checks that only the
        // first zombie is out. The side is worked out from the position of the zombie's parent
        // object.
        string SideOut() => CampSides.Of(UB_Object_Manager.Zombies.Single(zombie => zombie.Owner.IsActiveInHierarchy).Owner.Parent!.Placement.Position);
        Assert.Contains("already out, beyond " + SideOut() + ";", Named());

        // The first horde's zombie gone, the next horde's first comes out as the report is written.
        game.ClickAndTick("btnHorde");
        // The earlier zombie is switched off through its parent, or SideOut would find two active
        // ones after the next horde is set.
        foreach (var zombie in UB_Object_Manager.Zombies) zombie.Owner.Parent!.SetActive(false);
        // The generator must set the horde before the canvas writes the report, since the report
        // describes the horde the generator holds at that moment.
        UB_Object_Manager.MyEnemyGenerator!.SetNewHorde();
        UB_Object_Manager.MyUI!.DisplayHordeInfo();
        game.Tick(TestGame.FrameTime);
        Assert.Contains("already out, beyond " + SideOut() + ";", Named());
    }

    [Fact]
    public void The_clock_widget_follows_the_clock_text_only_while_the_clock_runs()
    {
        var run = new CampRun();
        UB_Object_Manager.IsTimerRunning = true;
        UB_Object_Manager.TimeMainScreen = "01:23";
        run.Tick();
        // The player advanced the clock in this frame; the widget shows that frame's clock.
        Assert.Equal("00:01", run.Text("txtTime"));

        // With the flag off, the planted 09:59 must not reach the widget, which keeps the last
        // time shown while the clock ran.
        UB_Object_Manager.IsTimerRunning = false;
        UB_Object_Manager.TimeMainScreen = "09:59";
        run.Tick();
        Assert.Equal("00:01", run.Text("txtTime"));
    }

    [Fact]
    public void A_canvas_without_the_counters_refreshes_only_the_clock()
    {
        // No CampRun is built here, so the static state is reset by hand; otherwise values from an
        // earlier test would carry over.
        UB_Object_Manager.ResetForProgramStart();
        Text? time = null, wood = null;
        var game = TestGame.Create(scene =>
        {
            var root = scene.CreateObject("Canvas");
            root.Add<Canvas>();
            time = scene.CreateObject("txtTime", root).Add(new Text { Value = "--:--" });
            wood = scene.CreateObject("txtWood", root).Add(new Text { Value = "scene text" });
            // Only two text fields are set and the rest stay null, which the frame must survive.
            // Although txtWood is present and wood is 9, its text stays as it was: the counters
            // are refreshed together or not at all.
            root.Add(new UB_UICanvas { txtTime = time, txtWood = wood });
        });
        UB_Object_Manager.IsTimerRunning = true;
        UB_Object_Manager.TimeMainScreen = "00:42";
        UB_Object_Manager.CampValues.Wood = 9;

        game.Tick(TestGame.FrameTime);

        // This scene has no player to advance the clock, so the planted time appears unchanged,
        // unlike in the test above.
        Assert.Equal("00:42", time!.Value);
        Assert.Equal("scene text", wood!.Value);
    }

    [Fact]
    public void The_first_horde_is_announced_without_the_clip_and_a_cleared_one_with_congratulations_and_the_clip()
    {
        var run = new CampRun();
        run.Click("btnIntro");
        run.Click("btnIntro");
        run.Click("btnIntro");

        Assert.True(run.IsShown("pnlHorde"));
        Assert.Equal("Horde #1", run.Text("txtHorde"));
        Assert.Equal("Horde #1", run.Text("txtHordeInfo"));
        Assert.Equal(run.Generator.HordeSize + " zombies are approaching. Get ready.", run.Text("txtZombies"));
        // Only the music bed under the panels.
        Assert.Equal([Scenes.CampScene.CampMusic.Name], run.Audio.Played);
        run.Click("btnHorde");

        // The two calls stand in for a cleared horde, leaving out the kill count. It is the second
        // report of this run, which is what brings the congratulations and the clip.
        run.Generator.SetNewHorde();
        run.Canvas.DisplayHordeInfo();

        Assert.Equal("Horde #2", run.Text("txtHorde"));
        Assert.Equal("Congrats, nice work. Another horde is on the way.\n" + run.Generator.HordeSize + " zombies are approaching.",
            run.Text("txtZombies"));
        // The forest ambience plays along while the horde runs, the music bed under the report; neither is the canvas's clip.
        Assert.Equal([Scenes.CampScene.HordeStartHorn.Name, run.Canvas.auEndHorde!.Name],
            run.Audio.Played.Where(clip => clip != Scenes.CampScene.ForestAmbience.Name && clip != Scenes.CampScene.CampMusic.Name));

        // The start button stops the clip.
        run.Click("btnHorde");
        Assert.Contains(run.Canvas.auEndHorde!.Name, run.Audio.Stopped);
        Assert.False(run.IsShown("pnlHorde"));
        Assert.True(run.IsShown("pnlHordeInfo"));
    }

    /// <summary>
    /// The first row lists Joe twice before Aisa, yet the report reads Aisa 1, Joe 2: kills are
    /// summed by name and not listed in the order they happened. The other rows cover a player and
    /// survivors with no kills, both written as none.
    /// </summary>
    [Theory]
    [InlineData(9, new[] { "Joe", "Joe", "Aisa" }, "Horde #2 cleared in 01:15. You killed 9; the survivors 3 (Aisa 1, Joe 2).")]
    [InlineData(0, new[] { "Tina" }, "Horde #2 cleared in 01:15. You killed none; the survivors 1 (Tina 1).")]
    [InlineData(4, new string[0], "Horde #2 cleared in 01:15. You killed 4; the survivors none.")]
    public void A_cleared_hordes_report_tells_how_long_it_took_and_who_killed_its_zombies(int playerKills, string[] survivorKills, string cleared)
    {
        var run = new CampRun();
        run.StartNewGame();
        run.Game.KeepZombiesOut();
        // The first horde's kills are not the second's.
        UB_Object_Manager.CountKill("Aisa");
        UB_Object_Manager.CampValues.KilledZombies += 2;
        // Twenty seconds of running make the 00:20 in the first report; the 75 seconds run for the
        // second horde make 01:15.
        run.Game.Run(20f);
        ClearTheHorde(run);
        Assert.StartsWith("Horde #1 cleared in 00:20. You killed 2; the survivors 1 (Aisa 1).", run.Text("txtHordeCleared"));
        run.Click("btnHorde");
        run.Game.KeepZombiesOut();

        run.Game.Run(75f);
        // Kills are added on top of what the counter holds, and the report must give this horde's
        // share only: 9 in the first row, without the 2 from horde 1.
        UB_Object_Manager.CampValues.KilledZombies += playerKills;
        foreach (var survivor in survivorKills) UB_Object_Manager.CountKill(survivor);
        ClearTheHorde(run);

        Assert.True(run.IsShown("pnlHorde"));
        Assert.Equal("Horde #3", run.Text("txtHorde"));
        Assert.Equal(cleared, run.Text("txtHordeCleared"));
    }

    /// <summary>The first report has no cleared line and closes up over its room; a cleared one opens for it, each line clear of the next.</summary>
    [Fact]
    public void The_horde_report_makes_room_for_the_cleared_line_only_when_there_is_one()
    {
        var run = new CampRun();
        run.Click("btnIntro");
        run.Click("btnIntro");
        run.Click("btnIntro");
        // Resolves the rectangle anew at each call, so it follows the panel as the report changes
        // size.
        CanvasRect Rect(string name) => run.Game.Scene.FindObject(name)!.Find<Widget>()!.ResolveRect(run.Game.CanvasSize);
        // Takes names from top to bottom. Each widget must lie within the panel's height, and the
        // bottom of one may touch but not pass the top of the next: a line at Y 10 with height 20
        // allows the next from Y 30 on.
        void AssertInOrder(params string[] names)
        {
            var panel = Rect("pnlHorde");
            for (var i = 0; i < names.Length; i++)
            {
                var rect = Rect(names[i]);
                Assert.True(rect.Y >= panel.Y && rect.Y + rect.Height <= panel.Y + panel.Height, names[i] + " leaves the panel");
                if (i > 0) Assert.True(Rect(names[i - 1]).Y + Rect(names[i - 1]).Height <= rect.Y, names[i - 1] + " runs into " + names[i]);
            }
        }

        Assert.Equal("", run.Text("txtHordeCleared"));
        // Without a cleared line, the line about the coming horde moves up into its place. Both
        // share one Y, which is why the empty one is left out of the order check below.
        Assert.Equal(Rect("txtHordeCleared").Y, Rect("txtHordeComing").Y);
        AssertInOrder("txtHorde", "txtZombies", "txtHordeComing", "btnHorde");
        var firstHeight = Rect("pnlHorde").Height;

        run.Click("btnHorde");
        run.Game.KeepZombiesOut();
        ClearTheHorde(run);
        Assert.NotEqual("", run.Text("txtHordeCleared"));
        AssertInOrder("txtHorde", "txtZombies", "txtHordeCleared", "txtHordeComing", "btnHorde");
        Assert.True(Rect("pnlHorde").Height > firstHeight);
    }

    /// <summary>
    /// Ends the running horde by setting its kill count to full and letting one frame notice it. No
    /// zombie dies and no tally changes, so tests add the kills they want reported beforehand.
    /// Afterwards HordeSize belongs to the next horde.
    /// </summary>
    private static void ClearTheHorde(CampRun run)
    {
        UB_Object_Manager.KilledZombiesInHorde = run.Generator.HordeSize;
        run.Tick();
    }

    [Fact]
    public void The_card_follows_the_selected_survivor_only_while_the_order_panel_shows()
    {
        var run = new CampRun();
        run.StartNewGame();

        run.Click("btnAisa");
        Assert.True(run.IsShown("pnlSpeech"));
        Assert.Equal("Aisa 5/5/5", run.Text("txtCard"));
        Assert.StartsWith(UB_Object_Manager.TimeMainScreen + " Aisa: ", run.Text("txtDisplay"));

        run.Click("btnCancel");
        var aisa = run.Game.Scene.FindObject("Aisa")!.Find<NewBehaviourScript>()!;
        // Stamina is the middle number of the card. With the panel closed the card keeps 5/5/5,
        // and opening it again brings 5/2/5.
        aisa.npcValues.Stamina = 2;
        run.Tick();
        Assert.Equal("Aisa 5/5/5", run.Text("txtCard"));

        run.Click("btnAisa");
        Assert.Equal("Aisa 5/2/5", run.Text("txtCard"));
    }

    [Fact]
    public void A_quiet_frame_formats_nothing_new()
    {
        var run = new CampRun();
        // This frame writes the texts for the current values, so the measured one has nothing left
        // to update.
        run.Tick();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The canvas is called directly, because a full tick would count what the rest of the game
        // allocates on this thread. A single string built for an unchanged value fails the test.
        run.Canvas.OnFrame();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
