/*
 * Creates the survivors in a ring around the campfire and wires them to the interface. For each
 * name, SurvivorParts.Build has BuildSurvivor assemble the body, jointed model, icon, name tag and
 * control script, then attaches the result to the button that carries that name. The order buttons
 * are added once at the end and act through the canvas. A survivor's number ties everything
 * together: name, colours, starting place, and rest and panic spots all use it. The stations,
 * canvas and camera are looked up by name, so they have to be in the scene already.
 */
using System.Numerics;

namespace Timberhold.Scenes;

public static partial class CampScene
{
    static partial void BuildSurvivors(Scene scene) => SurvivorParts.Build(scene);

    /// <summary>A survivor's death, a low bell of its own: no zombie's fall sounds like it.</summary>
    public static SoundClip SurvivorDeathSound => SurvivorParts.EndSound;

    /// <summary>The six survivors around the campfire, their models and motion, their icons and the order buttons.</summary>
    internal static class SurvivorParts
    {
        public static readonly SoundClip FireSound = new("survivor-fire", 0.4f);
        public static readonly SoundClip EndSound = new("survivor-death", 1.2f);

        /// <summary>
        /// Shirts, skins and hair are indexed by the survivor's number, so each list needs an entry
        /// for every name in UB_Object_Manager.SurvivorNames; a seventh name without a seventh
        /// colour would throw while the scene is built.
        /// </summary>
        private static readonly Colour[] Shirts = [new(200, 64, 56), new(56, 104, 196), new(226, 184, 48), new(146, 84, 188), new(58, 158, 96), new(236, 128, 44)];
        private static readonly Colour[] Skins = [new(224, 180, 146), new(176, 124, 92), new(236, 200, 170), new(230, 196, 160), new(120, 84, 62), new(212, 168, 132)];
        private static readonly Colour[] Hair = [new(40, 30, 24), new(92, 60, 30), new(200, 170, 96), new(20, 20, 24), new(30, 24, 20), new(150, 70, 40)];
        private static readonly Colour Trousers = new(62, 60, 70);
        private static readonly Colour Boots = new(52, 38, 28);
        private static readonly Colour BowWood = new(120, 78, 40);
        private static readonly Colour BowString = new(230, 226, 210);
        private static readonly Colour Branch = new(128, 90, 56);
        /// <summary>
        /// This colour and CarrotTop repeat the values of Carrot and LeafGreen in StationParts,
        /// which are private there. Change them together, or the carried vegetable will no longer
        /// match the ones in the patch.
        /// </summary>
        private static readonly Colour Carrot = new(232, 128, 40);
        private static readonly Colour CarrotTop = new(88, 150, 60);
        private static readonly Colour Metal = new(140, 144, 150);

        /// <summary>
        /// Six places 60 degrees apart at this radius are also 2.6 units from each other, and they
        /// lie inside the panic spots at 4.2.
        /// </summary>
        private const float StartRadius = 2.6f;

        /// <summary>Under the orders: what every order but guard and rest also gives the camp.</summary>
        internal const string OrdersFooter = "At work, survivors shoot zombies within 10 units.";

        internal static void Build(Scene scene)
        {
            var group = scene.CreateObject("Survivors");
            // May be null when the scene has no canvas. The survivors are still built then, and
            // only the order buttons are left out.
            var ui = scene.FindObject("Canvas")?.Find<UB_UICanvas>();
            for (var i = 0; i < UB_Object_Manager.SurvivorNames.Length; i++)
            {
                var survivor = BuildSurvivor(scene, group, i);
                // The name is the only link between a survivor and its button, so renaming either
                // side breaks it without an error: the survivor is built, but no button leads to
                // it.
                if (scene.FindObject("btn" + UB_Object_Manager.SurvivorNames[i])?.Find<Button>() is { } button)
                {
                    var talk = button.Owner.Add<UB_NPCTalk>();
                    talk.yourButton = button;
                    talk.myNPC = survivor.Owner;
                    // The state line is looked for under the button, by the same naming rule, and
                    // is skipped if it is absent.
                    if (button.Owner.FindChild("State" + UB_Object_Manager.SurvivorNames[i])?.Find<SurvivorStateLine>() is { } state) state.survivor = survivor;
                }
            }
            if (ui is not null) BuildOrderButtons(scene, ui);
        }

