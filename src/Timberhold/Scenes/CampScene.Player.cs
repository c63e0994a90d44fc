/*
 * Builds the player at the campfire: a body with a camera at eye height, the on-screen controls,
 * the bow, and the behaviours that tie them together. BuildPlayer does the wiring by passing
 * references, so it creates each piece before whatever holds it: camera and widgets, then the bow,
 * then the player, then the cues that refer to them all. The canvas must already exist, because
 * the controls hang under it and several of its widgets are looked up by name. BuildBow assembles
 * the model from parts whose names the tracks in BowClips address.
 */
using System.Numerics;

namespace Timberhold.Scenes;

public static partial class CampScene
{
    /// <summary>
    /// Where the player stands at the start: by the campfire inside the ring of survivors, so that
    /// zombies from every side come for the camp's middle; facing out through a gap between two of them.
    /// </summary>
    private static readonly Vector3 PlayerStart = new(0f, 0f, -1.2f);

    /// <summary>
    /// Degrees of yaw, the second argument of Placement.Euler; pitch comes first and roll third.
    /// </summary>
    private const float PlayerStartHeading = 30f;

    /// <summary>
    /// Measured from the body's origin, which BuildPlayer puts at ground level, and used as the
    /// camera's local height.
    /// </summary>
    private const float EyeHeight = 1.6f;

    /// <summary>
    /// Shared by the character body and the navigation footprint, so the space the player fills and
    /// the space kept for them on the navigation side have the same size.
    /// </summary>
    private const float PlayerRadius = 0.4f;

    private static readonly SoundClip SurvivorAlarm = new("survivor-alarm", 0.72f);
    private static readonly SoundClip SyrupRevival = new("syrup-revival", 0.6f);
    public static readonly SoundClip BodyHitSound = new("hit-marker", 0.12f);
    public static readonly SoundClip KillSound = new("kill-marker", 0.22f);
    public static readonly SoundClip ZombieEmergesSound = new("zombie-emerges", 1.4f);
    private static readonly SoundClip BowShot = new("bow-shot", 0.4f);
    private static readonly SoundClip BowFill = new("bow-fill", 0.6f);
    private static readonly SoundClip PlayerDeath = new("player-death", 2.5f);

    private static readonly Colour BowWood = new(122, 74, 38);
    private static readonly Colour BowGripLeather = new(58, 36, 24);
    private static readonly Colour BowStringColour = new(226, 220, 200);
    private static readonly Colour ArrowShaftColour = new(196, 160, 104);
    private static readonly Colour ArrowTipColour = new(120, 124, 130);
    private static readonly Colour FletchingColour = new(186, 52, 44);

