/*
 * Builds the camp's work spots around the campfire at the centre, with the simple shapes drawn
 * beside them. BuildStations hands the scene to StationParts.Build, which places each spot by
 * distance and bearing, gives it an ActionWork or ActionPickDrop, and has a prop builder dress it.
 * Link then ties a gathering or production spot to a crate spot in both directions, which makes
 * the two ends of a survivor's loop. The eating, rest and panic spots stay unlinked. Survivors
 * look up their rest and panic spots by name, so this has to run before they are built.
 */
using System.Numerics;
using static Timberhold.ActionArrived;
using static Timberhold.UB_Object_Manager;

namespace Timberhold.Scenes;

/// <summary>
/// The camp's economy as places: each resource has its corner of the camp, with the gathering or
/// production spot out towards the fence and its crates nearer the campfire, so a loop is a short
/// walk out and back that the player can watch. Gates lie on the diagonals; the corners keep clear
/// of them.
/// </summary>
public static partial class CampScene
{
    /// <summary>Survivors walk at one unit a second, so a loop's length in seconds is about its work times plus twice the walk.</summary>
    public static class WorkTimes
    {
        /// <summary>
        /// In seconds. The chopping spot and its drop crate lie about 4.3 units apart (radius 10
        /// and 6, bearings 12 degrees apart), so a wood loop takes about 8 + 2 + 2 × 4.3 = 18.6
        /// seconds.
        /// </summary>
        public const float Chop = 8f;
        public const float Harvest = 8f;
        public const float Scavenge = 20f;
        /// <summary>
        /// Here the work outweighs the walk: the same 4.3 units each way make a loop of about 70.6
        /// seconds, so moving the crate hardly changes the yield, while changing this number does.
        /// </summary>
        public const float Tap = 60f;
        public const float Fletch = 10f;
        public const float Cook = 10f;
        public const float Meal = 5f;
        public const float Rest = 15f;
        /// <summary>
        /// The default for crate spots, set in Crate; Build replaces it for the eating spot.
        /// </summary>
        public const float Crate = 2f;
    }

    static partial void BuildStations(Scene scene) => StationParts.Build(scene);

    /// <summary>The stations and their props; kept apart so its helpers do not crowd the scene's other builders.</summary>
    internal static class StationParts
    {
        /// <summary>Rest and panic spots, one per survivor, in the survivors' order.</summary>
        public static readonly string[] RestStationNames = ["RestAisa", "RestBob", "RestJoe", "RestKumiko", "RestMona", "RestTina"];
        /// <summary>
        /// Taken from the orders' table, so the spots built here carry the names the panic order
        /// sends to. Survivors index it by their own number, so it needs an entry for each of them,
        /// and no more entries than PanicAngles has.
        /// </summary>
        public static readonly string[] PanicStationNames = WorkOrders.Panic.Targets;

        /// <summary>
        /// Degrees, matched by index to RestStationNames. The tents stand in pairs either side of
        /// the diagonals at 45, 225 and 315 degrees, which keeps the gates there open; the fourth
        /// diagonal, 135, runs between the cooking fire at 120 and the eating table at 155.
        /// </summary>
        private static readonly float[] RestAngles = [28f, 62f, 208f, 242f, 298f, 328f];
        private static readonly float[] PanicAngles = [30f, 90f, 150f, 210f, 270f, 330f];
        private const float RestRadius = 8.5f;
        /// <summary>
        /// Inside the ring of crates at 6 and outside the survivors' starting ring at 2.6. Six
        /// spots 60 degrees apart also stand 4.2 units from their neighbours, since the chord of a
        /// sixth of a circle equals its radius.
        /// </summary>
        private const float PanicRadius = 4.2f;

