/*
 * Builds the whole screen interface of the camp scene in code, from the top bar to the end panel.
 * BuildCanvas creates the root object and one UB_UICanvas, then passes both to a row of Build
 * methods; these create widgets under the root, store the ones that change later in the canvas's
 * fields and bind buttons to its handlers. The canvas joins the root only once those fields are
 * filled, and the music bed follows because it reads three of them. Creation order is also drawing
 * order, so moving a call changes what covers what. The intro and the message line start visible,
 * while the HUD and the other main panels start inactive. CanvasParts gives the widgets their
 * common look.
 */
using System.Numerics;

namespace Timberhold.Scenes;

public static partial class CampScene
{
    public static readonly SoundClip HordeClearedJingle = new("HordeClearedJingle", 2.5f);
    public static readonly SoundClip HordeStartHorn = new("horde-start", 1.2f);
    public static readonly SoundClip CampMusic = new("camp-music", 16f);

    static partial void BuildCanvas(Scene scene)
    {
        var root = scene.CreateObject("Canvas");
        root.Add<Canvas>();
        root.Add<SoundSource>();
        // Made here but attached to the root only at the end of the method: the builders below
        // need the instance to fill its fields and to bind its handlers.
        var canvas = new UB_UICanvas();

        // First child, so that every panel below draws over the player's controls.
        scene.CreateObject("Controls", root);

        // Later panels draw over earlier ones. The order panel covers the HUD, for instance, and
        // the market, the connection notice, the intro and the end panel are drawn over the
        // settings wherever they overlap.
        BuildHud(scene, root, canvas);
        BuildMessageLine(scene, root, canvas);
        BuildHintCard(scene, root, canvas);
        BuildOrderPanel(scene, root, canvas);
        BuildHordeReport(scene, root, canvas);
        BuildSettings(scene, root, canvas);
        BuildMarket(scene, root, canvas);
        BuildNoInternet(scene, root, canvas);
        BuildIntro(scene, root, canvas);
        BuildEndPanel(scene, root, canvas);

        canvas.auEndHorde = HordeClearedJingle;
        canvas.auStartHorde = HordeStartHorn;
        // Added after the panels and the two clips are in place, so that whatever the canvas runs
        // on joining the object finds its fields set.
        root.Add(canvas);
        // The music loops in a source on a child object, apart from the root's own source, so a
        // clip set and played on one does not replace the clip of the other.
        var music = scene.CreateObject("MusicBed", root).Add(new SoundSource { Clip = CampMusic, Loop = true, Volume = 0.5f });
        // The array copies the three panel references at this moment. Run before BuildIntro,
        // BuildHordeReport and BuildEndPanel, it would hold nulls.
        root.Add(new MusicBed { bed = music, panels = [canvas.pnlIntro, canvas.pnlHorde, canvas.pnlEnd] });
    }

