
namespace Timberhold;

/// <summary>The market button: opens the market panel while a horde is being played.</summary>
public sealed class UB_MarketClick : Behaviour
{
    public Button? yourButton;

    protected override void OnFirstActive()
    {
        if (yourButton is not null) yourButton.Clicked += OnClicked;
    }

    private void OnClicked()
    {
        if (UB_Utilities.IsButtonsAvailable(Scene.Game)) UB_Object_Manager.MyUI?.DisplayAds();
    }
}
