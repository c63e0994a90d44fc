/*
 * Sets up the camp's zombies: their palette, sounds, glow and motion, and the template that an
 * EnemyGenerator receives in BuildHordes. BuildZombie assembles one zombie as a tree of joints,
 * Body above Hips, Hips above the legs and Torso, Torso above Head and the arms, with each joint's
 * boxes offset from its pivot. The names given to those joints are the ones the tracks in
 * ZombieClips address, so a joint and its tracks must be renamed together. Hit zones hang under
 * the joints they cover, and LightInTheDark runs last because it sets the glow by walking the
 * finished tree.
 */
using System.Numerics;

namespace Timberhold.Scenes;

public static partial class CampScene
{
    /// <summary>Where the pool's zombies wait, inactive, out of everyone's reach, until they are released.</summary>
    public static readonly Vector3 ZombieHoldingPosition = new(0f, -60f, 0f);

    public static readonly SoundClip ZombieHurtSound = new("zombie_hurt", 1.2f);
    public static readonly SoundClip ZombieDieSound = new("zombie_die", 1.8f);
    public static readonly SoundClip ZombieAttackSound = new("zombie_attack", 1.0f);

    /// <summary>
    /// These colours are also keys: LightInTheDark picks a shape's glow by comparing its colour
    /// with ZombieEyes, ZombieSkin and ZombieSkinShade. A garment given one of those three values
    /// would glow as eyes or skin do.
    /// </summary>
    private static readonly Colour ZombieSkin = new(122, 140, 106);
    private static readonly Colour ZombieSkinShade = new(100, 118, 88);
    private static readonly Colour ZombieShirt = new(58, 54, 50);
    private static readonly Colour ZombieRags = new(76, 66, 56);
    private static readonly Colour ZombieTrousers = new(44, 46, 56);
    private static readonly Colour ZombieShoes = new(34, 30, 28);
    private static readonly Colour ZombieEyes = new(236, 52, 36);

    /// <summary>
    /// The eyes burn, the skin and the rags hold a little light of their own: at night, 20 to 30 units
    /// out among the trunks and the fence, a zombie still stands out; the host shows that light only as
    /// the day goes, so by day a zombie looks as it always did.
    /// </summary>
    public const float EyeGlow = 1f;
    /// <summary>
    /// Applies to ZombieSkin and ZombieSkinShade alike, so the shin, hands and jaw shine as
    /// strongly as the face.
    /// </summary>
    public const float SkinGlow = 1f;
    /// <summary>
    /// The fallback for each shape whose colour is neither eyes nor skin, which takes in the mouth
    /// and the blood as well as the clothes.
    /// </summary>
    public const float ClothesGlow = 0.7f;
    private static readonly Colour ZombieMouth = new(44, 22, 22);
    private static readonly Colour ZombieBlood = new(98, 32, 28);