        private static NewBehaviourScript BuildSurvivor(Scene scene, SceneObject group, int index)
        {
            var name = UB_Object_Manager.SurvivorNames[index];
            var root = scene.CreateObject(name, group);
            // Number 0 starts at bearing 0 and number 1 at 60 degrees, which is about (2.25, 0,
            // 1.3). Six survivors fill the circle; a seventh would stand on the first one's place.
            var angle = index * 60f * MathF.PI / 180f;
            root.Placement.Position = new Vector3(StartRadius * MathF.Sin(angle), 0f, StartRadius * MathF.Cos(angle));
            // The negated position points back at the origin, so survivors start out facing the
            // fire, while stations face away from it.
            root.Placement.Rotation = Placement.LookRotation(-root.Placement.Position);
            // The body's collider carries the tag: the bow's probe tells a survivor in the line of fire by it.
            root.Tag = "NPC";
            // The centre is at half the height, so the capsule spans 0 to 1.8, from the soles to
            // the top of the hair in BuildModel. A taller or shorter model needs both numbers
            // changed.
            root.Add(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Centre = new Vector3(0f, 0.9f, 0f) });
            // A little wider than the capsule's 0.3, so routes planned for the agent leave the
            // body 0.05 to spare at corners.
            root.Add(new NavigationAgent { Radius = 0.35f });
            // All survivors share the one clip set. Its tracks refer to parts by name, so a part
            // renamed in BuildModel has to be renamed in Motions too.
            root.Add(new Animator { Clips = Motions });
            root.Add(new SoundSource { IsPositional = true });
            root.Add(GroundShadow(0.9f));

            // The model and the icon come first because the script below takes their objects as
            // its fields.
            var props = BuildModel(scene, root, Shirts[index], Skins[index], Hair[index]);
            var icon = BuildIcon(scene, root);
            BuildNameTag(scene, root, name);

            // Filled in completely before it is added to the root, so it never sits on the
            // survivor without its spots, props and icon. The two Station calls come first and
            // throw if the camp lacks either spot.
            var npc = new NewBehaviourScript
            {
                restPoint = Station(scene, StationParts.RestStationNames[index]),
                panicPoint = Station(scene, StationParts.PanicStationNames[index]),
                weapon = props.Weapon,
                branch = props.Branch,
                vegetable = props.Vegetable,
                scrap = props.Scrap,
                fireSound = FireSound,
                endSound = EndSound,
                workNPC = icon,
            };
            root.Add(npc);
            return npc;
        }

        /// <summary>
        /// Throws instead of returning null, unlike the lookups of canvas, button and camera,
        /// because a survivor cannot do without its rest and panic spots. It asks for
        /// ActionArrived, which the ActionWork on those spots also is.
        /// </summary>
        private static ActionArrived Station(Scene scene, string name) =>
            scene.FindObject(name)?.Find<ActionArrived>()
            ?? throw new InvalidOperationException($"The camp has no station '{name}'; the stations are built before the survivors");