        private static readonly Colour LogBrown = new(134, 94, 58);
        private static readonly Colour CutWood = new(204, 170, 118);
        private static readonly Colour Plank = new(156, 118, 76);
        private static readonly Colour DarkPlank = new(110, 80, 52);
        private static readonly Colour Iron = new(92, 96, 104);
        private static readonly Colour Rust = new(150, 84, 52);
        private static readonly Colour Soil = new(98, 70, 46);
        private static readonly Colour LeafGreen = new(88, 150, 60);
        private static readonly Colour Carrot = new(232, 128, 40);
        private static readonly Colour Cabbage = new(146, 196, 96);
        private static readonly Colour MapleBark = new(104, 82, 64);
        private static readonly Colour MapleLeaves = new(196, 96, 44);
        private static readonly Colour Syrup = new(170, 100, 30);
        private static readonly Colour Stone = new(128, 126, 120);
        private static readonly Colour Flame = new(255, 150, 40);
        private static readonly Colour Ember = new(250, 210, 90);
        private static readonly Colour Feather = new(236, 232, 220);
        private static readonly Colour Canvas = new(190, 176, 140);
        /// <summary>
        /// One per rest spot, by index. The first five are duller versions of the shirt hues at the
        /// same index in SurvivorParts, so a change of order there should be followed here.
        /// </summary>
        private static readonly Colour[] TentColours = [new(176, 84, 72), new(84, 120, 170), new(196, 160, 64), new(120, 88, 150), new(80, 140, 110), new(200, 120, 150)];
        private static readonly Colour Burlap = new(170, 146, 100);

        internal static void Build(Scene scene)
        {
            // The camp's own placement is left alone. Stations take their OnGround point as a
            // position and the loose props take theirs as a local position, and the two agree only
            // while the camp stays unmoved and unturned.
            var camp = scene.CreateObject("Camp");
            BuildCampfire(scene, camp);

            // Created in this order, so the work list holds the gathering stations first.
            var wood = Work(scene, camp, WorkOrders.Wood, OnGround(10f, 0f), AnimationName.Wood, WorkTimes.Chop);
            ChoppingBlock(scene, wood.Owner);
            var farm = Work(scene, camp, WorkOrders.Vegetable, OnGround(10f, 90f), AnimationName.Vegetable, WorkTimes.Harvest);
            VegetablePatch(scene, farm.Owner);
            var scrap = Work(scene, camp, WorkOrders.Scrap, OnGround(10f, 180f), AnimationName.Scrap, WorkTimes.Scavenge);
            ScrapHeap(scene, scrap.Owner);
            // Survivors have no clip for tapping, so this spot plays Pick, the same one as the
            // pick-up crates.
            var syrup = Work(scene, camp, WorkOrders.Potion, OnGround(10f, 270f), AnimationName.Pick, WorkTimes.Tap);
            TappedMaple(scene, syrup.Owner);
            var arrows = Work(scene, camp, WorkOrders.Arrow, OnGround(11f, -20f), AnimationName.Arrow, WorkTimes.Fletch);
            FletchingBench(scene, arrows.Owner);
            var cooking = Work(scene, camp, WorkOrders.Food, OnGround(9f, 120f), AnimationName.Cook, WorkTimes.Cook);
            CookingFire(scene, cooking.Owner);

            // Crates by the campfire: each gathering spot delivers to its own and comes back.
            var woodDrop = Crate(scene, camp, "WoodDrop", OnGround(6f, 12f), CampValue.Wood, ActionPickDrop.PickDrop.Drop, AnimationName.Drop);
            var woodPick = Crate(scene, camp, "WoodPick", OnGround(6f, -12f), CampValue.Wood, ActionPickDrop.PickDrop.Pick, AnimationName.Pick);
            // A crate spot is only a point with a component and draws nothing; this pile is what
            // the player sees. It stands midway between the two wood spots, about 1.25 units from
            // each, so its collider, one unit wide, leaves both free to stand on.
            Woodpile(scene, camp, OnGround(6f, 0f));
            var vegetableDrop = Crate(scene, camp, "VegetableDrop", OnGround(6f, 78f), CampValue.Vegetable, ActionPickDrop.PickDrop.Drop, AnimationName.Drop);
            var vegetablePick = Crate(scene, camp, "VegetablePick", OnGround(6f, 102f), CampValue.Vegetable, ActionPickDrop.PickDrop.Pick, AnimationName.Pick);
            ProduceCrates(scene, camp, OnGround(6f, 90f));
            var scrapDrop = Crate(scene, camp, "ScrapDrop", OnGround(6f, 195f), CampValue.Scrap, ActionPickDrop.PickDrop.Drop, AnimationName.Drop);
            ScrapBin(scene, camp, OnGround(6f, 183f));
            var syrupDrop = Crate(scene, camp, "PotionDrop", OnGround(6f, 258f), CampValue.Potion, ActionPickDrop.PickDrop.Drop, AnimationName.Drop);
            // Scrap and syrup get a drop spot only, because no production spot built here fetches
            // them.
            SyrupBarrel(scene, camp, OnGround(6f, 270f));

            // Wood and vegetables need separate drop and pick spots because a spot remembers a
            // single return object. If the chopper and the fletcher shared one, the later Link
            // would overwrite the earlier and send the chopper back to the fletching bench.
            Link(wood, woodDrop);
            Link(farm, vegetableDrop);
            Link(scrap, scrapDrop);
            Link(syrup, syrupDrop);
            // Production fetches its raw material from the crates and brings it back to work it.
            Link(arrows, woodPick);
            Link(cooking, vegetablePick);

            // Eating is a pick-up of food, so it is built as a crate spot, named by the first
            // target of the eat order; an empty target list would throw here. It gets no Link, so
            // no return object is set for it.
            var eat = Crate(scene, camp, WorkOrders.Eat.Targets[0], OnGround(7f, 155f), CampValue.Food, ActionPickDrop.PickDrop.Pick, AnimationName.Eat);
            // Must follow the Crate call, which has just set the two seconds of an ordinary crate.
            eat.workTime = WorkTimes.Meal;
            EatingTable(scene, eat.Owner);

            // The names set the count, so RestAngles and TentColours must be at least as long or
            // the indexing throws. A rest spot belongs to one survivor, which is why its name
            // comes from this class's list and not from an order's single station.
            for (var i = 0; i < RestStationNames.Length; i++)
            {
                var rest = Work(scene, camp, RestStationNames[i], OnGround(RestRadius, RestAngles[i]), WorkType.Rest, AnimationName.Rest, WorkTimes.Rest);
                Tent(scene, rest.Owner, TentColours[i]);
            }
            for (var i = 0; i < PanicStationNames.Length; i++)
            {
                // A panic spot holds its survivor until there are arrows; its work time is never used.
                var panic = Work(scene, camp, PanicStationNames[i], OnGround(PanicRadius, PanicAngles[i]), WorkType.Panic, AnimationName.Panic, 0f);
                HidingSpot(scene, panic.Owner);
            }
        }