    private static void BuildHud(Scene scene, SceneObject root, UB_UICanvas canvas)
    {
        // The whole HUD shows with the first horde; the transparent root lets taps through to the controls.
        var hud = CanvasParts.Panel(scene, root, "pnlTop", Anchor.Stretch, Vector2.Zero, Vector2.Zero, CanvasParts.Clear);
        // The top bar and the survivor buttons are children of this object, so activating it shows
        // them together. The horde info panel below hangs from the root instead and is switched on
        // its own.
        hud.Owner.SetActive(false);
        canvas.pnlTop = hud.Owner;

        var bar = CanvasParts.Panel(scene, hud.Owner, "TopBar", Anchor.Top, new(0f, 8f), new(1264f, 56f));
        // Running left edge along the bar; Counter places a pair at x and moves it on. The
        // player's counter takes it from 12 to 104, the gap below to 132, and seven counters of
        // 100 each to 832. The clock then spans 840 to 936, and the market button starts at 1264 -
        // 212 - 100 = 952, so the bar has no room for another counter.
        var x = 12f;
        canvas.txtPlayer = CanvasParts.Counter(scene, bar, "Player", "Heart", new(210, 64, 64), ref x, 44f);
        // A wider gap sets the player's hit points apart from the camp's counters.
        x += 28f;
        canvas.txtWood = CanvasParts.Counter(scene, bar, "Wood", "Wood", new(150, 100, 58), ref x);
        canvas.txtVegetable = CanvasParts.Counter(scene, bar, "Vegetable", "Vegetable", new(96, 170, 80), ref x);
        canvas.txtScrap = CanvasParts.Counter(scene, bar, "Scrap", "Scrap", new(150, 156, 162), ref x);
        canvas.txtSyrup = CanvasParts.Counter(scene, bar, "Syrup", "Syrup", new(214, 160, 52), ref x);
        canvas.txtFood = CanvasParts.Counter(scene, bar, "Food", "Food", new(220, 110, 70), ref x);
        canvas.txtArrow = CanvasParts.Counter(scene, bar, "Arrow", "Arrow", new(200, 200, 190), ref x);
        canvas.txtKilled = CanvasParts.Counter(scene, bar, "Killed", "Skull", new(120, 150, 110), ref x);
        canvas.txtTime = CanvasParts.Text(scene, bar.Owner, "txtTime", "00:00", Anchor.Left, new(x + 8f, 0f), new(96f, 40f), 28f);

        // Dark while no advert is ready, and saying why.
        var market = CanvasParts.Button(scene, bar.Owner, "btnMarketX", MarketReason.Loading, Anchor.Right, new(-212f, 0f), new(100f, 40f), 14f);
        market.Interactable = false;
        market.Colour = CanvasParts.Muted;
        // The reason text goes on the dark button itself, which cannot be clicked and so has no
        // click handler to explain it.
        market.Owner.Add(new MarketReason { darkButton = market });
        // Same place and size as the dark button, and drawn over it. UB_Player swaps the two while
        // a horde is played. This one starts active, so the first check that finds no advert ready
        // takes the "shown but not ready" branch, which hides it and also requests an advert.
        var marketReady = CanvasParts.Button(scene, bar.Owner, "btnMarket", "Market", Anchor.Right, new(-212f, 0f), new(100f, 40f));
        marketReady.Owner.Add(new UB_MarketClick { yourButton = marketReady });
        CanvasParts.Button(scene, bar.Owner, "btnSettings", "Settings", Anchor.Right, new(-104f, 0f), new(100f, 40f))
            .Clicked += canvas.BtnSettingsClicked;
        // The three buttons are measured from the bar's right edge: Pause covers 8 to 96, Settings
        // 104 to 204 and the market 212 to 312, with 8 between them. Widening one means moving
        // those to its left.
        var pause = CanvasParts.Button(scene, bar.Owner, "btnPause", "Pause", Anchor.Right, new(-8f, 0f), new(88f, 40f));
        pause.Clicked += canvas.BtnPauseClicked;
        // Escape, the pad's start button and a window losing focus press it.
        pause.Owner.Add(new ControlBinding { Control = DeviceControl.Pause });

        // Between the top bar and the move stick.
        var column = CanvasParts.Panel(scene, hud.Owner, "SurvivorButtons", Anchor.TopLeft, new(12f, 80f),
            new(180f, UB_Object_Manager.SurvivorNames.Length * 62f - 10f), CanvasParts.Clear);
        // Filled in the order of SurvivorNames and read by fixed index after the loop. The names
        // must therefore run Aisa, Bob, Joe, Kumiko, Mona, Tina: another order would put kills
        // beside the wrong survivor, and fewer than six names would throw when the fields are
        // assigned.
        var kills = new Text[UB_Object_Manager.SurvivorNames.Length];
        for (var i = 0; i < UB_Object_Manager.SurvivorNames.Length; i++)
        {
            // The name is also the ending of the widgets' object names ("btn", "txtName", "State",
            // "sprK", "txtK"), so renaming a survivor renames those objects. Rows are 62 apart and
            // 52 high, leaving 10 between buttons, which is why the column's height subtracts 10
            // after the last one.
            var name = UB_Object_Manager.SurvivorNames[i];
            // The name on the first line, what the survivor does on the second: the button's own label stays empty.
            var button = CanvasParts.Button(scene, column.Owner, "btn" + name, "", Anchor.TopLeft, new(0f, i * 62f), new(180f, 52f));
            button.Colour = CanvasParts.Card;
            var label = CanvasParts.Text(scene, button.Owner, "txtName" + name, name, Anchor.TopLeft, new(10f, 3f), new(110f, 26f), 21f);
            label.Alignment = TextAlignment.Left;
            StateLine(scene, button.Owner, "State" + name, Anchor.BottomLeft, new(10f, -5f), 14f, 130f);
            // The number keys pick survivors in the column's order, without freeing the cursor first.
            button.Owner.Add(new ControlBinding { Control = DeviceControl.NumberKey, Number = i + 1 });
            // The number is the survivor's kills: the skull beside it says so, as on the top bar.
            scene.CreateObject("sprK" + name, button.Owner).Add(new Image
            {
                Anchor = Anchor.TopRight,
                Offset = new(-6f, 7f),
                Size = new(16f, 16f),
                Picture = "Skull",
                Colour = new(120, 150, 110),
            });
            // Right-aligned against the skull: the skull covers 6 to 22 from the button's right
            // edge and the number ends at 26, so longer numbers grow to the left, away from it.
            kills[i] = CanvasParts.Text(scene, button.Owner, "txtK" + name, "0", Anchor.TopRight, new(-26f, 3f), new(36f, 24f), 20f);
            kills[i].Colour = CanvasParts.Accent;
            kills[i].Alignment = TextAlignment.Right;
        }
        (canvas.txtKAisa, canvas.txtKBob, canvas.txtKJoe, canvas.txtKKumiko, canvas.txtKMona, canvas.txtKTina) =
            (kills[0], kills[1], kills[2], kills[3], kills[4], kills[5]);

        // Ends above the order panel: the horde and its progress, and under them what is still to come out of the forest.
        var hordeInfo = CanvasParts.Panel(scene, root, "pnlHordeInfo", Anchor.Top, new(0f, 72f), new(300f, 50f));
        // Hidden apart from the HUD, since it is the root's child. It spans 72 to 122 from the top
        // and the order panel starts at 124, so making it taller means moving that panel too.
        hordeInfo.Owner.SetActive(false);
        canvas.pnlHordeInfo = hordeInfo.Owner;
        canvas.txtHordeInfo = CanvasParts.Text(scene, hordeInfo.Owner, "txtHordeInfo", "Horde #1", Anchor.TopLeft, new(16f, 2f), new(150f, 28f), 22f);
        canvas.txtHordeKill = CanvasParts.Text(scene, hordeInfo.Owner, "txtHordeKill", "0/0", Anchor.TopRight, new(-16f, 2f), new(110f, 28f), 22f);
        canvas.txtHordeKill.Colour = CanvasParts.Accent;
        canvas.txtHordeKill.Alignment = TextAlignment.Right;
        canvas.txtForest = CanvasParts.Text(scene, hordeInfo.Owner, "txtForest", "", Anchor.Bottom, new(0f, -2f), new(290f, 18f), 16f);
    }