        /// <summary>
        /// A low-poly figure whose moving parts the clips know by name: Body (the whole figure, about the
        /// feet), Torso (bends at the waist, carries head and arms), ArmL, ArmR, LegL, LegR (about the joints).
        /// </summary>
        private static (SceneObject Weapon, SceneObject Branch, SceneObject Vegetable, SceneObject Scrap) BuildModel(
            Scene scene, SceneObject root, Colour shirt, Colour skin, Colour hair)
        {
            // Body lies at the root's own origin, at the feet. The Rest clip pitches it by -90
            // degrees and Die by 90, so the whole figure tips over its feet while the root, with
            // its collider and agent, stays as it is.
            var body = Part(scene, root, "Body", Vector3.Zero);
            // The joint is at hip height, 0.82, the same as that of the legs, so a bend at the
            // waist does not open a gap between them.
            var torso = Part(scene, body, "Torso", new Vector3(0f, 0.82f, 0f),
                Box(new Vector3(0.44f, 0.56f, 0.26f), new Vector3(0f, 0.3f, 0f), shirt),
                Box(new Vector3(0.42f, 0.12f, 0.25f), new Vector3(0f, 0.02f, 0f), Trousers));
            // The narrow dark strip at positive Z is the face and shows which way the figure
            // looks. The hair tops out at 0.82 + 0.62 + 0.36 = 1.8 above the ground.
            Part(scene, torso, "Head", new Vector3(0f, 0.62f, 0f),
                new Shape { Kind = ShapeKind.Sphere, Size = new Vector3(0.3f, 0.34f, 0.3f), Offset = new Vector3(0f, 0.17f, 0f), Colour = skin },
                Box(new Vector3(0.32f, 0.1f, 0.32f), new Vector3(0f, 0.31f, -0.01f), hair),
                Box(new Vector3(0.2f, 0.04f, 0.02f), new Vector3(0f, 0.2f, 0.15f), new Colour(40, 34, 30)));
            // The arm hangs down from its joint at the shoulder, so a pitch of 0 is at rest, -90
            // is level and the Wood clip's -165 is almost straight up. Offsets centred on the
            // joint would make the arm spin about its middle.
            var armL = Part(scene, torso, "ArmL", new Vector3(0.29f, 0.52f, 0f),
                Box(new Vector3(0.13f, 0.5f, 0.13f), new Vector3(0f, -0.25f, 0f), shirt),
                new Shape { Kind = ShapeKind.Sphere, Size = new Vector3(0.12f), Offset = new Vector3(0f, -0.54f, 0f), Colour = skin });
            var armR = Part(scene, torso, "ArmR", new Vector3(-0.29f, 0.52f, 0f),
                Box(new Vector3(0.13f, 0.5f, 0.13f), new Vector3(0f, -0.25f, 0f), shirt),
                new Shape { Kind = ShapeKind.Sphere, Size = new Vector3(0.12f), Offset = new Vector3(0f, -0.54f, 0f), Colour = skin });
            // The legs belong to Body and not to Torso, so they stay planted when a clip bends the
            // waist. The lengths add up to ground level: the joint at 0.82, less 0.77 to the
            // middle of the boot and 0.05 to its sole, gives 0. Moving the joint lifts or sinks
            // the feet.
            Part(scene, body, "LegL", new Vector3(0.11f, 0.82f, 0f),
                Box(new Vector3(0.16f, 0.74f, 0.17f), new Vector3(0f, -0.37f, 0f), Trousers),
                Box(new Vector3(0.17f, 0.1f, 0.26f), new Vector3(0f, -0.77f, 0.04f), Boots));
            Part(scene, body, "LegR", new Vector3(-0.11f, 0.82f, 0f),
                Box(new Vector3(0.16f, 0.74f, 0.17f), new Vector3(0f, -0.37f, 0f), Trousers),
                Box(new Vector3(0.17f, 0.1f, 0.26f), new Vector3(0f, -0.77f, 0.04f), Boots));

            // Props hang where they are held, so they move with the arm or shoulder.
            var weapon = Part(scene, armL, "Weapon", new Vector3(0f, -0.55f, 0.04f),
                Box(new Vector3(0.04f, 0.9f, 0.05f), new Vector3(0f, 0f, 0.1f), BowWood),
                Box(new Vector3(0.04f, 0.35f, 0.05f), new Vector3(0f, 0.5f, 0.02f), BowWood),
                Box(new Vector3(0.04f, 0.35f, 0.05f), new Vector3(0f, -0.5f, 0.02f), BowWood),
                Box(new Vector3(0.01f, 1.3f, 0.01f), new Vector3(0f, 0f, -0.06f), BowString));
            // Carried on the shoulder, on ArmR's side, and held by the torso, so it leans with the
            // body but does not swing with the arms as the survivor walks.
            var branch = Part(scene, torso, "Branch", new Vector3(-0.2f, 0.6f, 0f),
                Box(new Vector3(0.14f, 0.14f, 1.1f), new Vector3(0f, 0f, -0.1f), Branch),
                Box(new Vector3(0.06f, 0.06f, 0.3f), new Vector3(0.05f, 0.06f, 0.3f), Branch));
            var vegetable = Part(scene, armR, "Vegetable", new Vector3(0f, -0.6f, 0.08f),
                new Shape { Kind = ShapeKind.Cone, Size = new Vector3(0.12f, 0.34f, 0.12f), Offset = new Vector3(0f, -0.05f, 0f), Colour = Carrot },
                new Shape { Kind = ShapeKind.Sphere, Size = new Vector3(0.14f, 0.12f, 0.14f), Offset = new Vector3(0f, 0.16f, 0f), Colour = CarrotTop });
            // Shares ArmL with the weapon, about 0.07 lower, while the vegetable hangs from ArmR.
            var scrap = Part(scene, armL, "Scrap", new Vector3(0f, -0.62f, 0.1f),
                Box(new Vector3(0.26f, 0.16f, 0.2f), Vector3.Zero, Metal),
                new Shape { Kind = ShapeKind.Cylinder, Size = new Vector3(0.1f, 0.22f, 0.1f), Offset = new Vector3(0.08f, 0.12f, 0f), Colour = new Colour(150, 84, 52) });
            // The order must match the tuple in the signature: all four have the same type, so the
            // compiler would not notice two swapped props. Nothing is hidden here; the script
            // receives them through its fields.
            return (weapon, branch, vegetable, scrap);
        }