        /// <summary>A point on the ground at that distance from the campfire, the angle in degrees from +Z towards +X.</summary>
        private static Vector3 OnGround(float radius, float degrees)
        {
            var radians = degrees * MathF.PI / 180f;
            // Sine goes to X and cosine to Z, so 0 degrees at radius 10 gives (0, 0, 10) and 90
            // degrees gives (10, 0, 0). A negative bearing works too: the fletching bench at
            // radius 11 and -20 degrees lands near (-3.8, 0, 10.3).
            return new Vector3(radius * MathF.Sin(radians), 0f, radius * MathF.Cos(radians));
        }

        /// <summary>A station object facing away from the campfire: its props stand behind it, survivors in front.</summary>
        private static SceneObject Station(Scene scene, SceneObject camp, string name, Vector3 at)
        {
            var station = scene.CreateObject(name, camp);
            station.Placement.Position = at;
            // The point itself serves as the direction, since the campfire is at the origin. Local
            // +Z therefore points outwards, and the prop builders rely on it: a positive Z puts a
            // prop beyond the spot. A spot at the origin would have no direction to face; the
            // smallest radius used is 4.2.
            station.Placement.Rotation = Placement.LookRotation(new Vector3(at.X, 0f, at.Z));
            return station;
        }

        /// <summary>The station an order sends to, named and typed as the orders' table says.</summary>
        private static ActionWork Work(Scene scene, SceneObject camp, WorkOrder order, Vector3 at, AnimationName animation, float seconds) =>
            Work(scene, camp, order.Station!, at, order.WorkType!.Value, animation, seconds);