    /// <summary>
    /// Unlike most panels here, this one is left active, so the greeting is there from the start.
    /// The text stretches over its panel, so the panel's size sets the room for a message.
    /// </summary>
    private static void BuildMessageLine(Scene scene, SceneObject root, UB_UICanvas canvas)
    {
        // Between the two sticks and above the banner strip, so neither a stick nor an advert hides
        // what was said; two lines deep for long messages. Over the HUD and under every panel.
        var line = CanvasParts.Panel(scene, root, "pnlDisplay", Anchor.Bottom, new(0f, -(BannerStrip.Size.Y + 6f)), new(410f, 54f));
        canvas.txtDisplay = CanvasParts.Text(scene, line.Owner, "txtDisplay", "Welcome to the camp.", Anchor.Stretch, Vector2.Zero, Vector2.Zero, 22f);
        // Reads the canvas field set just above, so the text has to be created first.
        line.Owner.Add(new MessageLineFade { pnlDisplay = line, txtDisplay = canvas.txtDisplay });
    }

    /// <summary>
    /// First-play hints at the top right: below the top bar, clear of the crosshair, the survivors'
    /// list, the order panel and the settings; over the HUD and under every panel.
    /// </summary>
    private static void BuildHintCard(Scene scene, SceneObject root, UB_UICanvas canvas)
    {
        var card = CanvasParts.Panel(scene, root, "pnlHint", Anchor.TopRight, new(-16f, 80f), new(440f, 112f), CanvasParts.Card);
        // On the card the text box runs from 14 to 320 and the button from 330 to 430, so a wider
        // text box would run under the button.
        card.Owner.SetActive(false);
        var text = CanvasParts.Text(scene, card.Owner, "txtHint", "", Anchor.Left, new(14f, 0f), new(306f, 104f), 19f);
        text.Alignment = TextAlignment.Left;
        var ok = CanvasParts.Button(scene, card.Owner, "btnHintOK", "Got it", Anchor.Right, new(-10f, 0f), new(100f, 40f), 18f);
        // A key closes the hint too, so the cursor can stay captured in a fight.
        ok.Owner.Add(new ControlBinding { Control = DeviceControl.Dismiss });
        // Sits on the root and not on the card, which starts inactive, so it does not depend on
        // the card being shown.
        root.Add(new FirstPlayHints { ui = canvas, pnlHint = card.Owner, txtHint = text, btnHintOK = ok });
    }

    /// <summary>Where the order rows start on the order panel, under the card, and how tall each is.</summary>
    private const float OrderRowsTop = 96f;
    /// <summary>
    /// The panel's height is worked out from this and OrderRowsTop, so rows placed by the same two
    /// constants stay inside it.
    /// </summary>
    private const float OrderRowHeight = 34f;

