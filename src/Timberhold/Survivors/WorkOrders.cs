namespace Timberhold;

/// <summary>
/// Every order and activity of a survivor, in one table that the order panel, the stations, the work
/// icon, the speech and the camp's landmarks read. A new order is a row here (and, for a station of
/// its own, the station placed in the camp).
/// </summary>
public static class WorkOrders
{
    public static readonly WorkOrder Wood = new("btnWood", "Wood", "Chops wood: arrows are made from it.",
        ["WoodT1"], UB_Object_Manager.WorkType.Wood, "W", "Wood", "Gather", "wood", "the chopping block", static ui => ui.BtnWoodClicked());

    public static readonly WorkOrder Vegetable = new("btnVegetable", "Vegetables", "Grows vegetables: food is cooked from them.",
        ["FarmT1"], UB_Object_Manager.WorkType.Vegetable, "V", "Vegetable", "Gather", "vegetables", "the vegetable patch", static ui => ui.BtnVegetableClicked());

    public static readonly WorkOrder Scrap = new("btnScrap", "Scrap", "Finds scrap: each makes a survivor's shot kill.",
        ["ScrapT1"], UB_Object_Manager.WorkType.Scrap, "S", "Scrap", "Gather", "scrap", "the scrap heap", static ui => ui.BtnScrapClicked());

    public static readonly WorkOrder Potion = new("btnPotion", "Syrup", "Taps syrup: each brings a dying survivor back.",
        ["PotionT1"], UB_Object_Manager.WorkType.Potion, "SY", "Syrup", "Gather", "syrup", "the maple", static ui => ui.BtnPotionClicked());

    public static readonly WorkOrder Arrow = new("btnArrow", "Arrows", "Makes 5 arrows from each wood in the camp.",
        ["FenceT1"], UB_Object_Manager.WorkType.Arrow, "A", "Arrow", "Gather", "arrows", "the fletching bench", static ui => ui.BtnArrowClicked());

    /// <summary>Cooking answers without a last word.</summary>
    public static readonly WorkOrder Food = new("btnFood", "Cook", "Cooks food from vegetables: survivors eat it.",
        ["KitchenT3"], UB_Object_Manager.WorkType.Food, "F", "Food", "Cook", Landmark: "the cooking fire", Give: static ui => ui.BtnFoodClicked());

    /// <summary>To the survivor's own tent; the icon shows rest for any target the table does not know.</summary>
    public static readonly WorkOrder Rest = new("btnRest", "Rest", "Sleeps in the tent: rested, and heals if fed.",
        [], null, "R", "Rest", "Rest", Give: static ui => ui.BtnRestClicked());

    /// <summary>
    /// A guard stands where it is and never works. It keeps the station of its last work order, and
    /// only a survivor with a station shoots: one on guard from its first order never does. The line
    /// says so in the player's words, since a guard looks like the safe order and is not.
    /// </summary>
    public static readonly WorkOrder Guard = new("btnGuard", "Guard", "Stops and does no work. Never shoots unless it had a work order first.",
        ["OnWatch"], null, "G", "Guard", "OnWatch", Give: static ui => ui.BtnGuardClicked());

    public static readonly WorkOrder Cancel = new("btnCancel", "Cancel", "Closes this panel; the order stays as it was.",
        [], null, "", "", Give: static ui => ui.BtnCancelClicked());

    public static readonly WorkOrder Eat = new(null, "Eat", "", ["KitchenT1"], null, "E", "Eat");

    public static readonly WorkOrder Panic = new(null, "Panic", "", ["PanicT1", "PanicT2", "PanicT3", "PanicT4", "PanicT5", "PanicT6"], null, "P", "Panic");

    /// <summary>Before any order: the icon's first picture.</summary>
    public static readonly WorkOrder Idle = new(null, "Idle", "", [], null, "", "Idle");

    /// <summary>Every row: the orders in the order panel's order, then what no order asks for.</summary>
    public static readonly WorkOrder[] All = [Wood, Vegetable, Scrap, Potion, Arrow, Food, Rest, Guard, Cancel, Eat, Panic, Idle];

    /// <summary>The order panel's buttons, top to bottom.</summary>
    public static readonly WorkOrder[] Orders = Array.FindAll(All, row => row.Button is not null);

    /// <summary>The work icon's code for a survivor heading for the target; rest for one the table does not know.</summary>
    public static string CodeFor(string target)
    {
        foreach (var row in All)
            if (Array.IndexOf(row.Targets, target) >= 0) return row.Code;
        return Rest.Code;
    }
}