        /// <summary>
        /// Rest and panic spots come here directly because their names vary by survivor. The
        /// overload above reads its name and type from the order, so it suits only orders that have
        /// both; a missing work type throws there.
        /// </summary>
        private static ActionWork Work(Scene scene, SceneObject camp, string name, Vector3 at, WorkType type, AnimationName animation, float seconds)
        {
            var work = Station(scene, camp, name, at).Add<ActionWork>();
            work.workType = type;
            work.animationName = animation;
            work.workTime = seconds;
            return work;
        }

        /// <summary>
        /// Makes both kinds of crate spot, told apart by pickDrop, with the campfire behind it as
        /// for any station. The caller names the clip separately, so the direction and the motion
        /// have to be kept in step by hand.
        /// </summary>
        private static ActionPickDrop Crate(Scene scene, SceneObject camp, string name, Vector3 at, CampValue kind, ActionPickDrop.PickDrop pickDrop, AnimationName animation)
        {
            var crate = Station(scene, camp, name, at).Add<ActionPickDrop>();
            crate.campValuetype = kind;
            crate.pickDrop = pickDrop;
            crate.animationName = animation;
            crate.workTime = WorkTimes.Crate;
            return crate;
        }

        /// <summary>
        /// Sets both ends in one call, so the loop closes. Each end holds one partner: linking a
        /// spot a second time replaces its partner, while the old partner still points at it.
        /// </summary>
        private static void Link(ActionArrived from, ActionArrived to)
        {
            from.returnObject = to.Owner;
            to.returnObject = from.Owner;
        }

        /// <summary>A prop object under the station (or the camp), in its local frame; a solid one gets a static box.</summary>
        private static SceneObject Prop(Scene scene, SceneObject parent, string name, Vector3 local, Vector3? solid, params Shape[] shapes)
        {
            // Under a station the local frame is turned outwards with it; under the camp it keeps
            // the world's axes, so the woodpile, crates, bin and barrel are not turned towards the
            // campfire.
            var prop = scene.CreateObject(name, parent);
            prop.Placement.LocalPosition = local;
            foreach (var shape in shapes)
            {
                // Changes the shape passed in, so callers hand over newly made ones. Shapes added
                // to the returned object later, such as the logs and the plants, miss this loop
                // and have to set IsStatic themselves.
                shape.IsStatic = true;
                prop.Add(shape);
            }
            // The box is raised by half its height so that its base rests on the ground: a height
            // of 0.6 puts the centre at 0.3. It is sized by the caller and not by the shapes, so a
            // prop that grows needs its size changed as well. Null means the player can walk
            // through.
            if (solid is { } size) prop.Add(new BoxCollider { Size = size, Centre = new Vector3(0f, size.Y / 2f, 0f), IsStatic = true });
            return prop;
        }

        /// <summary>
        /// The offset gives the middle of the shape, so one that stands on the ground has half its
        /// height as Y: the soil bed is 0.08 high and sits at 0.04.
        /// </summary>
        private static Shape Box(Vector3 size, Vector3 offset, Colour colour) => new() { Kind = ShapeKind.Box, Size = size, Offset = offset, Colour = colour };

        private static Shape Cylinder(Vector3 size, Vector3 offset, Colour colour) => new() { Kind = ShapeKind.Cylinder, Size = size, Offset = offset, Colour = colour };

        private static Shape Ball(Vector3 size, Vector3 offset, Colour colour) => new() { Kind = ShapeKind.Sphere, Size = size, Offset = offset, Colour = colour };

        private static Shape Cone(Vector3 size, Vector3 offset, Colour colour) => new() { Kind = ShapeKind.Cone, Size = size, Offset = offset, Colour = colour };