    private static void BuildOrderPanel(Scene scene, SceneObject root, UB_UICanvas canvas)
    {
        // Grows with the list of orders: 96 above the rows, 34 for each, and 30 left below the
        // last. Eight orders would give 96 + 272 + 30 = 398.
        var height = OrderRowsTop + WorkOrders.Orders.Length * OrderRowHeight + 30f;
        var panel = CanvasParts.Panel(scene, root, "pnlSpeech", Anchor.TopLeft, new(272f, 124f), new(440f, height));
        panel.Owner.SetActive(false);
        canvas.pnlSpeech = panel.Owner;
        canvas.txtCard = CanvasParts.Text(scene, panel.Owner, "txtCard", "", Anchor.Top, new(0f, 6f), new(400f, 34f), 26f);
        // What the card's three numbers are, in their order.
        var legend = CanvasParts.Text(scene, panel.Owner, "txtCardLegend", "health / rest / fed, each out of 5", Anchor.Top, new(0f, 40f), new(400f, 20f), 16f);
        legend.Colour = new(190, 196, 200);
        // The font size of 17 makes the icon 20 high, so the line covers 64 to 84 and stays above
        // the rows, which start at 96.
        canvas.cardState = StateLine(scene, panel.Owner, "CardState", Anchor.Top, new(-60f, 64f), 17f, 150f);
    }

    /// <summary>A survivor's work icon and activity word side by side; the icon left of a word that starts beside it.</summary>
    private static SurvivorStateLine StateLine(Scene scene, SceneObject parent, string name, Anchor anchor, Vector2 offset, float fontSize, float wordWidth)
    {
        // The offset given is the icon's, and the word is placed from it. This holds for anchors
        // on the left side and, through the correction below, for Anchor.Top; another centred
        // anchor would need the same correction.
        var line = scene.CreateObject(name, parent);
        // The icon is a little larger than the letters. On a survivor's button, 14 gives an icon
        // of 17, so the word starts at 10 + 17 + 6 = 33 and its 130 end at 163, inside the
        // button's 180.
        var side = fontSize + 3f;
        var icon = scene.CreateObject("spr" + name, line).Add(new Image { Anchor = anchor, Offset = offset, Size = new(side, side) });
        var word = CanvasParts.Text(scene, line, "txt" + name, "", anchor, offset + new Vector2(side + 6f, 0f), new(wordWidth, side + 2f), fontSize);
        word.Alignment = TextAlignment.Left;
        // For the card, the icon is centred on -60 and 20 wide, so it ends at -50. The word's
        // middle goes to -60 + (20 + 150) / 2 + 6 = 31, and with a width of 150 it starts at -44,
        // which is 6 beyond the icon.
        if (anchor == Anchor.Top)
        {
            // Centred anchors place by the middle: start the word where the icon ends.
            word.Offset = offset + new Vector2((side + wordWidth) / 2f + 6f, 0f);
        }
        word.Colour = new(226, 230, 220);
        return line.Add(new SurvivorStateLine { icon = icon, word = word });
    }

    /// <summary>
    /// The texts are stacked tightly: the last ends at 218 + 50 = 268, and the button, 56 high and
    /// 28 above the foot of a panel of 356, starts at 272. A longer text needs a taller panel.
    /// </summary>
    private static void BuildHordeReport(Scene scene, SceneObject root, UB_UICanvas canvas)
    {
        var panel = CanvasParts.Panel(scene, root, "pnlHorde", Anchor.Centre, Vector2.Zero, new(600f, 356f), CanvasParts.Modal);
        panel.Owner.SetActive(false);
        canvas.pnlHorde = panel.Owner;
        canvas.txtHorde = CanvasParts.Text(scene, panel.Owner, "txtHorde", "Horde #1", Anchor.Top, new(0f, 24f), new(560f, 56f), 44f);
        canvas.txtZombies = CanvasParts.Text(scene, panel.Owner, "txtZombies", "", Anchor.Top, new(0f, 92f), new(560f, 70f), 24f);
        canvas.txtHordeCleared = CanvasParts.Text(scene, panel.Owner, "txtHordeCleared", "", Anchor.Top, new(0f, 164f), new(560f, 50f), 19f);
        canvas.txtHordeComing = CanvasParts.Text(scene, panel.Owner, "txtHordeComing", "", Anchor.Top, new(0f, 218f), new(560f, 50f), 19f);
        canvas.txtHordeComing.Colour = CanvasParts.Accent;
        CanvasParts.Button(scene, panel.Owner, "btnHorde", "Start", Anchor.Bottom, new(0f, -28f), new(200f, 56f), 28f)
            .Clicked += canvas.BtnHordeClicked;
    }