    /// <summary>
    /// The zombie's motion, shared by every copy. Arms rest raised forward; "Attack" lifts them and
    /// brings them down just before the blow lands, two seconds in.
    /// </summary>
    public static readonly AnimationClipSet ZombieClips = new AnimationClipSet()
        .Loop("Walk", 1.4f,
            Motion.Swing("LeftHip", Pose.Turn(pitch: 24f)),
            Motion.Swing("RightHip", Pose.Turn(pitch: 24f), phase: 0.5f),
            Motion.Swing("LeftShoulder", Pose.Turn(pitch: 8f), phase: 0.5f),
            Motion.Swing("RightShoulder", Pose.Turn(pitch: 8f)),
            Motion.Swing("Body", Pose.Move(y: 0.035f), phase: 0.25f, cycles: 2),
            Motion.Swing("Head", Pose.Turn(yaw: 10f, roll: 6f)))
        .Loop("Walk2", 1.9f,
            Motion.Swing("LeftHip", Pose.Turn(pitch: 18f)),
            Motion.Swing("RightHip", Pose.Turn(pitch: 18f), phase: 0.5f),
            Motion.Swing("Torso", Pose.Turn(pitch: 8f, roll: 12f)),
            Motion.Swing("Body", Pose.Move(x: 0.06f)),
            Motion.Swing("LeftShoulder", Pose.Turn(pitch: 20f, roll: 10f)),
            Motion.Swing("RightShoulder", Pose.Turn(pitch: 20f, roll: -10f), phase: 0.5f),
            Motion.Swing("Head", Pose.Turn(roll: 16f), phase: 0.25f))
        .Loop("Injured", 2.2f,
            Motion.Keys("LeftHip", (0f, Pose.Turn(pitch: -26f)), (0.5f, Pose.Turn(pitch: 22f)), (1f, Pose.Turn(pitch: -26f))),
            Motion.Keys("RightHip", (0f, Pose.Turn(pitch: 10f)), (0.5f, Pose.Turn(pitch: -6f)), (1f, Pose.Turn(pitch: 10f))),
            Motion.Keys("Body", (0f, Pose.Move(y: -0.04f)), (0.25f, Pose.Move(y: -0.12f).Turned(roll: -8f)), (0.5f, Pose.Move(y: -0.04f)), (1f, Pose.Move(y: -0.04f))),
            Motion.Keys("Torso", (0f, Pose.Turn(pitch: 18f, roll: 6f)), (0.25f, Pose.Turn(pitch: 22f, roll: -6f)), (1f, Pose.Turn(pitch: 18f, roll: 6f))),
            Motion.Keys("RightShoulder", (0f, Pose.Turn(pitch: 60f)), (1f, Pose.Turn(pitch: 60f))))
        .Once("Attack", 2.2f,
            Motion.Keys("LeftShoulder", (0f, Pose.Rest), (0.5f, Pose.Turn(pitch: -75f)), (0.75f, Pose.Turn(pitch: -75f)), (0.9f, Pose.Turn(pitch: 40f)), (1f, Pose.Turn(pitch: 30f))),
            Motion.Keys("RightShoulder", (0f, Pose.Rest), (0.5f, Pose.Turn(pitch: -80f)), (0.78f, Pose.Turn(pitch: -80f)), (0.92f, Pose.Turn(pitch: 40f)), (1f, Pose.Turn(pitch: 30f))),
            Motion.Keys("Torso", (0f, Pose.Rest), (0.6f, Pose.Turn(pitch: -14f)), (0.9f, Pose.Turn(pitch: 24f)), (1f, Pose.Turn(pitch: 18f))),
            Motion.Keys("Head", (0f, Pose.Rest), (0.6f, Pose.Turn(pitch: -20f)), (0.9f, Pose.Turn(pitch: 10f))))
        .Once("Scream", 1.6f,
            Motion.Keys("Head", (0f, Pose.Rest), (0.2f, Pose.Turn(pitch: -38f)), (0.8f, Pose.Turn(pitch: -34f, roll: 8f)), (1f, Pose.Rest)),
            Motion.Keys("Jaw", (0f, Pose.Rest), (0.2f, Pose.Turn(pitch: 35f)), (0.8f, Pose.Turn(pitch: 35f)), (1f, Pose.Rest)),
            Motion.Keys("Torso", (0f, Pose.Rest), (0.15f, Pose.Turn(pitch: -16f)), (0.8f, Pose.Turn(pitch: -12f)), (1f, Pose.Rest)),
            Motion.Keys("LeftShoulder", (0f, Pose.Rest), (0.2f, Pose.Turn(pitch: 40f, roll: -35f)), (0.8f, Pose.Turn(pitch: 40f, roll: -35f)), (1f, Pose.Rest)),
            Motion.Keys("RightShoulder", (0f, Pose.Rest), (0.2f, Pose.Turn(pitch: 40f, roll: 35f)), (0.8f, Pose.Turn(pitch: 40f, roll: 35f)), (1f, Pose.Rest)),
            Motion.Keys("Body", (0f, Pose.Rest), (0.1f, Pose.Move(z: -0.12f)), (1f, Pose.Rest)))
        .Once("Dying", 1.6f,
            Motion.Keys("Body", (0f, Pose.Rest), (0.2f, Pose.Turn(pitch: 10f)), (0.85f, Pose.Turn(pitch: -90f).Moved(y: 0.14f)), (1f, Pose.Turn(pitch: -88f).Moved(y: 0.14f))),
            Motion.Keys("LeftShoulder", (0f, Pose.Rest), (1f, Pose.Turn(pitch: 70f, roll: -30f))),
            Motion.Keys("RightShoulder", (0f, Pose.Rest), (1f, Pose.Turn(pitch: 60f, roll: 40f))),
            Motion.Keys("LeftHip", (0f, Pose.Rest), (1f, Pose.Turn(pitch: -12f, roll: 8f))),
            Motion.Keys("Head", (0f, Pose.Rest), (1f, Pose.Turn(yaw: 35f, roll: 20f))));