    static partial void BuildPlayer(Scene scene)
    {
        // The joysticks and buttons are created under this object, so a missing canvas stops the
        // build here with a clear message. The other canvas lookups in this method tolerate a
        // missing widget.
        var controls = scene.FindObject("Controls") ?? throw new InvalidOperationException("The canvas must be built before the player");

        var body = scene.CreateObject("Player");
        body.Placement.Position = PlayerStart;
        body.Placement.Rotation = Placement.Euler(0f, PlayerStartHeading);
        body.Add(new CharacterBody { Radius = PlayerRadius, Height = 1.8f });
        body.Add(new SoundSource());

        // As a child of the body the camera moves and turns with it, and the bow, a child of the
        // camera, follows the view in turn.
        var cameraObject = scene.CreateObject("PlayerCamera", body);
        cameraObject.Placement.LocalPosition = new Vector3(0f, EyeHeight, 0f);
        var camera = cameraObject.Add(new Camera { FieldOfView = 60f, Priority = 10 });
        // On the camera, so positional sounds are heard from the eye.
        cameraObject.Add(new SoundListener());
        var shake = cameraObject.Add(new UB_ShakeCamera());

        // Keys, mouse and pad reach the game through these same widgets.
        var moveJoystick = AddJoystick(controls, "MoveJoystick", Anchor.BottomLeft, new Vector2(60f, -50f), DeviceControl.Move);
        // Set 180 further from the right edge than the two buttons, which are 140 wide, so that
        // the stick and the buttons sit side by side.
        var lookJoystick = AddJoystick(controls, "LookJoystick", Anchor.BottomRight, new Vector2(-230f, -50f), DeviceControl.Look);
        var attackButton = AddControlButton(controls, "btnAttack", "Shoot", new Vector2(140f, 140f), new Vector2(-50f, -150f), DeviceControl.Attack);
        var runButton = AddControlButton(controls, "btnRun", "Run", new Vector2(140f, 70f), new Vector2(-50f, -50f), DeviceControl.Run);
        // Starts with the None picture. The weapon is given this object together with all five
        // picture names.
        var aimIcon = scene.CreateObject("jumpImageIcon", controls);
        aimIcon.Add(new Image { Anchor = Anchor.Centre, Size = new Vector2(48f, 48f), Picture = AimPictures.None });

        // Sits on the button's own object and hears both events: without Released it would not
        // learn that the button was let go.
        var run = runButton.Owner.Add(new UB_Run());
        runButton.Pressed += run.Pressed;
        runButton.Released += run.Released;
        attackButton.Owner.Add(new UB_ActionClick { yourButton = attackButton });

        // The first object carries the behaviour and its sound source; the model and the arrow are
        // only handed to the weapon as references.
        var (bow, bowModel, nockedArrow) = BuildBow(scene, cameraObject);
        bow.Add(new SoundSource());
        var weapon = bow.Add(new Weapon_Raycast
        {
            weapon = bowModel,
            arrow = nockedArrow,
            fireSound = BowShot,
            fillSound = BowFill,
            jumpImageIcon = aimIcon,
            btnAttack = attackButton.Owner,
            shake = shake,
            sprArrow = AimPictures.Arrow,
            sprHead = AimPictures.Head,
            sprLoad = AimPictures.Load,
            sprNone = AimPictures.None,
            sprEmpty = AimPictures.Empty,
        });

        // Either market button may be absent from the canvas; its field is then null and the build
        // goes on.
        var player = body.Add(new UB_Player
        {
            endSound = PlayerDeath,
            cam = camera,
            btnMarket = scene.FindObject("btnMarket")?.Find<Button>(),
            btnMarketX = scene.FindObject("btnMarketX")?.Find<Button>(),
        });
        body.Add(new UB_PlayerMotor { playerJoystick = moveJoystick });
        body.Add(new UB_PlayerLook { cam = camera, playerJoystick = lookJoystick });
        body.Add(new UB_InputManager());
        // Created without a parent, so it doesn't follow the player through the object tree;
        // PlayerObstacle holds the body instead. It begins at the same spot as the player.
        var footprint = scene.CreateObject("PlayerObstacle");
        footprint.Placement.Position = PlayerStart;
        footprint.Add(new NavigationAgent { Radius = PlayerRadius });
        footprint.Add(new PlayerObstacle { player = body });

        // The alarm, the chime and the hit sound each have their own source, so each keeps its own
        // clip and volume. All three hang under the body and so stay with the player.
        var alarm = scene.CreateObject("SurvivorAlarm", body).Add(new SoundSource { Clip = SurvivorAlarm, Volume = 0.8f });
        var chime = scene.CreateObject("RevivalChime", body).Add(new SoundSource { Clip = SyrupRevival, Volume = 0.7f });
        // Has no clip of its own, because two sounds go with it: the cues receive BodyHitSound and
        // KillSound beside this source.
        var hit = scene.CreateObject("HitSound", body).Add(new SoundSource { Volume = 0.8f });
        // Comes after the camera, shake, player, weapon and sound sources because it takes a
        // reference to each of them.
        var cues = body.Add(new PlayerCues
        {
            cam = camera,
            shake = shake,
            player = player,
            bow = weapon,
            alarm = alarm,
            revivalChime = chime,
            hitSound = hit,
            bodyHitSound = BodyHitSound,
            killSound = KillSound,
            emergeCall = ZombieEmergesSound,
            syrupCounter = scene.FindObject("txtSyrup")?.Find<Text>(),
        });
        body.Add(new SoundCaptions());
        // A survivor without a button on the canvas is left out of the entries. The key is the
        // bare name: the button "btn" + name is stored under name.
        foreach (var name in UB_Object_Manager.SurvivorNames)
            if (scene.FindObject("btn" + name)?.Find<Button>() is { } entry) cues.survivorEntries[name] = entry;
        // The hints live on the canvas, which is built before the cues exist, so the link can only
        // be made from here. Without hints nothing happens.
        if (scene.FindObject("Canvas")?.Find<FirstPlayHints>() is { } hints) hints.cues = cues;
    }

