
namespace Timberhold;

/// <summary>The attack button: a click shoots the bow, but only while a horde is being played.</summary>
public sealed class UB_ActionClick : Behaviour
{
    public Button? yourButton;

    protected override void OnFirstActive()
    {
        if (yourButton is not null) yourButton.Clicked += OnClicked;
    }

    private void OnClicked()
    {
        if (!UB_Utilities.IsButtonsAvailable(Scene.Game)) return;
        UB_Object_Manager.GetThePlayer()?.Send("FireClick");
    }
}