    private static void BuildSettings(Scene scene, SceneObject root, UB_UICanvas canvas)
    {
        // At the right edge, so that it sits beside a report or the intro rather than over it.
        var panel = CanvasParts.Panel(scene, root, "pnlSettings", Anchor.Right, new(-16f, 40f), new(360f, 240f));
        panel.Owner.SetActive(false);
        canvas.pnlSettings = panel.Owner;
        CanvasParts.Text(scene, panel.Owner, "txtSettingsTitle", "Settings", Anchor.Top, new(0f, 16f), new(320f, 40f), 30f);
        CanvasParts.Text(scene, panel.Owner, "txtLookCaption", "Look sensitivity", Anchor.TopLeft, new(24f, 72f), new(220f, 32f), 22f)
            .Alignment = TextAlignment.Left;
        // The "10" is written by hand and must match the slider's starting value below, because no
        // change event is raised to this canvas while the panel is built.
        canvas.txtLook = CanvasParts.Text(scene, panel.Owner, "txtLook", "10", Anchor.TopRight, new(-24f, 72f), new(80f, 32f), 22f);
        canvas.txtLook.Alignment = TextAlignment.Right;
        var slider = scene.CreateObject("sldLook", panel.Owner).Add(new Slider
        {
            Anchor = Anchor.Top,
            Offset = new(0f, 116f),
            Size = new(312f, 28f),
            MinValue = 1f,
            MaxValue = 30f,
            Step = 1f,
            Colour = CanvasParts.Accent,
        });
        // Set after the range, and before the handler is attached, so that the canvas is not
        // called while its sldLook is still null. In UB_PlayerLook a sensitivity of 10 means 100
        // degrees a second by joystick and 0.07 degrees a pixel by mouse.
        slider.Value = 10f;
        // The new value is dropped here and the handler takes no argument, so the canvas has to
        // read it elsewhere; sldLook, stored next, gives it the slider.
        slider.ValueChanged += _ => canvas.OnLookBoolChangedEvent();
        canvas.sldLook = slider;
        CanvasParts.Button(scene, panel.Owner, "btnSettingsOK", "OK", Anchor.Bottom, new(0f, -20f), new(160f, 48f))
            .Clicked += canvas.BtnSettingsOKClicked;
    }

    private static void BuildMarket(Scene scene, SceneObject root, UB_UICanvas canvas)
    {
        var panel = CanvasParts.Panel(scene, root, "pnlAds", Anchor.Centre, Vector2.Zero, new(560f, 260f), CanvasParts.Modal);
        panel.Owner.SetActive(false);
        canvas.pnlAds = panel.Owner;
        CanvasParts.Text(scene, panel.Owner, "txtAdsTitle", "Market", Anchor.Top, new(0f, 20f), new(520f, 44f), 34f);
        // The number of arrows is plain text, not tied to the amount the camp is given, so a
        // change to the reward needs a change here too.
        CanvasParts.Text(scene, panel.Owner, "txtAdsOffer", "Watch a short advert\nand the camp gets 20 arrows.", Anchor.Top,
            new(0f, 76f), new(520f, 70f), 24f);
        CanvasParts.Button(scene, panel.Owner, "btnWatchAds", "Watch", Anchor.BottomLeft, new(60f, -28f), new(190f, 52f))
            .Clicked += canvas.BtnWatchAdsClicked;
        var cancel = CanvasParts.Button(scene, panel.Owner, "btnAdsCancel", "Cancel", Anchor.BottomRight, new(-60f, -28f), new(190f, 52f));
        cancel.Colour = CanvasParts.Muted;
        cancel.Clicked += canvas.BtnAdsCancelClicked;
    }

    private static void BuildNoInternet(Scene scene, SceneObject root, UB_UICanvas canvas)
    {
        var panel = CanvasParts.Panel(scene, root, "pnlInternet", Anchor.Centre, Vector2.Zero, new(560f, 240f), CanvasParts.Modal);
        panel.Owner.SetActive(false);
        canvas.pnlInternet = panel.Owner;
        CanvasParts.Text(scene, panel.Owner, "txtInternetTitle", "No connection", Anchor.Top, new(0f, 20f), new(520f, 44f), 34f);
        CanvasParts.Text(scene, panel.Owner, "txtInternet", "The camp waits until the network is back.", Anchor.Top,
            new(0f, 80f), new(520f, 40f), 24f);
        // This handler is bound to Pressed, where the other handlers bound in these builders use
        // Clicked.
        CanvasParts.Button(scene, panel.Owner, "btnInternetContinue", "Continue", Anchor.Bottom, new(0f, -28f), new(200f, 52f))
            .Pressed += canvas.BtnInternetContinuePressed;
    }

