
namespace Timberhold;

/// <summary>A survivor's own button: a tap while a horde runs selects it for an order.</summary>
public sealed class UB_NPCTalk : Behaviour
{
    public Button? yourButton;

    /// <summary>The survivor's scene object.</summary>
    public SceneObject? myNPC;

    protected override void OnFirstActive()
    {
        if (yourButton is not null) yourButton.Clicked += TaskOnClick;
    }

    private void TaskOnClick()
    {
        if (!UB_Utilities.IsButtonsAvailable(Scene.Game) || myNPC is null) return;
        var npc = UB_Utilities.GetNPCScript(myNPC);
        if (npc is not null) UB_Object_Manager.MyUI?.ActivateMe(npc);
    }
}
