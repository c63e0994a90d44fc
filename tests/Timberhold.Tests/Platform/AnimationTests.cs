/*
 * Checks how an Animator moves the parts of a small model and how its clips keep time. Build makes
 * a turned root with a Body on it and a LeftLeg on the Body, and the clips find these parts by
 * name. Play chooses the state and Tick moves its time on, but the placements change only when the
 * parts are posed, by PoseParts or by a ray cast. A test therefore poses the model before it reads
 * a placement. The last test needs no model and samples a key track directly.
 */
using System.Numerics;

namespace Timberhold.Tests.Platform;

public sealed class AnimationTests
{
    /// <summary>
    /// Shared by the tests, so a test that wants other clips gives its own animator a new set. Key
    /// times are fractions of the clip's length: the key at 1 in Dying is reached after 2 seconds.
    /// Lying holds the pose in which Dying ends.
    /// </summary>
    private static readonly AnimationClipSet Clips = new AnimationClipSet()
        .Loop("Walk", 1f,
            Motion.Swing("LeftLeg", Pose.Turn(pitch: 30f)),
            Motion.Swing("Body", Pose.Move(y: 0.1f), cycles: 2))
        .Once("Dying", 2f,
            Motion.Keys("Body", (0f, Pose.Rest), (1f, Pose.Turn(pitch: -90f).Moved(y: -0.5f))))
        .Once("Lying", 1f, Motion.Keys("Body", (0f, Pose.Turn(pitch: -90f).Moved(y: -0.5f))));

    private sealed class Model
    {
        public required Game Game;
        public required Animator Animator;
        public required SceneObject Leg;
        public required SceneObject Body;
        public required BoxCollider LegCollider;
    }

    private static Model Build()
    {
        // Filled in by the callback below, which has to run before Create returns.
        Animator? animator = null;
        SceneObject? leg = null, body = null;
        BoxCollider? collider = null;
        var game = TestGame.Create(scene =>
        {
            var root = scene.CreateObject("Zombie");
            // With the root moved and turned, local and world positions differ, so mixing up the
            // two would show.
            root.Placement.Position = new Vector3(5f, 0f, 0f);
            root.Placement.Rotation = Placement.Euler(0f, 90f);
            animator = root.Add<Animator>();
            animator.Clips = Clips;
            body = scene.CreateObject("Body", root);
            body.Placement.LocalPosition = new Vector3(0f, 1f, 0f);
            leg = scene.CreateObject("LeftLeg", body);
            leg.Placement.LocalPosition = new Vector3(0.2f, -0.5f, 0f);
            collider = leg.Add<BoxCollider>();
            // The centre lies below the leg's pivot, so turning the leg moves the collider as
            // well.
            collider.Centre = new Vector3(0f, -0.4f, 0f);
        });
        return new Model { Game = game, Animator = animator!, Leg = leg!, Body = body!, LegCollider = collider! };
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The limit
    /// allows about half a degree.
    /// </summary>
    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, $"expected {expected}, was {actual}");

    [Fact]
    public void A_looping_clip_moves_its_children_and_the_colliders_on_them()
    {
        var model = Build();
        var legRest = model.Leg.Placement.Position;
        var colliderRest = model.Leg.Placement.ToWorldPoint(model.LegCollider.Centre);

        model.Animator.Play("Walk");
        model.Game.Tick(0.25f);
        // Nothing draws or casts here: the parts wait for someone to ask for them.
        AssertNear(Quaternion.Identity, model.Leg.Placement.LocalRotation);
        model.Animator.PoseParts();

        // A quarter of the way round: the leg at its full swing, the body at the bottom of its second bob.
        Assert.Equal(0.25f, model.Animator.StateTime, 4);
        AssertNear(Placement.Euler(30f, 0f), model.Leg.Placement.LocalRotation);
        // The body bobs twice a second: after 0.25 s it is half a cycle in and back at its rest
        // height of 1, and after 0.375 s it is three quarters in, at 1 - 0.1 = 0.9.
        AssertNear(new Vector3(0f, 1f, 0f), model.Body.Placement.LocalPosition);
        model.Game.Tick(0.125f);
        model.Animator.PoseParts();
        AssertNear(new Vector3(0f, 0.9f, 0f), model.Body.Placement.LocalPosition);

        var colliderMoved = model.Leg.Placement.ToWorldPoint(model.LegCollider.Centre);
        // The leg's own track only turns it, so its pivot can have moved only with the body it
        // hangs on.
        Assert.NotEqual(legRest.Y, model.Leg.Placement.Position.Y, 3);
        Assert.True(Vector3.Distance(colliderRest, colliderMoved) > 0.1f);

        // Round the loop and back where it started.
        model.Game.Tick(0.25f);
        model.Game.Tick(0.125f);
        model.Game.Tick(0.25f);
        model.Animator.PoseParts();
        // 0.375 + 0.625 = 1: the state's time is not set back to 0 when the loop comes round,
        // though the pose is.
        Assert.Equal(1f, model.Animator.StateTime, 4);
        AssertNear(Quaternion.Identity, model.Leg.Placement.LocalRotation);
    }