    private static void BuildIntro(Scene scene, SceneObject root, UB_UICanvas canvas)
    {
        // A little above the middle, so its foot clears the message line.
        var panel = CanvasParts.Panel(scene, root, "pnlIntro", Anchor.Centre, new(0f, -12f), new(860f, 500f), CanvasParts.Modal);
        // Not deactivated, unlike the other modal panels, so the scene opens on the intro.
        canvas.pnlIntro = panel.Owner;

        CanvasParts.Text(scene, panel.Owner, "txtIntroTitle", "Timberhold", Anchor.Top, new(0f, 28f), new(800f, 60f), 48f);
        // The first page is not made by Page: its two texts and the level row lie directly on the
        // panel, each with a canvas field of its own, so they have to be hidden one by one when a
        // later page shows. The title above ends at 88 and the later pages' headings start at 100,
        // so it can stay on every page.
        canvas.txtIntro1 = CanvasParts.Text(scene, panel.Owner, "txtIntro1",
            "The dead are walking out of the forest.\nKeep yourself and all six survivors alive through every horde.",
            Anchor.Top, new(0f, 120f), new(800f, 120f), 28f);
        canvas.txtIntro1_1 = CanvasParts.Text(scene, panel.Owner, "txtIntro1_1", "", Anchor.Top, new(0f, 244f), new(800f, 40f), 22f);
        canvas.txtIntro1_1.Colour = CanvasParts.Accent;
        BuildLevelChoice(scene, panel.Owner, canvas);

        // The keys are described in fixed text. The survivors' order must match SurvivorNames,
        // since the HUD binds number key i + 1 to the survivor at index i.
        canvas.pnlIntro2 = CanvasParts.Page(scene, panel.Owner, "pnlIntro2", "Controls",
            "W A S D walk, Shift runs, the mouse looks.\n" +
            "Left click shoots the bow: a head shot kills at once.\n" +
            "1 to 6 pick Aisa, Bob, Joe, Kumiko, Mona or Tina;\n" +
            "click an order for them (Alt frees the cursor).\n" +
            "Esc pauses; F11 toggles full screen.").Owner;
        canvas.pnlIntro3 = CanvasParts.Page(scene, panel.Owner, "pnlIntro3", "The camp",
            "Order survivors to gather wood, vegetables, scrap or syrup,\n" +
            "make arrows, cook, rest or stand guard.\n" +
            "You and the survivors share the camp's arrows;\n" +
            "arrows at the screen's edge point to zombies near the camp.\n\n" +
            "Syrup brings a dying survivor back. The game ends when you fall,\n" +
            "or when a survivor dies while the camp has no syrup.").Owner;

        // Created after the pages, which stretch over the whole panel, so that the buttons draw on
        // top of them. The button's own label stays empty; a text stretched over it carries the
        // caption, which the canvas can then change through txtBtnIntro.
        var next = CanvasParts.Button(scene, panel.Owner, "btnIntro", "", Anchor.BottomRight, new(-40f, -32f), new(220f, 56f));
        next.Clicked += canvas.BtnIntroClicked;
        canvas.btnIntro = next;
        canvas.txtBtnIntro = CanvasParts.Text(scene, next.Owner, "txtBtnIntro", "Next", Anchor.Stretch, Vector2.Zero, Vector2.Zero, 26f);

        var resume = CanvasParts.Button(scene, panel.Owner, "btnContinue", "", Anchor.BottomLeft, new(40f, -32f), new(220f, 56f));
        resume.Clicked += canvas.BtnContinueClicked;
        canvas.btnContinue = resume;
        // Starts empty, so the button has no caption until the canvas gives it one.
        canvas.txtContinue = CanvasParts.Text(scene, resume.Owner, "txtContinue", "", Anchor.Stretch, Vector2.Zero, Vector2.Zero, 26f);
    }

    /// <summary>The level row of the intro's first page: a button a level, and what the chosen one changes.</summary>
    private static void BuildLevelChoice(Scene scene, SceneObject intro, UB_UICanvas canvas)
    {
        var row = CanvasParts.Panel(scene, intro, "pnlLevel", Anchor.Top, new(0f, 290f), new(800f, 124f), CanvasParts.Clear);
        canvas.pnlLevel = row.Owner;
        CanvasParts.Text(scene, row.Owner, "txtLevelCaption", "Level", Anchor.TopLeft, new(40f, 0f), new(120f, 44f), 24f).Alignment = TextAlignment.Left;
        for (var i = 0; i < Difficulty.Levels.Count; i++)
        {
            // Declared inside the loop so that each click handler captures its own level. A
            // handler using i would share one variable with the others and see its value after the
            // loop, one past the last level.
            var level = Difficulty.Levels[i];
            // Buttons start at 170, 370 and 570, the third ending at 750 in a row 800 wide. A
            // fourth would end at 950, so more levels need a narrower step.
            var button = CanvasParts.Button(scene, row.Owner, "btn" + level.Name, level.Name, Anchor.TopLeft, new(170f + i * 200f, 0f), new(180f, 44f));
            button.Clicked += () => canvas.ChooseLevel(level);
            // Keyed by the same level object that the click passes to ChooseLevel, so the canvas
            // can find the button of the chosen level.
            canvas.levelButtons[level] = button;
        }
        canvas.txtLevelChanges = CanvasParts.Text(scene, row.Owner, "txtLevelChanges", "", Anchor.Top, new(0f, 54f), new(760f, 66f), 18f);
    }

