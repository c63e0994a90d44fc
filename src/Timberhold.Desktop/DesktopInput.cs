using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop;

/// <summary>
/// Turns keys, mouse and gamepad into what a finger would do on the canvas: joysticks held,
/// buttons pressed. While a horde is being played the cursor is captured for mouse look; it is
/// free whenever time stands still, a panel covers the aim point, or Alt is held.
/// </summary>
internal sealed class DesktopInput
{
    private const int Pad = 0;
    private const float StickDeadZone = 0.15f;

    /// <summary>Mouse speed, in pixels a second, that turns as fast as the look stick at full tilt.</summary>
    private const float MouseFullTilt = 900f;

    /// <summary>The longest mouse motion, in seconds of full tilt, kept for later frames.</summary>
    private const float MouseBacklogLimit = 0.6f;

    private readonly Dictionary<DeviceControl, bool> held = new();
    private Vector2 mouseBacklog;
    private bool captured;
    private bool wasFocused = true;
    private readonly List<ControlBinding> bindings = new();
    private Scene? bindingsScene;

    /// <summary>Whether the cursor is captured for mouse look.</summary>
    public bool IsCursorCaptured => captured;

    public void Update(Game game, float scale, float frameSeconds)
    {
        var scene = game.Scene;
        if (IsKeyPressed(KeyboardKey.F11)) ToggleBorderlessWindowed();

        var playing = IsPlaying(game);
        UpdateCapture(game, playing && !IsKeyDown(KeyboardKey.LeftAlt) && !IsKeyDown(KeyboardKey.RightAlt));

        var focused = IsWindowFocused();
        var pause = IsKeyPressed(KeyboardKey.Escape) || IsGamepadButtonPressed(Pad, GamepadButton.MiddleRight)
            || (wasFocused && !focused && playing);
        wasFocused = focused;
        if (pause && Bound<Button>(scene, DeviceControl.Pause) is { } pauseButton)
        {
            pauseButton.Hold();
            pauseButton.LetGo();
        }
        for (var number = 1; number <= 9; number++)
        {
            if (!IsKeyPressed(KeyboardKey.One + number - 1) || NumberKeyButton(scene, number) is not { } numbered) continue;
            numbered.Hold();
            numbered.LetGo();
        }

        var move = new Vector2(Axis(KeyboardKey.D, KeyboardKey.A) + Axis(KeyboardKey.Right, KeyboardKey.Left),
                               Axis(KeyboardKey.W, KeyboardKey.S) + Axis(KeyboardKey.Up, KeyboardKey.Down))
                   + Stick(GamepadAxis.LeftX, GamepadAxis.LeftY);
        Bound<Joystick>(scene, DeviceControl.Move)?.Hold(move.X, move.Y);

        var look = Stick(GamepadAxis.RightX, GamepadAxis.RightY) + MouseLook(frameSeconds);
        Bound<Joystick>(scene, DeviceControl.Look)?.Hold(look.X, look.Y);

        var attack = (captured && IsMouseButtonDown(MouseButton.Left)) || GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) > 0.5f
            || IsGamepadButtonDown(Pad, GamepadButton.RightTrigger1);
        HoldWhile(scene, DeviceControl.Attack, attack);

