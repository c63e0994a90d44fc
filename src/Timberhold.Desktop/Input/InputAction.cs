namespace Timberhold.Desktop.Input;

/// <summary>What the player can do with a key or a pad button; the Controls page lists them in this order.</summary>
public enum InputAction
{
    WalkForward,
    WalkBack,
    WalkLeft,
    WalkRight,
    Run,
    Shoot,
    OrderAisa,
    OrderBob,
    OrderJoe,
    OrderKumiko,
    OrderMona,
    OrderTina,
    Pause,
    FullScreen,
    FreeCursor,
    DismissHint,
}

public static class InputActions
{
    public static readonly InputAction[] All = Enum.GetValues<InputAction>();

    public static string Label(this InputAction action) => action switch
    {
        InputAction.WalkForward => "Walk forward",
        InputAction.WalkBack => "Walk back",
        InputAction.WalkLeft => "Walk left",
        InputAction.WalkRight => "Walk right",
        InputAction.Run => "Run",
        InputAction.Shoot => "Shoot",
        InputAction.OrderAisa => "Orders for Aisa",
        InputAction.OrderBob => "Orders for Bob",
        InputAction.OrderJoe => "Orders for Joe",
        InputAction.OrderKumiko => "Orders for Kumiko",
        InputAction.OrderMona => "Orders for Mona",
        InputAction.OrderTina => "Orders for Tina",
        InputAction.Pause => "Pause",
        InputAction.FullScreen => "Full screen",
        InputAction.FreeCursor => "Free the cursor",
        InputAction.DismissHint => "Close the hint",
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, "An action without a label"),
    };

    /// <summary>Which survivor button (1 to 6, down the left edge) an order action presses; 0 for other actions.</summary>
    public static int OrderNumber(this InputAction action) =>
        action is >= InputAction.OrderAisa and <= InputAction.OrderTina ? action - InputAction.OrderAisa + 1 : 0;
}