        private static void BuildCampfire(Scene scene, SceneObject camp)
        {
            // Nothing solid: the player may stand in the middle of the camp.
            var fire = scene.CreateObject("Campfire", camp);
            for (var i = 0; i < 8; i++)
            {
                // Eight stones, 45 degrees apart. On a ring of radius 0.55 their centres lie about
                // 0.42 apart, which leaves gaps of about 0.14 between stones 0.28 wide.
                var radians = i * MathF.PI / 4f;
                fire.Add(new Shape { Kind = ShapeKind.Sphere, Size = new Vector3(0.28f, 0.2f, 0.28f), Offset = new Vector3(0.55f * MathF.Sin(radians), 0.08f, 0.55f * MathF.Cos(radians)), Colour = Stone, IsStatic = true });
            }
            fire.Add(new Shape { Kind = ShapeKind.Box, Size = new Vector3(0.9f, 0.12f, 0.14f), Offset = new Vector3(0f, 0.1f, 0f), Colour = LogBrown, IsStatic = true });
            // Laid across the first log and 0.06 higher, so the two top faces, at 0.16 and 0.22,
            // do not lie in one plane where they cross.
            fire.Add(new Shape { Kind = ShapeKind.Box, Size = new Vector3(0.14f, 0.12f, 0.9f), Offset = new Vector3(0f, 0.16f, 0f), Colour = LogBrown, IsStatic = true });
            fire.Add(new Shape { Kind = ShapeKind.Cone, Size = new Vector3(0.55f, 0.8f, 0.55f), Offset = new Vector3(0f, 0.55f, 0f), Colour = Flame, IsStatic = true });
            fire.Add(new Shape { Kind = ShapeKind.Cone, Size = new Vector3(0.3f, 0.5f, 0.3f), Offset = new Vector3(0f, 0.45f, 0f), Colour = Ember, IsStatic = true });
        }

        private static void ChoppingBlock(Scene scene, SceneObject station)
        {
            // The collider is 0.6 high and covers the block alone; the upright shaft reaches 1.15
            // and stays out of it.
            Prop(scene, station, "ChoppingBlock", new Vector3(0f, 0f, 1.3f), new Vector3(0.8f, 0.6f, 0.8f),
                Cylinder(new Vector3(0.75f, 0.55f, 0.75f), new Vector3(0f, 0.275f, 0f), LogBrown),
                Cylinder(new Vector3(0.68f, 0.02f, 0.68f), new Vector3(0f, 0.56f, 0f), CutWood),
                Box(new Vector3(0.05f, 0.6f, 0.05f), new Vector3(0.12f, 0.85f, 0f), Plank),
                Box(new Vector3(0.06f, 0.16f, 0.24f), new Vector3(0.12f, 0.62f, 0.06f), Iron));
            var logs = Prop(scene, station, "Logs", new Vector3(-1.3f, 0f, 1.4f), new Vector3(0.9f, 0.6f, 1.3f));
            for (var i = 0; i < 3; i++)
            {
                // The third log lies on the other two: they fill 0 to 0.3 at X -0.2 and 0.2, and
                // it fills 0.3 to 0.6 in the middle. The stack's height is therefore the 0.6 given
                // to its collider.
                var y = i == 2 ? 0.45f : 0.15f;
                var x = i == 2 ? 0f : (i == 0 ? -0.2f : 0.2f);
                logs.Add(new Shape { Kind = ShapeKind.Box, Size = new Vector3(0.34f, 0.3f, 1.2f), Offset = new Vector3(x, y, 0f), Colour = i == 1 ? DarkPlank : LogBrown, IsStatic = true });
            }
        }

        private static void VegetablePatch(Scene scene, SceneObject station)
        {
            // Low rows the player can step over: no colliders.
            var patch = Prop(scene, station, "VegetablePatch", new Vector3(0f, 0f, 2f), null,
                Box(new Vector3(3.2f, 0.08f, 2.4f), new Vector3(0f, 0.04f, 0f), Soil));
            // Three rows of five, with X running from -1.2 to 1.2 and Z from -0.8 to 0.8, which
            // stays inside the soil bed of 3.2 by 2.4.
            for (var row = 0; row < 3; row++)
            {
                for (var plant = 0; plant < 5; plant++)
                {
                    var at = new Vector3(-1.2f + plant * 0.6f, 0.16f, -0.8f + row * 0.8f);
                    var colour = row == 1 ? Cabbage : LeafGreen;
                    patch.Add(new Shape { Kind = ShapeKind.Sphere, Size = new Vector3(0.32f, 0.24f, 0.32f), Offset = at, Colour = colour, IsStatic = true });
                    // The middle row is cabbage, so the outer two rows alone get a carrot each,
                    // ten in all, set 0.14 to the side so that the leaves do not cover it.
                    if (row != 1) patch.Add(new Shape { Kind = ShapeKind.Cone, Size = new Vector3(0.1f, 0.14f, 0.1f), Offset = at + new Vector3(0.14f, -0.06f, 0f), Colour = Carrot, IsStatic = true });
                }
            }
        }