        var run = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift)
            || IsGamepadButtonDown(Pad, GamepadButton.LeftThumb) || IsGamepadButtonDown(Pad, GamepadButton.LeftTrigger1);
        HoldWhile(scene, DeviceControl.Run, run);

        if (!captured) FeedPointer(game.Pointer, scale);
    }

    /// <summary>Something of the host's own covers the game: every held control lets go and the cursor is freed.</summary>
    public void Suspend(Game game)
    {
        UpdateCapture(game, false);
        foreach (var control in held.Keys.ToList()) HoldWhile(game.Scene, control, false);
        Bound<Joystick>(game.Scene, DeviceControl.Move)?.Hold(0f, 0f);
        Bound<Joystick>(game.Scene, DeviceControl.Look)?.Hold(0f, 0f);
    }

    /// <summary>A horde is being played: time runs and the look stick is on screen.</summary>
    private bool IsPlaying(Game game) =>
        game.Clock.TimeScale > 0f && Bound<Joystick>(game.Scene, DeviceControl.Look) is not null;

    private void UpdateCapture(Game game, bool wanted)
    {
        if (wanted)
        {
            // A panel over the aim point (an order panel, say) wants the pointer.
            var centre = new Vector2(game.CanvasSize.Width / 2f, game.CanvasSize.Height / 2f);
            wanted = game.Pointer.HitTest(centre) is not Panel;
        }
        if (wanted == captured) return;
        captured = wanted;
        mouseBacklog = Vector2.Zero;
        if (captured)
        {
            game.Pointer.Release(game.Pointer.Position);
            DisableCursor();
        }
        else
        {
            EnableCursor();
        }
    }

    /// <summary>
    /// The look stick takes a turning rate, the mouse gives a distance: motion beyond what one
    /// frame at full tilt can turn is kept and turned in the next frames, so no motion is lost.
    /// </summary>
    private Vector2 MouseLook(float frameSeconds)
    {
        if (!captured || frameSeconds <= 0f) return Vector2.Zero;
        var delta = GetMouseDelta();
        mouseBacklog += new Vector2(delta.X, -delta.Y) / MouseFullTilt;
        var limit = MouseBacklogLimit;
        mouseBacklog = Vector2.Clamp(mouseBacklog, new Vector2(-limit), new Vector2(limit));
        var tilt = Vector2.Clamp(mouseBacklog / frameSeconds, -Vector2.One, Vector2.One);
        mouseBacklog -= tilt * frameSeconds;
        return tilt;
    }

    private static void FeedPointer(Pointer pointer, float scale)
    {
        var point = GetMousePosition() / scale;
        if (IsMouseButtonPressed(MouseButton.Left)) pointer.Press(point);
        else if (IsMouseButtonReleased(MouseButton.Left)) pointer.Release(point);
        else if (point != pointer.Position) pointer.Move(point);
    }

    /// <summary>
    /// The scene's bindings, gathered once when it is first seen: they are built with the scene, and
    /// looking for them every frame would walk every object of the world several times a frame.
    /// </summary>
    private List<ControlBinding> Bindings(Scene scene)
    {
        if (bindingsScene == scene) return bindings;
        bindingsScene = scene;
        bindings.Clear();
        bindings.AddRange(scene.FindAll<ControlBinding>(includeInactive: true));
        return bindings;
    }

    /// <summary>Only a binding whose widget is on screen now takes the control.</summary>
    private static bool IsLive(ControlBinding binding) => !binding.Owner.IsDestroyed && binding.Owner.IsActiveInHierarchy;

    private void HoldWhile(Scene scene, DeviceControl control, bool down)
    {
        var was = held.GetValueOrDefault(control);
        if (down == was) return;
        held[control] = down;
        var button = Bound<Button>(scene, control);
        if (button is null) return;
        if (down) button.Hold();
        else button.LetGo();
    }

    private Button? NumberKeyButton(Scene scene, int number)
    {
        foreach (var binding in Bindings(scene))
            if (binding is { Control: DeviceControl.NumberKey } && binding.Number == number && IsLive(binding) && binding.Owner.Find<Button>() is { } button)
                return button;
        return null;
    }

    private T? Bound<T>(Scene scene, DeviceControl control) where T : Widget
    {
        foreach (var binding in Bindings(scene))
        {
            if (binding.Control != control || !IsLive(binding)) continue;
            var widget = binding.Owner.Find<T>();
            if (widget is not null) return widget;
        }
        return null;
    }

    private static float Axis(KeyboardKey positive, KeyboardKey negative) =>
        (IsKeyDown(positive) ? 1f : 0f) - (IsKeyDown(negative) ? 1f : 0f);

    private static Vector2 Stick(GamepadAxis horizontal, GamepadAxis vertical)
    {
        if (!IsGamepadAvailable(Pad)) return Vector2.Zero;
        // Pads report down as positive; the joysticks take up as positive.
        var value = new Vector2(GetGamepadAxisMovement(Pad, horizontal), -GetGamepadAxisMovement(Pad, vertical));
        return value.Length() < StickDeadZone ? Vector2.Zero : value;
    }
}