    /// <summary>
    /// The bow behaviour sits at the eye, looking where the camera looks, so its probe meets what
    /// the aim icon at the centre of the screen covers; the model hangs at the lower right of the view.
    /// </summary>
    private static (SceneObject Bow, SceneObject Model, SceneObject Arrow) BuildBow(Scene scene, SceneObject cameraObject)
    {
        var bow = scene.CreateObject("Bow", cameraObject);

        var model = scene.CreateObject("BowModel", bow);
        // Right is -X: a little right of and below the eye, canted as a bow is held.
        model.Placement.LocalPosition = new Vector3(-0.38f, -0.26f, 0.62f);
        model.Placement.LocalRotation = Placement.Euler(0f, -6f, -14f);
        // On the model, above the rig, string and arrow that the clips move.
        model.Add(new Animator { Clips = BowClips });

        // An extra joint between the model and its parts, so the clips can kick and sway the whole
        // bow while the model keeps its place in the view.
        var rig = scene.CreateObject("BowRig", model);
        rig.Add(new Shape { Kind = ShapeKind.Box, Size = new Vector3(0.04f, 0.1f, 0.04f), Colour = BowGripLeather });

        AddLimb(scene, rig, "BowUpperLimb", 1f);
        AddLimb(scene, rig, "BowLowerLimb", -1f);

        var bowString = scene.CreateObject("BowString", rig);
        // LimbReach.Z is a distance back towards the archer, hence the minus. The string is twice
        // LimbReach.Y long, 0.52, and so spans from one limb's tip to the other's.
        bowString.Placement.LocalPosition = new Vector3(0f, 0f, -LimbReach.Z);
        bowString.Add(new Shape { Kind = ShapeKind.Box, Size = new Vector3(0.004f, 2f * LimbReach.Y, 0.004f), Colour = BowStringColour });

        // An object of its own, so that "Fill" can slide it and the weapon can be given it apart
        // from the bow. Its origin is the tail, placed on the string.
        var arrow = scene.CreateObject("BowArrow", rig);
        arrow.Placement.LocalPosition = new Vector3(0f, 0f, -LimbReach.Z);
        // Shapes stand along their own up axis; a pitch of 90 lays them along the bow's forward.
        arrow.Placement.LocalRotation = Placement.Euler(90f, 0f);
        // Half the length as offset makes the shaft start at the origin and end at 0.56. The tip,
        // centred at 0.59 and 0.06 long, begins exactly there and ends at 0.62, which is 0.55 in
        // front of the grip once the string's 0.07 is taken off.
        arrow.Add(new Shape { Kind = ShapeKind.Cylinder, Size = new Vector3(0.012f, 0.56f, 0.012f), Offset = new Vector3(0f, 0.28f, 0f), Colour = ArrowShaftColour });
        arrow.Add(new Shape { Kind = ShapeKind.Cone, Size = new Vector3(0.028f, 0.06f, 0.028f), Offset = new Vector3(0f, 0.59f, 0f), Colour = ArrowTipColour });
        arrow.Add(new Shape { Kind = ShapeKind.Box, Size = new Vector3(0.036f, 0.08f, 0.003f), Offset = new Vector3(0f, 0.05f, 0f), Colour = FletchingColour });

        return (bow, model, arrow);
    }

    /// <summary>From the grip to a limb's tip: up and back towards the archer, where the string is tied.</summary>
    private static readonly Vector3 LimbReach = new(0f, 0.26f, 0.07f);