        private static void ScrapHeap(Scene scene, SceneObject station)
        {
            // The collider encloses all five pieces; the highest, the flat plate, ends at 0.88.
            // Its near face is a full unit from the spot, leaving the survivor room to stand.
            Prop(scene, station, "ScrapHeap", new Vector3(0f, 0f, 1.6f), new Vector3(1.8f, 0.9f, 1.2f),
                Box(new Vector3(1.0f, 0.5f, 0.7f), new Vector3(-0.3f, 0.25f, 0f), Iron),
                Box(new Vector3(0.7f, 0.35f, 0.6f), new Vector3(0.45f, 0.17f, 0.15f), Rust),
                Cylinder(new Vector3(0.6f, 0.2f, 0.6f), new Vector3(0.2f, 0.6f, -0.1f), new Colour(40, 40, 44)),
                Box(new Vector3(0.9f, 0.06f, 0.3f), new Vector3(0f, 0.85f, 0.1f), Rust),
                Cylinder(new Vector3(0.35f, 0.55f, 0.35f), new Vector3(-0.7f, 0.27f, -0.35f), Iron));
        }

        private static void TappedMaple(Scene scene, SceneObject station)
        {
            // Only the trunk is solid. The crown starts at 2.8, overhead, and would block the
            // ground around the tree if it were part of the collider. Spout and bucket have a
            // negative Z, which is the side facing the survivor.
            Prop(scene, station, "Maple", new Vector3(0f, 0f, 1.4f), new Vector3(0.6f, 3f, 0.6f),
                Cylinder(new Vector3(0.5f, 3.2f, 0.5f), new Vector3(0f, 1.6f, 0f), MapleBark),
                Ball(new Vector3(3f, 2.4f, 3f), new Vector3(0f, 4f, 0f), MapleLeaves),
                Ball(new Vector3(2f, 1.6f, 2f), new Vector3(0.6f, 4.8f, 0.3f), MapleLeaves),
                Box(new Vector3(0.06f, 0.06f, 0.25f), new Vector3(0f, 1.05f, -0.3f), Iron),
                Cylinder(new Vector3(0.26f, 0.3f, 0.26f), new Vector3(0f, 0.85f, -0.42f), Iron),
                Cylinder(new Vector3(0.22f, 0.02f, 0.22f), new Vector3(0f, 0.98f, -0.42f), Syrup));
        }

        private static void FletchingBench(Scene scene, SceneObject station)
        {
            // The legs reach 0.72 and the top begins at 0.71, so the small overlap leaves no gap.
            // Things on the bench start at about 0.79, the height of its surface, and have to move
            // with it.
            Prop(scene, station, "FletchingBench", new Vector3(0f, 0f, 1.2f), new Vector3(1.6f, 0.8f, 0.7f),
                Box(new Vector3(1.6f, 0.08f, 0.7f), new Vector3(0f, 0.75f, 0f), Plank),
                Box(new Vector3(0.08f, 0.72f, 0.6f), new Vector3(-0.7f, 0.36f, 0f), DarkPlank),
                Box(new Vector3(0.08f, 0.72f, 0.6f), new Vector3(0.7f, 0.36f, 0f), DarkPlank),
                Box(new Vector3(0.9f, 0.03f, 0.03f), new Vector3(0.1f, 0.81f, 0.1f), CutWood),
                Box(new Vector3(0.9f, 0.03f, 0.03f), new Vector3(0.1f, 0.81f, -0.05f), CutWood),
                Box(new Vector3(0.12f, 0.06f, 0.02f), new Vector3(-0.4f, 0.83f, 0.1f), Feather),
                Cylinder(new Vector3(0.22f, 0.5f, 0.22f), new Vector3(-0.55f, 1.04f, -0.15f), LogBrown));
        }

