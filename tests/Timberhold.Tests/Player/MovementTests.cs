/*
 * Drives the player's walking, running, looking and camera shake with held joysticks and a pressed
 * run button, then compares positions and angles after a set time. Build wires the behaviours to a
 * body on open ground and lets it settle; each test then holds a stick and runs the game. The
 * shake test builds its own smaller scene. The run flag and the sensitivity are static in
 * UB_Object_Manager, so the registry is reset before either scene is made.
 */
using System.Numerics;

namespace Timberhold.Tests.Player;

/// <summary>
/// Shares the collection with the other tests that use the static registry, so they do not run at
/// the same time.
/// </summary>
[Collection("Registry")]
public sealed class MovementTests
{
    /// <summary>
    /// Body carries the yaw and the position, while Camera, its child, carries only the tilt.
    /// </summary>
    private sealed record Rig(Game Game, SceneObject Body, SceneObject Camera, Joystick MoveStick, Joystick LookStick, UB_PlayerLook Look, Button RunButton);

    /// <summary>A body on open ground with the camp's movement behaviours and a run button bound as the camp binds it.</summary>
    private static Rig Build()
    {
        UB_Object_Manager.ResetForProgramStart();
        Rig? rig = null;
        var game = TestGame.Create(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.Add<Canvas>();
            var moveStick = scene.CreateObject("MoveJoystick", canvas).Add(new Joystick { Anchor = Anchor.BottomLeft });
            var lookStick = scene.CreateObject("LookJoystick", canvas).Add(new Joystick { Anchor = Anchor.BottomRight });
            var runButton = scene.CreateObject("btnRun", canvas).Add(new Button { Anchor = Anchor.Bottom });
            var run = runButton.Owner.Add(new UB_Run());
            // The button does nothing to the run flag by itself; without these two handlers,
            // pressing it would leave the body walking.
            runButton.Pressed += run.Pressed;
            runButton.Released += run.Released;

            var body = scene.CreateObject("Player");
            body.Add(new CharacterBody());
            var cameraObject = scene.CreateObject("PlayerCamera", body);
            cameraObject.Placement.LocalPosition = new Vector3(0f, 1.6f, 0f);
            var camera = cameraObject.Add(new Camera());
            body.Add(new UB_PlayerMotor { playerJoystick = moveStick });
            var look = body.Add(new UB_PlayerLook { cam = camera, playerJoystick = lookStick });
            body.Add(new UB_InputManager());
            // The game does not exist until TestGame.Create returns, so its place is filled by the
            // copy at the end.
            rig = new Rig(null!, body, cameraObject, moveStick, lookStick, look, runButton);
        });
        // Let the body settle on the ground before anything is measured.
        game.Run(0.5f);
        return rig! with { Game = game };
    }

    /// <summary>
    /// Pushing the stick up lowers xRotation, so looking up is the negative limit.
    /// </summary>
    [Theory]
    [InlineData(1f, -80f)]
    [InlineData(-1f, 80f)]
    public void Holding_the_look_stick_up_or_down_stops_the_camera_at_eighty_degrees(float vertical, float pitch)
    {
        var rig = Build();
        rig.LookStick.Hold(0f, vertical);
        rig.Game.Run(5f);

        Assert.Equal(pitch, rig.Look.xRotation);
        var forward = rig.Camera.Placement.Forward;
        // Still facing ahead, tipped up (looking up) or down, never over the top.
        Assert.True(forward.Z > 0f);
        // A negative pitch points up, hence the minus sign: at -80 degrees forward.Y is about
        // 0.985.
        Assert.Equal(-MathF.Sin(pitch * MathF.PI / 180f), forward.Y, 4);
        Assert.Equal(0f, rig.Body.Placement.Yaw, 3);
    }

    [Theory]
    [InlineData(10f, 100f)]
    [InlineData(5f, 50f)]
    public void Both_look_rates_follow_the_sensitivity_times_ten(float sensitivity, float degreesPerSecond)
    {
        var rig = Build();
        UB_Object_Manager.Sensitivity = sensitivity;
        // The look behaviour takes the new sensitivity over during a frame, so one must pass
        // before the rates are read.
        rig.Game.Tick(TestGame.FrameTime);
        Assert.Equal(degreesPerSecond, rig.Look.xSensitivity);
        Assert.Equal(degreesPerSecond, rig.Look.ySensitivity);

        rig.LookStick.Hold(1f, 0f);
        rig.Game.Run(0.5f);
        // At sensitivity 10 the rate is 100 degrees a second, so half a second turns the body 50
        // degrees.
        Assert.Equal(degreesPerSecond * 0.5f, rig.Body.Placement.Yaw, 2);
        // The body turns; the camera only tilts.
        Assert.Equal(0f, rig.Look.xRotation);

        rig.LookStick.Hold(0f, -0.5f);
        rig.Game.Run(0.3f);
        // Half deflection gives half the rate: 100 * 0.5 * 0.3 = 15 degrees, well inside the 80
        // degree stop.
        Assert.Equal(degreesPerSecond * 0.5f * 0.3f, rig.Look.xRotation, 2);
    }

    [Theory]
    [InlineData(true, 8f)]
    [InlineData(false, 5f)]
    public void Full_forward_walks_five_units_a_second_and_runs_eight_while_the_run_button_is_held(bool holdRun, float unitsPerSecond)
    {
        var rig = Build();
        if (holdRun) rig.Game.Pointer.PressWidget("btnRun");
        // The flag changes with the press itself, before any frame runs.
        Assert.Equal(holdRun, UB_Object_Manager.IsRunning);
        var start = rig.Body.Placement.Position;

        rig.MoveStick.Hold(0f, 1f);
        rig.Game.Run(1f);

        var moved = rig.Body.Placement.Position - start;
        Assert.Equal(unitsPerSecond, moved.Z, 2);
        Assert.Equal(0f, moved.X, 3);
        Assert.Equal(0f, moved.Y, 3);
    }

    [Fact]
    public void The_walk_follows_where_the_body_faces_and_releasing_run_walks_again()
    {
        var rig = Build();
        rig.Body.Placement.TurnAboutLocalUp(90f);
        rig.Game.Pointer.PressWidget("btnRun");
        // Releases where the pointer already is, over the button it pressed.
        rig.Game.Pointer.Release(rig.Game.Pointer.Position);
        Assert.False(UB_Object_Manager.IsRunning);
        var start = rig.Body.Placement.Position;

        // Facing right (-X) after a right turn; the stick to the right walks towards the old back.
        rig.MoveStick.Hold(1f, 0f);
        rig.Game.Run(1f);

        var moved = rig.Body.Placement.Position - start;
        // Minus 5 rather than minus 8 shows that the run ended with the release.
        Assert.Equal(-5f, moved.Z, 2);
        Assert.Equal(0f, moved.X, 2);
    }

    [Fact]
    public void Nothing_moves_or_turns_while_the_game_is_paused()
    {
        var rig = Build();
        rig.Game.Clock.TimeScale = 0f;
        var position = rig.Body.Placement.Position;
        var rotation = rig.Body.Placement.Rotation;
        // The tilt is kept apart from the body's turn, so it needs its own check.
        var cameraRotation = rig.Camera.Placement.LocalRotation;

        rig.MoveStick.Hold(1f, 1f);
        rig.LookStick.Hold(1f, 1f);
        // Set directly, so that running as well as walking is shown to stand still at time scale
        // zero.
        UB_Object_Manager.IsRunning = true;
        rig.Game.Run(2f);

        Assert.Equal(position, rig.Body.Placement.Position);
        Assert.Equal(rotation, rig.Body.Placement.Rotation);
        Assert.Equal(cameraRotation, rig.Camera.Placement.LocalRotation);
        Assert.Equal(0f, rig.Look.xRotation);
    }

    /// <summary>
    /// The duration counts down five times as fast as the clock, so a shake of 1 is used up in 0.2
    /// s.
    /// </summary>
    [Fact]
    public void A_shake_of_one_lasts_a_fifth_of_a_second_within_its_radius_and_then_rests_exactly()
    {
        UB_Object_Manager.ResetForProgramStart();
        UB_ShakeCamera? shake = null;
        var rest = new Vector3(0f, 1.6f, 0f);
        var game = TestGame.Create(scene =>
        {
            var body = scene.CreateObject("Player");
            var cameraObject = scene.CreateObject("PlayerCamera", body);
            cameraObject.Placement.LocalPosition = rest;
            shake = cameraObject.Add(new UB_ShakeCamera());
        });
        game.Tick(0.05f);
        var shaken = shake!.Owner.Placement;

        shake.SetShakeDuration(1f);
        // Frames of 0.05 s run the shake down by exactly a quarter each.
        for (var frame = 0; frame < 4; frame++)
        {
            game.Tick(0.05f);
            var offset = shaken.LocalPosition - rest;
            // The small allowance is for float rounding at the edge of the 0.2 radius.
            Assert.True(offset.Length() <= 0.2f + 1e-5f);
            Assert.NotEqual(Vector3.Zero, offset);
        }
        // The fourth frame still shakes while using up the last quarter; this fifth one puts the
        // camera back on its rest position, with no drift left over.
        game.Tick(0.05f);
        Assert.Equal(rest, shaken.LocalPosition);
        Assert.Equal(0f, shake.shakeDuration);

        // A further second of frames must not start the shake again.
        game.Run(1f, 0.05f);
        Assert.Equal(rest, shaken.LocalPosition);
    }
}
