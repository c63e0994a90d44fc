using System.Globalization;

namespace Timberhold;

/// <summary>
/// The order panel: a survivor's button selects it, and each order wipes out what it was doing and
/// sends it to a station, to its rest point, or on guard where it stands.
/// </summary>
public sealed partial class UB_UICanvas
{
    /// <summary>The survivor selected last; kept after the panel closes.</summary>
    private NewBehaviourScript? nbs;

    /// <summary>The survivor the order panel gives orders to.</summary>
    internal NewBehaviourScript? SelectedSurvivor => nbs;

    /// <summary>The selected survivor's work icon and activity, under the card.</summary>
    public SurvivorStateLine? cardState;

    public void ActivateMe(NewBehaviourScript _nbs)
    {
        nbs = _nbs;
        if (cardState is not null) cardState.survivor = _nbs;
        DisplayKeyMessage(_nbs.Name, "TellMe");
        HideAllPnl();
        pnlSpeech?.SetActive(true);
    }

    public void BtnWoodClicked() => OrderWork("WoodT1", "wood");

    public void BtnVegetableClicked() => OrderWork("FarmT1", "vegetables");

    public void BtnScrapClicked() => OrderWork("ScrapT1", "scrap");

    public void BtnPotionClicked() => OrderWork("PotionT1", "syrup");

    public void BtnArrowClicked() => OrderWork("FenceT1", "arrows");

    public void BtnFoodClicked() => OrderWork("KitchenT3", null);

    public void BtnRestClicked()
    {
        if (nbs is null) return;
        OrderClean();
        nbs.SetNewTargetByWork(nbs.restPoint.Owner);
        EndMove2Room();
        DisplayKeyMessage(nbs.Name, "Rest");
    }

    public void BtnGuardClicked()
    {
        if (nbs is null) return;
        OrderClean();
        nbs.Guard();
        HideAllPnl();
        DisplayKeyMessage(nbs.Name, "OnWatch");
        nbs.SetWorkImage("OnWatch");
    }

    public void BtnCancelClicked() => HideAllPnl();

    /// <summary>The card step of the HUD refresh: the selected survivor while the order panel shows.</summary>
    internal void RefreshCard()
    {
        if (nbs is null || txtCard is null || pnlSpeech is not { IsActiveInHierarchy: true }) return;
        var stats = nbs.npcValues;
        txtCard.Value = string.Create(CultureInfo.InvariantCulture, $"{nbs.Name} {stats.Hp}/{stats.Stamina}/{stats.Hunger}");
    }

    /// <summary>A gather or cook order; cooking answers without a last word.</summary>
    private void OrderWork(string stationName, string? lastWord)
    {
        if (nbs is null) return;
        OrderClean();
        foreach (var station in UB_Object_Manager.WorkList)
        {
            if (station.Name != stationName) continue;
            nbs.npcLastTarget ??= station.Owner;
            nbs.SetNewTargetByWork(station.Owner);
            break;
        }
        EndMove2Room();
        if (lastWord is null) DisplayKeyMessage(nbs.Name, "Cook");
        else DisplayKeyMessage(nbs.Name, "Gather", lastWord);
    }

    /// <summary>Wipes out the survivor's fight, load and station.</summary>
    private void OrderClean()
    {
        nbs!.inCombatWith = null;
        nbs.carryObject = UB_Object_Manager.CampValue.Nothing;
        nbs.InterruptActionArrived();
        pnlSpeech?.SetActive(false);
    }

    private void EndMove2Room()
    {
        HideAllPnl();
        nbs!.isGuard = false;
        nbs.Move();
    }
}