    /// <summary>
    /// The panel reaches from 580 left of the middle to 260 right of it, and the settings start 376
    /// from the right edge. The two stay clear of each other on a canvas at least 2 x (260 + 376) =
    /// 1272 wide.
    /// </summary>
    private static void BuildEndPanel(Scene scene, SceneObject root, UB_UICanvas canvas)
    {
        // Who died and the records on the left; on the right how the camp fell and a picture of the run.
        // Left of the middle, so that the settings still open beside it at the right edge.
        var panel = CanvasParts.Panel(scene, root, "pnlEnd", Anchor.Centre, new(-160f, -26f), new(840f, 536f), CanvasParts.Modal);
        panel.Owner.SetActive(false);
        canvas.pnlEnd = panel.Owner;
        canvas.txtEnd = CanvasParts.Text(scene, panel.Owner, "txtEnd", "", Anchor.TopLeft, new(20f, 24f), new(380f, 56f), 36f);
        canvas.txtEndLevel = CanvasParts.Text(scene, panel.Owner, "txtEndLevel", "", Anchor.TopLeft, new(20f, 84f), new(380f, 28f), 20f);
        canvas.txtEndLevel.Colour = CanvasParts.Accent;
        canvas.txtBest = CanvasParts.Text(scene, panel.Owner, "txtBest", "", Anchor.TopLeft, new(20f, 124f), new(380f, 110f), 26f);
        CanvasParts.Button(scene, panel.Owner, "btnPlayAgain", "Play again", Anchor.TopLeft, new(90f, 256f), new(240f, 60f), 28f)
            .Clicked += canvas.BtnPlayAgainClicked;

        // The right column is full from top to bottom: this text covers 24 to 102, the recap 106
        // to 202 and the picture 206 to 462, and the row of links starts at 536 - 20 - 44 = 472.
        canvas.txtEndWhy = CanvasParts.Text(scene, panel.Owner, "txtEndWhy", "", Anchor.TopRight, new(-20f, 24f), new(400f, 78f), 19f);
        canvas.txtEndWhy.Alignment = TextAlignment.Left;
        canvas.txtEndRecap = CanvasParts.Text(scene, panel.Owner, "txtEndRecap", "", Anchor.TopRight, new(-20f, 106f), new(400f, 96f), 15f);
        canvas.txtEndRecap.Alignment = TextAlignment.Left;
        canvas.txtEndRecap.Colour = new(190, 196, 200);

        // The run's picture: a bar of kills for each survivor and for the player.
        var picture = CanvasParts.Panel(scene, panel.Owner, "pnlRunPicture", Anchor.TopRight, new(-20f, 206f), new(400f, 256f), CanvasParts.Card);
        CanvasParts.Text(scene, picture.Owner, "txtRunPictureTitle", "Kills this run", Anchor.Top, new(0f, 6f), new(380f, 26f), 20f);
        // Append yields a new sequence and leaves SurvivorNames as it is. "Player" serves as the
        // key in runBars, while the screen shows "You".
        var names = UB_Object_Manager.SurvivorNames.Append("Player").ToArray();
        for (var i = 0; i < names.Length; i++)
        {
            // With six survivors and the player, the last row starts at 36 + 6 x 26 = 192 and ends
            // at 216, just above the stock line at 220. Another row would run into it.
            var y = 36f + i * 26f;
            CanvasParts.Text(scene, picture.Owner, "txtRunName" + names[i], names[i] == "Player" ? "You" : names[i], Anchor.TopLeft, new(12f, y), new(90f, 24f), 18f)
                .Alignment = TextAlignment.Left;
            // Starts with no width, to be widened once there are kills to show; anchored at its
            // left, it grows to the right only. It begins at 108 and the number's box at 400 - 12
            // - 40 = 348, so 240 is the longest bar that stays clear of the number.
            var bar = CanvasParts.Panel(scene, picture.Owner, "barRun" + names[i], Anchor.TopLeft, new(108f, y + 4f), new(0f, 16f), CanvasParts.Accent);
            // The common radius of 12 is too large for a bar only 16 high.
            bar.CornerRadius = 3f;
            var count = CanvasParts.Text(scene, picture.Owner, "txtRunKills" + names[i], "0", Anchor.TopRight, new(-12f, y), new(40f, 24f), 18f);
            count.Alignment = TextAlignment.Right;
            // Bar and number are kept as a pair under the name, so both can be set together for
            // one survivor or for the player.
            canvas.runBars[names[i]] = (bar, count);
        }
        canvas.txtRunStock = CanvasParts.Text(scene, picture.Owner, "txtRunStock", "", Anchor.Bottom, new(0f, -6f), new(380f, 30f), 15f);

        // The order matters twice: it places the buttons from left to right, and the assignment
        // after the loop hands them to the canvas fields by index. An entry moved here must be
        // moved there as well, or a field gets the wrong button.
        var links = new (string Name, string Label, Action Handler)[]
        {
            ("btnRate", "Rate us", canvas.BtnRateClicked),
            ("btnSocial", "Follow us", canvas.BtnSocialClicked),
            ("btnAppOne", "Our other game", canvas.BtnAppOneClicked),
            ("btnAppTwo", "More games", canvas.BtnAppTwoClicked),
        };
        var buttons = new Button[links.Length];
        for (var i = 0; i < links.Length; i++)
        {
            var link = CanvasParts.Button(scene, panel.Owner, links[i].Name, links[i].Label, Anchor.BottomLeft,
                new(24f + i * 160f, -20f), new(148f, 44f), 18f);
            link.Colour = CanvasParts.Muted;
            link.Clicked += links[i].Handler;
            buttons[i] = link;
        }
        (canvas.btnRate, canvas.btnSocial, canvas.btnAppOne, canvas.btnAppTwo) = (buttons[0], buttons[1], buttons[2], buttons[3]);
    }

