
namespace Timberhold;

/// <summary>
/// The picture over a survivor's head that tells what it is doing. Survivors send it a mode code by
/// message; the picture follows at the next frame.
/// </summary>
public sealed class UB_WorkImage : Behaviour
{
    public string sprWood = "";
    public string sprVegetable = "";
    public string sprScrap = "";
    public string sprArrow = "";
    public string sprSyrup = "";
    public string sprGuard = "";
    public string sprRest = "";
    public string sprEat = "";
    public string sprFood = "";
    public string sprPanic = "";
    public string sprIdle = "";

    private string mode = "";
    private Image? myImage;
    private string currentMode = "";

    protected override void OnFirstActive()
    {
        myImage = Owner.Find<Image>();
        if (myImage is not null) myImage.Picture = sprIdle;
    }

    /// <summary>The picture follows at the next frame.</summary>
    public void SetMode(string _mode)
    {
        mode = _mode;
        // A hidden icon has no frames of its own: wake it, so the new code can show it again.
        if (_mode != "" && !UB_Object_Manager.IsActivate(Owner)) UB_Object_Manager.ActivateObject(Owner, true);
    }

    protected override void OnFrame()
    {
        if (mode == currentMode || myImage is null) return;
        var (picture, matched) = mode switch
        {
            "W" => (sprWood, "W"),
            "V" => (sprVegetable, "V"),
            "S" => (sprScrap, "S"),
            "SY" => (sprSyrup, "SY"),
            "A" => (sprArrow, "A"),
            "F" => (sprFood, "F"),
            "E" => (sprEat, "E"),
            "G" => (sprGuard, "G"),
            "P" => (sprPanic, "P"),
            _ => (sprRest, "R"),
        };
        myImage.Picture = picture;
        currentMode = matched;
        if (mode == "" && UB_Object_Manager.IsActivate(Owner)) UB_Object_Manager.ActivateObject(Owner, false);
    }
}