    static partial void BuildHordes(Scene scene)
    {
        // The generator is handed the template and not a zombie, so this step itself adds no
        // zombie to the scene.
        var generator = scene.CreateObject("EnemyGenerator");
        generator.Add(new EnemyGenerator { myTemplate = ZombieTemplate });
    }

    /// <summary>
    /// Passes BuildZombie as a method, not its result, so the template holds the recipe for a
    /// zombie and not one shared object.
    /// </summary>
    public static readonly Template ZombieTemplate = new("Zombie", BuildZombie);

    /// <summary>
    /// A released zombie: the root walks and voices it and plays its motion; the controller sits on
    /// a child, and the hit zones (collider-only objects) hang under the moving parts.
    /// </summary>
    private static SceneObject BuildZombie(Scene scene)
    {
        var root = scene.CreateObject("Zombie");
        root.Placement.Position = ZombieHoldingPosition;
        root.Add(new NavigationAgent { Speed = 1.3f, Radius = 0.35f });
        root.Add(new SoundSource { Volume = 0.9f, IsPositional = true });
        // Key times in the clips are fractions of the clip's length: in "Attack" the left arm
        // comes down by 0.9 of 2.2 seconds, which is 1.98. Changing the length therefore shifts
        // the moment of the blow.
        root.Add(new Animator { Clips = ZombieClips });
        // Hung on the root and not on Body, so the bobbing and the fall that the clips give Body
        // leave the shadow where it is.
        root.Add(GroundShadow(0.95f));

        var controller = scene.CreateObject("ZombieController", root);
        controller.Add(new EnemyBehaviourScript { hurtSound = ZombieHurtSound, dieSound = ZombieDieSound, attackSound = ZombieAttackSound });

        // A joint of its own between the root, which the agent walks, and the figure, which the
        // clips move. It stays at the root's origin, level with the feet, so "Dying" tips the
        // whole zombie over backwards about its feet. The clip's lift of 0.14 then just clears
        // half the shirt's depth, 0.13, and keeps the back above the ground.
        var body = scene.CreateObject("Body", root);
        // The height follows from the legs: the soles lie 0.04 + 0.84 + 0.045 = 0.925 below this
        // joint, so 0.92 puts them at ground level to within 0.005. Longer or shorter legs need a
        // new height here.
        var hips = Part(scene, body, "Hips", new Vector3(0f, 0.92f, 0f));
        hips.Add(Box(new Vector3(0.4f, 0.18f, 0.24f), Vector3.Zero, ZombieTrousers));

        // Left is +X, because the figure faces +Z, so a side of 1 is the left leg. Each leg has
        // two names: the hip's is for the clips, the zone's is for telling hits apart.
        foreach (var (hipName, zoneName, side) in new[] { ("LeftHip", "LeftLeg", 1f), ("RightHip", "RightLeg", -1f) })
        {
            // The pivot is the top of the leg and the boxes hang below it, so a clip's pitch
            // swings the leg from the hip. There is no knee: thigh, shin and shoe turn as one
            // piece, the first two overlapping by 0.03 to hide the seam.
            var hip = Part(scene, hips, hipName, new Vector3(0.11f * side, -0.04f, 0f));
            hip.Add(Box(new Vector3(0.16f, 0.46f, 0.18f), new Vector3(0f, -0.23f, 0f), ZombieTrousers));
            hip.Add(Box(new Vector3(0.14f, 0.42f, 0.15f), new Vector3(0f, -0.64f, 0f), ZombieTrousers));
            // A torn trouser leg shows the shin on one side.
            if (side < 0f) hip.Add(Box(new Vector3(0.1f, 0.16f, 0.11f), new Vector3(0f, -0.78f, 0.01f), ZombieSkinShade));
            hip.Add(Box(new Vector3(0.15f, 0.09f, 0.28f), new Vector3(0f, -0.84f, 0.05f), ZombieShoes));
            // Centred about halfway down the leg, which reaches 0.885 from the hip to the sole.
            HitZone(scene, hip, zoneName, new CapsuleCollider { Radius = 0.11f, Height = 0.9f, Centre = new Vector3(0f, -0.44f, 0f) });
        }

        // Parented to the hips, with the head and shoulders parented to it in turn, so a lean of
        // the torso carries the head and arms along and leaves the legs alone.
        var torso = Part(scene, hips, "Torso", new Vector3(0f, 0.06f, 0f));
        torso.Add(Box(new Vector3(0.44f, 0.58f, 0.26f), new Vector3(0f, 0.3f, 0f), ZombieShirt));
        // Slightly deeper than the shirt, 0.27 against 0.26, so the patch stands 0.005 proud at
        // front and back instead of sharing the shirt's surfaces, which would flicker.
        torso.Add(Box(new Vector3(0.12f, 0.14f, 0.27f), new Vector3(-0.12f, 0.06f, 0f), ZombieRags));
        torso.Add(Box(new Vector3(0.1f, 0.2f, 0.05f), new Vector3(0.14f, -0.06f, 0.1f), ZombieRags));
        torso.Add(Box(new Vector3(0.16f, 0.12f, 0.02f), new Vector3(-0.06f, 0.36f, 0.13f), ZombieBlood));
        torso.Add(Box(new Vector3(0.18f, 0.1f, 0.02f), new Vector3(0.08f, 0.18f, 0.131f), ZombieSkinShade));
        // Reaches from -0.05 to 0.61 in the torso's space, a little beyond the shirt's 0.01 to
        // 0.59, and ends just under the head's pivot at 0.62.
        HitZone(scene, torso, "SpineAdjust", new BoxCollider { Size = new Vector3(0.46f, 0.66f, 0.3f), Centre = new Vector3(0f, 0.28f, 0f) });

        var head = Part(scene, torso, "Head", new Vector3(0f, 0.62f, 0.02f));
        head.Add(Box(new Vector3(0.1f, 0.1f, 0.1f), new Vector3(0f, 0.03f, 0f), ZombieSkinShade));
        head.Add(Box(new Vector3(0.24f, 0.26f, 0.25f), new Vector3(0f, 0.2f, 0.01f), ZombieSkin));
        // Centred on the front of the face, 0.01 + 0.125 = 0.135, so half of the eye's depth
        // shows. Its colour is what earns it EyeGlow.
        head.Add(Box(new Vector3(0.05f, 0.04f, 0.02f), new Vector3(0.06f, 0.23f, 0.135f), ZombieEyes));
        head.Add(Box(new Vector3(0.05f, 0.04f, 0.02f), new Vector3(-0.06f, 0.23f, 0.135f), ZombieEyes));
        head.Add(Box(new Vector3(0.25f, 0.06f, 0.26f), new Vector3(0f, 0.34f, 0f), ZombieSkinShade));
        // A separate joint so that "Scream" can open the mouth: a positive pitch swings the front
        // of the jaw down.
        var jaw = Part(scene, head, "Jaw", new Vector3(0f, 0.1f, 0.06f));
        jaw.Add(Box(new Vector3(0.2f, 0.06f, 0.16f), new Vector3(0f, -0.02f, 0.03f), ZombieSkinShade));
        jaw.Add(Box(new Vector3(0.12f, 0.03f, 0.02f), new Vector3(0f, 0.02f, 0.1f), ZombieMouth));
        HitZone(scene, head, "HeadAdjust", new SphereCollider { Radius = 0.17f, Centre = new Vector3(0f, 0.2f, 0f) });

        // The side also makes the arms uneven: their resting pitch is -74 on the left and -86 on
        // the right. They get no hit zone, so only the legs, torso and head carry one.
        foreach (var (shoulderName, side) in new[] { ("LeftShoulder", 1f), ("RightShoulder", -1f) })
        {
            var shoulder = Part(scene, torso, shoulderName, new Vector3(0.28f * side, 0.54f, 0f));
            // Raised towards whoever it is after; clips move the arm relative to this.
            shoulder.Placement.LocalRotation = Placement.Euler(-80f + 6f * side, 0f, 0f);
            shoulder.Add(Box(new Vector3(0.14f, 0.24f, 0.15f), new Vector3(0f, -0.1f, 0f), ZombieShirt));
            shoulder.Add(Box(new Vector3(0.11f, 0.38f, 0.11f), new Vector3(0f, -0.38f, 0f), ZombieSkin));
            shoulder.Add(Box(new Vector3(0.12f, 0.12f, 0.07f), new Vector3(0f, -0.62f, 0f), ZombieSkinShade));
            shoulder.Add(Box(new Vector3(0.15f, 0.06f, 0.16f), new Vector3(0f, -0.24f, 0f), ZombieRags));
        }
        // Must follow the last part added, since a shape attached afterwards would keep its
        // default glow.
        LightInTheDark(root);
        return root;
    }