        private static void CookingFire(Scene scene, SceneObject station)
        {
            // The heights stack up: the flame ends at 0.65, where the pot begins, and the cross
            // pole at 1.2 rests on two posts of that height.
            Prop(scene, station, "CookingFire", new Vector3(0f, 0f, 1.2f), new Vector3(1f, 1.2f, 1f),
                Cylinder(new Vector3(1f, 0.16f, 1f), new Vector3(0f, 0.08f, 0f), Stone),
                Cone(new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0f, 0.4f, 0f), Flame),
                Cylinder(new Vector3(0.55f, 0.4f, 0.55f), new Vector3(0f, 0.85f, 0f), new Colour(46, 46, 50)),
                Box(new Vector3(1.2f, 0.05f, 0.05f), new Vector3(0f, 1.2f, 0f), DarkPlank),
                Box(new Vector3(0.05f, 1.2f, 0.05f), new Vector3(-0.6f, 0.6f, 0f), DarkPlank),
                Box(new Vector3(0.05f, 1.2f, 0.05f), new Vector3(0.6f, 0.6f, 0f), DarkPlank));
        }

        private static void EatingTable(Scene scene, SceneObject station)
        {
            // The collider covers the table; the seat, at Z 0.75, lies past its half depth of 0.45
            // on the side away from the campfire and does not block.
            Prop(scene, station, "EatingTable", new Vector3(0f, 0f, 1.2f), new Vector3(1.9f, 0.8f, 0.9f),
                Box(new Vector3(1.9f, 0.08f, 0.9f), new Vector3(0f, 0.76f, 0f), Plank),
                Box(new Vector3(0.08f, 0.72f, 0.08f), new Vector3(-0.85f, 0.36f, -0.38f), DarkPlank),
                Box(new Vector3(0.08f, 0.72f, 0.08f), new Vector3(0.85f, 0.36f, -0.38f), DarkPlank),
                Box(new Vector3(0.08f, 0.72f, 0.08f), new Vector3(-0.85f, 0.36f, 0.38f), DarkPlank),
                Box(new Vector3(0.08f, 0.72f, 0.08f), new Vector3(0.85f, 0.36f, 0.38f), DarkPlank),
                Cylinder(new Vector3(0.3f, 0.06f, 0.3f), new Vector3(-0.4f, 0.83f, 0f), Feather),
                Cylinder(new Vector3(0.3f, 0.06f, 0.3f), new Vector3(0.4f, 0.83f, 0f), Feather),
                Box(new Vector3(1.9f, 0.06f, 0.3f), new Vector3(0f, 0.45f, 0.75f), DarkPlank));
        }

        private static void Woodpile(Scene scene, SceneObject camp, Vector3 at)
        {
            var pile = Prop(scene, camp, "Woodpile", at, new Vector3(1f, 0.7f, 0.8f),
                Box(new Vector3(1f, 0.05f, 0.8f), new Vector3(0f, 0.02f, 0f), DarkPlank));
            // Three, two and one pieces, six in all. Each layer is 0.2 higher and shifted by 0.12,
            // about half the spacing of 0.25, so it comes over the gaps below: X is -0.25, 0,
            // 0.25, then -0.13, 0.12, then -0.01.
            for (var layer = 0; layer < 3; layer++)
                for (var i = 0; i < 3 - layer; i++)
                    pile.Add(new Shape { Kind = ShapeKind.Cylinder, Size = new Vector3(0.22f, 0.8f, 0.22f), Offset = new Vector3(-0.25f + i * 0.25f + layer * 0.12f, 0.16f + layer * 0.2f, 0f), Colour = layer == 1 ? CutWood : LogBrown, IsStatic = true });
        }

