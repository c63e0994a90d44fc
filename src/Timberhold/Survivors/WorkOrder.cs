namespace Timberhold;

/// <summary>
/// One thing a survivor is told or seen to do. An order has its button on the order panel, its label
/// and its line there; every row names the targets a survivor heads for while doing it, the code the
/// work icon is sent and the picture it then shows. See <see cref="WorkOrders"/>.
/// </summary>
/// <param name="Button">The order panel's button; null for what no order asks for (eating, panic).</param>
/// <param name="Description">One line beside the button: what the order does and gives the camp.</param>
/// <param name="Targets">The station (or the guard's "OnWatch") whose name the work icon is told of.</param>
/// <param name="WorkType">What the station does, for an order that sends to one.</param>
/// <param name="Code">The work icon's mode code; empty hides the icon.</param>
/// <param name="Picture">The icon's picture for the code.</param>
/// <param name="SpeechKey">The speech key of the survivor's answer to the order.</param>
/// <param name="LastWord">The word said after a gathering answer ("I'll gather wood").</param>
/// <param name="Landmark">What a player calls the side of the camp the station stands on.</param>
/// <param name="Give">What the order's button does on the canvas; for an order without one, it sends to the order's station.</param>
public sealed record WorkOrder(
    string? Button,
    string Label,
    string Description,
    string[] Targets,
    UB_Object_Manager.WorkType? WorkType,
    string Code,
    string Picture,
    string? SpeechKey = null,
    string? LastWord = null,
    string? Landmark = null,
    Action<UB_UICanvas>? Give = null)
{
    /// <summary>The one station an order sends to; null for rest (each survivor's own tent), guard and cancel.</summary>
    public string? Station => WorkType is not null && Targets.Length == 1 ? Targets[0] : null;
}