    [Fact]
    public void A_ray_finds_an_animated_collider_where_its_pose_put_it_in_the_same_frame()
    {
        var model = Build();
        model.LegCollider.Size = new Vector3(0.2f, 0.8f, 0.2f);
        var standing = model.Leg.Placement.ToWorldPoint(model.LegCollider.Centre);
        // The ray starts 5 in front of the point and is 10 long, so it passes through the point
        // and ends 5 behind it.
        RayHit? Cast(Vector3 at) => Physics.CastRay(model.Game.Scene, at + new Vector3(0f, 0f, 5f), -Vector3.UnitZ, 10f);
        model.Game.Tick(TestGame.FrameTime);
        Assert.Equal("LeftLeg", Cast(standing)?.Name);

        // No tick and no PoseParts follow, so only the cast itself can bring the new pose about.
        model.Animator.Play("Lying");
        // The ray poses the model before it tests the leg: the leg is gone from where it stood.
        Assert.Null(Cast(standing));
        // Read after the cast, as the leg's placement would still be the standing one before it.
        var lying = model.Leg.Placement.ToWorldPoint(model.LegCollider.Centre);

        // The collider's centre goes from 0.9 below the body's pivot to 0.9 beside it, and from a
        // height of 0.1 to 0.5, which makes a distance of about 0.98.
        Assert.True(Vector3.Distance(standing, lying) > 0.9f);
        Assert.Equal("LeftLeg", Cast(lying)?.Name);
    }

    [Fact]
    public void Clips_stand_still_while_the_time_scale_is_0()
    {
        var model = Build();
        model.Animator.Play("Walk");
        model.Game.Tick(0.1f);
        model.Animator.PoseParts();
        var pose = model.Leg.Placement.LocalRotation;

        model.Game.Clock.TimeScale = 0f;
        // Frames still run here; only the scaled time stands still.
        model.Game.Run(1f);
        model.Animator.PoseParts();

        Assert.Equal(0.1f, model.Animator.StateTime, 4);
        Assert.Equal(pose, model.Leg.Placement.LocalRotation);
    }

    [Fact]
    public void A_one_shot_holds_its_last_pose_and_starts_again_only_once_finished()
    {
        var model = Build();
        model.Animator.Play("Dying");
        model.Game.Tick(0.25f);
        model.Game.Tick(0.25f);
        model.Animator.Play("Dying");
        // Playing a one-shot that is still running changes nothing: the time stays at 0.5 and does
        // not return to 0.
        Assert.Equal(0.5f, model.Animator.StateTime, 4);

        model.Game.Run(2f);
        model.Animator.PoseParts();
        Assert.True(model.Animator.IsFinished);
        // 2.5 seconds have passed by now, but the time stops at the clip's length.
        Assert.Equal(2f, model.Animator.StateTime, 4);
        AssertNear(Placement.Euler(-90f, 0f), model.Body.Placement.LocalRotation);
        // The clip's offset adds to the rest position: 1 - 0.5 = 0.5.
        AssertNear(new Vector3(0f, 0.5f, 0f), model.Body.Placement.LocalPosition);

        model.Animator.Play("Dying");
        model.Animator.PoseParts();
        Assert.False(model.Animator.IsFinished);
        Assert.Equal(0f, model.Animator.StateTime);
        AssertNear(Quaternion.Identity, model.Body.Placement.LocalRotation);
    }

    [Fact]
    public void A_state_without_a_clip_is_recorded_and_returns_the_children_to_rest()
    {
        var model = Build();
        model.Animator.Play("Walk");
        model.Game.Tick(0.25f);

        // Puts the leg at its full swing, so that the return to rest has something to undo.
        model.Animator.PoseParts();
        model.Animator.Play("Idle");
        model.Game.Tick(0.25f);
        model.Animator.PoseParts();

        Assert.Equal("Idle", model.Animator.CurrentState);
        Assert.False(model.Animator.IsFinished);
        AssertNear(Quaternion.Identity, model.Leg.Placement.LocalRotation);
        AssertNear(new Vector3(0f, 1f, 0f), model.Body.Placement.LocalPosition);
    }

    [Fact]
    public void A_child_made_after_a_state_was_first_played_is_moved_from_the_next_switch_on()
    {
        var model = Build();
        model.Animator.Clips = new AnimationClipSet().Loop("Wave", 1f, Motion.Swing("RightArm", Pose.Turn(roll: 40f)));
        model.Animator.Play("Wave");
        // Leaves Wave, so that playing it below is a switch of state, which is when the new arm is
        // picked up.
        model.Animator.Play("Idle");

        var arm = model.Game.Scene.CreateObject("RightArm", model.Body);
        model.Animator.Play("Wave");
        model.Game.Tick(0.25f);
        model.Animator.PoseParts();

        AssertNear(Placement.Euler(0f, 0f, 40f), arm.Placement.LocalRotation);
    }

    [Theory]
    [InlineData(-0.5f, 10f)]
    [InlineData(0.2f, 10f)]
    [InlineData(0.35f, 15f)]
    [InlineData(0.5f, 20f)]
    [InlineData(0.75f, -20f)]
    [InlineData(1.5f, -20f)]
    public void Key_tracks_ease_between_sorted_keys_and_hold_the_ends(float phase, float pitch)
    {
        // The keys are given out of order on purpose, as the track has to sort them. Phase 0.35
        // lies midway between 0.2 and 0.5 and gives 15, midway between 10 and 20. Phases -0.5 and
        // 1.5 take the first and last key and do not wrap round.
        var track = Motion.Keys("Arm", (0.75f, Pose.Turn(pitch: -20f)), (0.2f, Pose.Turn(pitch: 10f)), (0.5f, Pose.Turn(pitch: 20f)));

        Assert.Equal(pitch, track.PoseAt(phase).Angles.X, 3);
    }
}