        /// <summary>
        /// Unlike the station props, these shapes are not marked static, because the clips move
        /// them every frame.
        /// </summary>
        private static SceneObject Part(Scene scene, SceneObject parent, string name, Vector3 local, params Shape[] shapes)
        {
            var part = scene.CreateObject(name, parent);
            part.Placement.LocalPosition = local;
            foreach (var shape in shapes) part.Add(shape);
            return part;
        }

        private static Shape Box(Vector3 size, Vector3 offset, Colour colour) =>
            new() { Kind = ShapeKind.Box, Size = size, Offset = offset, Colour = colour };

        /// <summary>The work-status icon over the head, a picture hanging in the world; the resources share the HUD's pictures.</summary>
        private static Image BuildIcon(Scene scene, SceneObject root)
        {
            var icon = scene.CreateObject("WorkIcon", root);
            // Above the head, which ends at 1.8, and 0.35 below the name tag at 2.6; move the two
            // together to keep them from overlapping.
            icon.Placement.LocalPosition = new Vector3(0f, 2.25f, 0f);
            // Maps each kind of work to the picture of its order, so a picture changed in
            // WorkOrders changes here as well. The syrup field takes the picture of the Potion
            // order, the name that resource has in the orders' table.
            icon.Add(new UB_WorkImage
            {
                sprWood = WorkOrders.Wood.Picture,
                sprVegetable = WorkOrders.Vegetable.Picture,
                sprScrap = WorkOrders.Scrap.Picture,
                sprArrow = WorkOrders.Arrow.Picture,
                sprSyrup = WorkOrders.Potion.Picture,
                sprGuard = WorkOrders.Guard.Picture,
                sprRest = WorkOrders.Rest.Picture,
                sprEat = WorkOrders.Eat.Picture,
                sprFood = WorkOrders.Food.Picture,
                sprPanic = WorkOrders.Panic.Picture,
                sprIdle = WorkOrders.Idle.Picture,
            });
            // Starts without a picture; the caller passes the image to the survivor's script as
            // workNPC.
            return icon.Add(new Image { Size = new Vector2(45f, 45f) });
        }