    /// <summary>The canvas's look: dark translucent rounded panels, white text, one accent for buttons.</summary>
    private static class CanvasParts
    {
        /// <summary>
        /// Used when a panel is given no colour. The fourth number is the opacity, so Modal at 236
        /// lets less through than this at 205.
        /// </summary>
        public static readonly Colour Dark = new(18, 22, 26, 205);

        /// <summary>Panels that hold the game still (intro, report, end, notices) hide more of the world behind them.</summary>
        public static readonly Colour Modal = new(18, 22, 26, 236);
        public static readonly Colour Card = new(34, 40, 46, 220);
        public static readonly Colour Clear = Colour.Clear;
        public static readonly Colour Accent = new(222, 140, 56);
        public static readonly Colour Muted = new(70, 78, 86, 230);

        /// <summary>
        /// A default argument has to be a compile-time constant, which a Colour field is not, so
        /// null stands for Dark. The methods Panel, Text and Button share their names with the
        /// widget types: after "new" the name means the type, in a plain call the method.
        /// </summary>
        public static Panel Panel(Scene scene, SceneObject parent, string name, Anchor anchor, Vector2 offset, Vector2 size, Colour? colour = null) =>
            scene.CreateWidget(name, parent, new Panel { Colour = colour ?? Dark, CornerRadius = 12f }, anchor, offset, size);

        public static Text Text(Scene scene, SceneObject parent, string name, string value, Anchor anchor, Vector2 offset, Vector2 size, float fontSize) =>
            scene.CreateWidget(name, parent, new Text { Value = value, FontSize = fontSize }, anchor, offset, size);

        /// <summary>
        /// Buttons come out in the accent colour; callers that want a quieter one set Colour on the
        /// result.
        /// </summary>
        public static Button Button(Scene scene, SceneObject parent, string name, string label, Anchor anchor, Vector2 offset, Vector2 size, float fontSize = 22f) =>
            scene.CreateWidget(name, parent, new Button { Label = label, FontSize = fontSize, Colour = Accent }, anchor, offset, size);

        /// <summary>An icon and its number, side by side along the top bar; advances <paramref name="x"/>.</summary>
        public static Text Counter(Scene scene, Panel bar, string name, string picture, Colour tint, ref float x, float textWidth = 52f)
        {
            scene.CreateObject("spr" + name, bar.Owner).Add(new Image
            {
                Anchor = Anchor.Left,
                Offset = new(x, 0f),
                Size = new(32f, 32f),
                Picture = picture,
                Colour = tint,
            });
            // The number starts 38 from the pair's left edge: 32 for the icon and 6 between them.
            var text = Text(scene, bar.Owner, "txt" + name, "0", Anchor.Left, new(x + 38f, 0f), new(textWidth, 36f), 24f);
            text.Alignment = TextAlignment.Left;
            // Moves on by the pair's width and a gap of 10: 100 for the usual text width of 52, 92
            // for the player's 44. Call order is therefore the order on the bar.
            x += 38f + textWidth + 10f;
            return text;
        }

        /// <summary>An intro page: a title and a block of text, hidden until its turn.</summary>
        public static Panel Page(Scene scene, SceneObject parent, string name, string title, string body)
        {
            // Covers the whole parent but is transparent, so the parent's background and title
            // still show through.
            var page = Panel(scene, parent, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Clear);
            page.Owner.SetActive(false);
            var heading = Text(scene, page.Owner, name + "Title", title, Anchor.Top, new(0f, 100f), new(800f, 44f), 32f);
            heading.Colour = Accent;
            // The body's box ends at 156 + 220 = 376. On the intro panel, 500 high, the buttons
            // start at 500 - 32 - 56 = 412, so a longer text has only 36 to spare.
            Text(scene, page.Owner, name + "Text", body, Anchor.Top, new(0f, 156f), new(800f, 220f), 24f);
            return page;
        }
    }
}
