
namespace Timberhold;

/// <summary>Holds the run flag while the run button is held down; the scene binds the button's press and release.</summary>
public sealed class UB_Run : Behaviour
{
    public void Pressed() => UB_Object_Manager.IsRunning = true;

    public void Released() => UB_Object_Manager.IsRunning = false;
}