        /// <summary>The survivor's name over the work icon, so the player knows who is who across the camp.</summary>
        private static void BuildNameTag(Scene scene, SceneObject root, string name)
        {
            var tag = scene.CreateObject("NameTag", root);
            tag.Placement.LocalPosition = new Vector3(0f, 2.6f, 0f);
            tag.Add(new Text { Value = name, Size = new Vector2(100f, 20f), FontSize = 15f, Colour = new Colour(255, 248, 232) });
            // The camera is looked up once, here. If it is not in the scene yet, cam stays null
            // and nothing in this code fills it in later.
            tag.Add(new NameTag { cam = scene.FindObject("PlayerCamera")?.Find<Camera>() });
        }

        /// <summary>The nine order buttons down the panel under the card, each with its line beside it.</summary>
        private static void BuildOrderButtons(Scene scene, UB_UICanvas ui)
        {
            // Without the speech panel there is nowhere to put the buttons, so the lines and the
            // footer are skipped too.
            if (ui.pnlSpeech is not { } panel) return;
            var orders = WorkOrders.Orders;
            for (var i = 0; i < orders.Length; i++)
            {
                var order = orders[i];
                // Each order in this list must have a button name, since it is used as not null
                // here and cut up below for the name of the line.
                var (name, label, description) = (order.Button!, order.Label, order.Description);
                // Rows are evenly spaced from the top of the list; the button is 4 shorter than
                // its row, and that is the gap between neighbours.
                var y = OrderRowsTop + i * OrderRowHeight;
                var button = CanvasParts.Button(scene, panel, name, label, Anchor.TopLeft, new Vector2(14f, y), new Vector2(118f, OrderRowHeight - 4f), 18f);
                if (order == WorkOrders.Cancel) button.Colour = CanvasParts.Muted;
                // An order with its own Give action runs that; the others fall back to OrderWork
                // with the order itself. The choice is made at the click. The variable belongs to
                // one pass of the loop, so each button keeps its own order; one declared outside
                // the loop would leave them all giving the last.
                button.Clicked += () => (order.Give ?? (canvas => canvas.OrderWork(order)))(ui);
                // The first three letters are dropped from the button's name, so btnWood would
                // give txtWoodDescription; a name shorter than three letters would throw. The line
                // starts at 142, which is 10 past the button's right edge at 14 + 118 = 132.
                var line = CanvasParts.Text(scene, panel, "txt" + name[3..] + "Description", description, Anchor.TopLeft,
                    new Vector2(142f, y), new Vector2(290f, OrderRowHeight - 2f), 14f);
                line.Alignment = TextAlignment.Left;
            }
            // Placed where the next row would begin, so it moves down by itself when an order is
            // added; the panel's height is not adjusted here.
            var footer = CanvasParts.Text(scene, panel, "txtOrdersFooter", OrdersFooter, Anchor.TopLeft,
                new Vector2(14f, OrderRowsTop + orders.Length * OrderRowHeight), new Vector2(412f, 22f), 15f);
            footer.Colour = CanvasParts.Accent;
        }