    /// <summary>
    /// Sets the glow on this object's shapes, then calls itself for each child. Objects without
    /// shapes, such as the hit zones, are passed through unchanged.
    /// </summary>
    private static void LightInTheDark(SceneObject part)
    {
        foreach (var component in part.Components)
            if (component is Shape shape)
                shape.Glow = shape.Colour == ZombieEyes ? EyeGlow : shape.Colour == ZombieSkin || shape.Colour == ZombieSkinShade ? SkinGlow : ClothesGlow;
        foreach (var child in part.Children) LightInTheDark(child);
    }

    /// <summary>
    /// The position is relative to the parent and becomes the joint that clips turn the part about,
    /// so it belongs where the limb meets the body and not at the limb's middle.
    /// </summary>
    private static SceneObject Part(Scene scene, SceneObject parent, string name, Vector3 localPosition)
    {
        var part = scene.CreateObject(name, parent);
        part.Placement.LocalPosition = localPosition;
        return part;
    }

    /// <summary>An object with only a collider and the zombie tag, named as the bow tells hits apart.</summary>
    private static void HitZone(Scene scene, SceneObject part, string name, Collider collider)
    {
        var zone = scene.CreateObject(name, part);
        // Uses the constant that EnemyBehaviourScript owns, so the tag set here and the one the
        // script declares can't drift apart.
        zone.Tag = EnemyBehaviourScript.HitZoneTag;
        zone.Add(collider);
    }

    /// <summary>
    /// The offset shifts the box within its object and leaves the object's pivot alone, which lets
    /// several boxes share one joint.
    /// </summary>
    private static Shape Box(Vector3 size, Vector3 offset, Colour colour) =>
        new() { Kind = ShapeKind.Box, Size = size, Offset = offset, Colour = colour };
}