    /// <summary>
    /// Builds either limb from one recipe: upwards is 1 for the upper limb and -1 for the lower,
    /// and flips the position, the tilt and the offset. Other values would distort the limb.
    /// </summary>
    private static void AddLimb(Scene scene, SceneObject rig, string name, float upwards)
    {
        var limb = scene.CreateObject(name, rig);
        // Half the grip's height of 0.1, so the limb grows from the grip's end.
        limb.Placement.LocalPosition = new Vector3(0f, upwards * 0.05f, 0f);
        // Tips curve back towards the archer: the upper limb pitches back (up), the lower one forward (down).
        limb.Placement.LocalRotation = Placement.Euler(-upwards * 20f, 0f);
        // The limb leans by 20 degrees, so it must be longer than the height it covers: (0.26 -
        // 0.05) / cos 20° is about 0.223. Its tip then lies about 0.076 back, close to the string
        // at 0.07. The angle must match the tilt set above, and is turned into radians for
        // MathF.Cos.
        var length = (LimbReach.Y - 0.05f) / MathF.Cos(20f * MathF.PI / 180f);
        limb.Add(new Shape { Kind = ShapeKind.Cylinder, Size = new Vector3(0.024f, length, 0.03f), Offset = new Vector3(0f, upwards * length / 2f, 0f), Colour = BowWood });
    }

    /// <summary>The bow at rest breathes a little; a shot kicks it; loading slides a new arrow onto the string.</summary>
    private static readonly AnimationClipSet BowClips = new AnimationClipSet()
        .Loop("Hold", 3f, Motion.Swing("BowRig", Pose.Move(y: 0.004f)))
        .Once("Shoot", 0.35f,
            Motion.Keys("BowRig", (0f, Pose.Rest), (0.2f, Pose.Turn(pitch: -8f).Moved(z: 0.04f)), (1f, Pose.Rest)),
            Motion.Keys("BowString", (0f, Pose.Move(z: -0.06f)), (0.15f, Pose.Move(z: 0.01f)), (0.4f, Pose.Rest)))
        .Once("Fill", 0.6f,
            Motion.Keys("BowArrow", (0f, Pose.Move(y: -0.12f, z: 0.1f)), (0.7f, Pose.Rest)),
            Motion.Keys("BowRig", (0f, Pose.Move(y: -0.03f)), (1f, Pose.Rest)));

    /// <summary>
    /// Puts the device binding on the same object as the stick, and returns the stick so that the
    /// caller can hand it to the behaviour that reads it.
    /// </summary>
    private static Joystick AddJoystick(SceneObject controls, string name, Anchor anchor, Vector2 offset, DeviceControl control)
    {
        var stick = controls.Scene.CreateObject(name, controls);
        stick.Add(new ControlBinding { Control = control });
        return stick.Add(new Joystick { Anchor = anchor, Offset = offset, Size = new Vector2(200f, 200f) });
    }

    /// <summary>
    /// Anchored at the bottom right, so negative offsets move the button inwards, left and up. It
    /// returns the Button component; callers reach the object through Owner.
    /// </summary>
    private static Button AddControlButton(SceneObject controls, string name, string label, Vector2 size, Vector2 offset, DeviceControl control)
    {
        var buttonObject = controls.Scene.CreateObject(name, controls);
        buttonObject.Add(new ControlBinding { Control = control });
        return buttonObject.Add(new Button { Anchor = Anchor.BottomRight, Offset = offset, Size = size, Label = label });
    }

    /// <summary>The aim icon's pictures, by the names the host draws.</summary>
    public static class AimPictures
    {
        /// <summary>
        /// BuildPlayer passes these constants to the weapon, so a changed value reaches the weapon
        /// without a second edit but must still be a name the host can draw.
        /// </summary>
        public const string Arrow = "aim-arrow";
        public const string Head = "aim-head";
        public const string Load = "aim-load";
        public const string None = "aim-none";
        public const string Empty = "aim-empty";
    }
}