        /// <summary>Every state a survivor plays, by name: the controller's own and each station's work.</summary>
        internal static readonly AnimationClipSet Motions = new AnimationClipSet()
            .Loop("Idle", 3f,
                Motion.Swing("Torso", Pose.Turn(pitch: 2f)),
                Motion.Swing("ArmL", Pose.Turn(roll: 3f), phase: 0.25f),
                Motion.Swing("ArmR", Pose.Turn(roll: -3f), phase: 0.25f))
            .Loop("Walk", 1f,
                Motion.Swing("LegL", Pose.Turn(pitch: 28f)),
                Motion.Swing("LegR", Pose.Turn(pitch: 28f), phase: 0.5f),
                Motion.Swing("ArmL", Pose.Turn(pitch: 22f), phase: 0.5f),
                Motion.Swing("ArmR", Pose.Turn(pitch: 22f)),
                Motion.Swing("Body", Pose.Move(y: 0.035f), phase: 0.25f, cycles: 2))
            .Loop("Wood", 1.1f,
                Motion.Keys("ArmR", (0f, Pose.Turn(pitch: -40f)), (0.45f, Pose.Turn(pitch: -165f)), (0.6f, Pose.Turn(pitch: -35f)), (1f, Pose.Turn(pitch: -40f))),
                Motion.Keys("ArmL", (0f, Pose.Turn(pitch: -40f)), (0.45f, Pose.Turn(pitch: -160f)), (0.6f, Pose.Turn(pitch: -30f)), (1f, Pose.Turn(pitch: -40f))),
                Motion.Keys("Torso", (0f, Pose.Rest), (0.45f, Pose.Turn(pitch: -8f)), (0.6f, Pose.Turn(pitch: 25f)), (1f, Pose.Rest)))
            .Loop("Vegetable", 1.6f,
                Motion.Keys("Torso", (0f, Pose.Turn(pitch: 50f)), (1f, Pose.Turn(pitch: 50f))),
                Motion.Keys("ArmR", (0f, Pose.Turn(pitch: -30f)), (0.4f, Pose.Turn(pitch: -5f)), (0.7f, Pose.Turn(pitch: -45f)), (1f, Pose.Turn(pitch: -30f))),
                Motion.Keys("ArmL", (0f, Pose.Turn(pitch: -10f)), (0.5f, Pose.Turn(pitch: -35f)), (1f, Pose.Turn(pitch: -10f))))
            .Loop("Scrap", 1.2f,
                Motion.Keys("Torso", (0f, Pose.Turn(pitch: 40f)), (1f, Pose.Turn(pitch: 40f))),
                Motion.Swing("ArmL", Pose.Turn(pitch: -30f, roll: 10f)),
                Motion.Swing("ArmR", Pose.Turn(pitch: -30f, roll: -10f), phase: 0.5f))
            .Loop("Arrow", 1f,
                Motion.Keys("Torso", (0f, Pose.Turn(pitch: 18f)), (1f, Pose.Turn(pitch: 18f))),
                Motion.Keys("ArmL", (0f, Pose.Turn(pitch: -70f, roll: -15f)), (1f, Pose.Turn(pitch: -70f, roll: -15f))),
                Motion.Keys("ArmR", (0f, Pose.Turn(pitch: -65f)), (0.5f, Pose.Turn(pitch: -85f, yaw: 15f)), (1f, Pose.Turn(pitch: -65f))))
            .Loop("Cook", 1.5f,
                Motion.Keys("Torso", (0f, Pose.Turn(pitch: 12f)), (1f, Pose.Turn(pitch: 12f))),
                Motion.Keys("ArmR", (0f, Pose.Turn(pitch: -60f, yaw: -25f)), (0.5f, Pose.Turn(pitch: -70f, yaw: 25f)), (1f, Pose.Turn(pitch: -60f, yaw: -25f))))
            .Loop("Eat", 1.2f,
                Motion.Keys("ArmR", (0f, Pose.Turn(pitch: -40f)), (0.45f, Pose.Turn(pitch: -150f, roll: 25f)), (0.65f, Pose.Turn(pitch: -150f, roll: 25f)), (1f, Pose.Turn(pitch: -40f))),
                Motion.Keys("Head", (0f, Pose.Rest), (0.55f, Pose.Turn(pitch: 12f)), (1f, Pose.Rest)))
            .Once("Rest", 1.2f,
                Motion.Keys("Body", (0f, Pose.Rest), (1f, Pose.Turn(pitch: -90f).Moved(y: 0.15f))))
            .Loop("Drop", 1f,
                Motion.Keys("Torso", (0f, Pose.Rest), (0.5f, Pose.Turn(pitch: 55f)), (1f, Pose.Rest)),
                Motion.Keys("ArmR", (0f, Pose.Rest), (0.5f, Pose.Turn(pitch: -30f)), (1f, Pose.Rest)),
                Motion.Keys("ArmL", (0f, Pose.Rest), (0.5f, Pose.Turn(pitch: -30f)), (1f, Pose.Rest)))
            .Loop("Pick", 1.2f,
                Motion.Keys("Torso", (0f, Pose.Turn(pitch: 10f)), (0.5f, Pose.Turn(pitch: 30f)), (1f, Pose.Turn(pitch: 10f))),
                Motion.Keys("ArmR", (0f, Pose.Turn(pitch: -50f)), (0.5f, Pose.Turn(pitch: -85f)), (1f, Pose.Turn(pitch: -50f))),
                Motion.Keys("ArmL", (0f, Pose.Turn(pitch: -60f)), (0.5f, Pose.Turn(pitch: -80f)), (1f, Pose.Turn(pitch: -60f))))
            .Loop("Panic", 0.5f,
                Motion.Keys("ArmL", (0f, Pose.Turn(pitch: -150f, roll: 35f)), (0.5f, Pose.Turn(pitch: -175f, roll: -10f)), (1f, Pose.Turn(pitch: -150f, roll: 35f))),
                Motion.Keys("ArmR", (0f, Pose.Turn(pitch: -175f, roll: 10f)), (0.5f, Pose.Turn(pitch: -150f, roll: -35f)), (1f, Pose.Turn(pitch: -175f, roll: 10f))),
                Motion.Swing("Body", Pose.Move(y: 0.05f), cycles: 2),
                Motion.Swing("Head", Pose.Turn(yaw: 25f)))
            .Loop("Patrol", 4f,
                Motion.Keys("ArmL", (0f, Pose.Turn(pitch: -75f)), (1f, Pose.Turn(pitch: -75f))),
                Motion.Swing("Head", Pose.Turn(yaw: 45f)),
                Motion.Swing("Torso", Pose.Turn(yaw: 15f)))
            .Once("RifleFire", 0.8f,
                Motion.Keys("ArmL", (0f, Pose.Rest), (0.35f, Pose.Turn(pitch: -90f)), (1f, Pose.Turn(pitch: -90f))),
                Motion.Keys("ArmR", (0f, Pose.Rest), (0.35f, Pose.Turn(pitch: -90f, yaw: -10f)), (0.8f, Pose.Turn(pitch: -80f, yaw: -30f)), (1f, Pose.Turn(pitch: -90f, yaw: -10f))))
            .Once("GotHit", 0.6f,
                Motion.Keys("Torso", (0f, Pose.Rest), (0.25f, Pose.Turn(pitch: -28f)), (1f, Pose.Rest)),
                Motion.Keys("Head", (0f, Pose.Rest), (0.25f, Pose.Turn(pitch: -20f)), (1f, Pose.Rest)),
                Motion.Keys("ArmL", (0f, Pose.Rest), (0.25f, Pose.Turn(pitch: -60f, roll: 30f)), (1f, Pose.Rest)),
                Motion.Keys("ArmR", (0f, Pose.Rest), (0.25f, Pose.Turn(pitch: -60f, roll: -30f)), (1f, Pose.Rest)))
            .Once("Die", 1.4f,
                Motion.Keys("Body", (0f, Pose.Rest), (0.3f, Pose.Turn(pitch: 12f)), (1f, Pose.Turn(pitch: 90f).Moved(y: 0.12f))),
                Motion.Keys("ArmL", (0f, Pose.Rest), (1f, Pose.Turn(pitch: -150f))),
                Motion.Keys("ArmR", (0f, Pose.Rest), (1f, Pose.Turn(pitch: -140f))))
            .Loop("Angry", 0.8f,
                Motion.Keys("ArmR", (0f, Pose.Turn(pitch: -125f)), (0.5f, Pose.Turn(pitch: -100f)), (1f, Pose.Turn(pitch: -125f))),
                Motion.Keys("ArmL", (0f, Pose.Turn(pitch: -100f)), (0.5f, Pose.Turn(pitch: -125f)), (1f, Pose.Turn(pitch: -100f))),
                Motion.Swing("Head", Pose.Turn(yaw: 20f), cycles: 2));
    }
}