        private static void ProduceCrates(Scene scene, SceneObject camp, Vector3 at)
        {
            // The box is about 0.45 high and the balls are centred just above that, so they sink
            // partly into it and look like a filled crate.
            Prop(scene, camp, "ProduceCrates", at, new Vector3(0.8f, 0.7f, 0.8f),
                Box(new Vector3(0.8f, 0.45f, 0.8f), new Vector3(0f, 0.22f, 0f), Plank),
                Ball(new Vector3(0.25f), new Vector3(-0.15f, 0.5f, 0.1f), Carrot),
                Ball(new Vector3(0.3f), new Vector3(0.15f, 0.52f, -0.1f), Cabbage),
                Ball(new Vector3(0.22f), new Vector3(0.05f, 0.5f, 0.2f), LeafGreen));
        }

        private static void ScrapBin(Scene scene, SceneObject camp, Vector3 at)
        {
            Prop(scene, camp, "ScrapBin", at, new Vector3(0.8f, 0.7f, 0.8f),
                Box(new Vector3(0.8f, 0.5f, 0.8f), new Vector3(0f, 0.25f, 0f), DarkPlank),
                Box(new Vector3(0.35f, 0.2f, 0.25f), new Vector3(-0.1f, 0.58f, 0f), Iron),
                Box(new Vector3(0.25f, 0.15f, 0.3f), new Vector3(0.15f, 0.55f, 0.1f), Rust));
        }

        private static void SyrupBarrel(Scene scene, SceneObject camp, Vector3 at)
        {
            // The hoops are 0.68 wide against the barrel's 0.65, so they show as thin bands; at
            // equal width they would merge with its side.
            Prop(scene, camp, "SyrupBarrel", at, new Vector3(0.7f, 0.9f, 0.7f),
                Cylinder(new Vector3(0.65f, 0.85f, 0.65f), new Vector3(0f, 0.42f, 0f), Plank),
                Cylinder(new Vector3(0.68f, 0.06f, 0.68f), new Vector3(0f, 0.2f, 0f), Iron),
                Cylinder(new Vector3(0.68f, 0.06f, 0.68f), new Vector3(0f, 0.65f, 0f), Iron),
                Cylinder(new Vector3(0.55f, 0.02f, 0.55f), new Vector3(0f, 0.86f, 0f), Syrup));
        }

        private static void Tent(Scene scene, SceneObject station, Colour colour)
        {
            // The pole is 1.7 high and the cone 1.5, so 0.2 shows at the tip. The collider starts
            // 0.7 beyond the spot, which leaves the spot itself reachable. The bedroll is laid
            // over that spot and so must not be solid.
            Prop(scene, station, "Tent", new Vector3(0f, 0f, 1.5f), new Vector3(1.6f, 1.2f, 1.6f),
                Cone(new Vector3(1.8f, 1.5f, 1.8f), new Vector3(0f, 0.75f, 0f), colour),
                Box(new Vector3(0.05f, 1.7f, 0.05f), new Vector3(0f, 0.85f, 0f), DarkPlank));
            // The bedroll lies in front of the tent, where the survivor stretches out.
            Prop(scene, station, "Bedroll", new Vector3(0f, 0f, 0.2f), null,
                Box(new Vector3(0.7f, 0.08f, 1.6f), new Vector3(0f, 0.04f, 0f), Canvas),
                Cylinder(new Vector3(0.7f, 0.2f, 0.2f), new Vector3(0f, 0.1f, -0.7f), colour));
        }

        private static void HidingSpot(Scene scene, SceneObject station)
        {
            // The crates stand on the outer side, between the survivor and the fence. The sack's
            // base, at about 0.6, rests on top of the larger crate.
            Prop(scene, station, "HidingCrates", new Vector3(0f, 0f, 1.2f), new Vector3(1f, 1f, 0.5f),
                Box(new Vector3(0.6f, 0.6f, 0.6f), new Vector3(-0.2f, 0.3f, 0f), Plank),
                Box(new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0.3f, 0.25f, 0.05f), DarkPlank),
                Cylinder(new Vector3(0.4f, 0.35f, 0.4f), new Vector3(-0.15f, 0.78f, 0f), Burlap));
        }
    }
}
