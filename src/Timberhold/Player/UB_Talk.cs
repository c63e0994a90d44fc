
namespace Timberhold;

/// <summary>The talk button's adapter. Talking to the camp is not part of the game, so the button does nothing.</summary>
public sealed class UB_Talk : Behaviour
{
    public Button? yourButton;
}
