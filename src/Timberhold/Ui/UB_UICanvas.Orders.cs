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

    public void BtnWoodClicked() => OrderWork(WorkOrders.Wood);

    public void BtnVegetableClicked() => OrderWork(WorkOrders.Vegetable);

    public void BtnScrapClicked() => OrderWork(WorkOrders.Scrap);

    public void BtnPotionClicked() => OrderWork(WorkOrders.Potion);

    public void BtnArrowClicked() => OrderWork(WorkOrders.Arrow);

    public void BtnFoodClicked() => OrderWork(WorkOrders.Food);

    public void BtnRestClicked()
    {
        if (nbs is null) return;
        OrderClean();
        nbs.SetNewTargetByWork(nbs.restPoint.Owner);
        EndMove2Room();
        DisplayKeyMessage(nbs.Name, WorkOrders.Rest.SpeechKey!);
    }

    public void BtnGuardClicked()
    {
        if (nbs is null) return;
        OrderClean();
        nbs.Guard();
        HideAllPnl();
        DisplayKeyMessage(nbs.Name, WorkOrders.Guard.SpeechKey!);
        nbs.SetWorkImage(WorkOrders.Guard.Targets[0]);
    }

    public void BtnCancelClicked() => HideAllPnl();

    /// <summary>The card step of the HUD refresh: the selected survivor while the order panel shows.</summary>
    internal void RefreshCard()
    {
        if (nbs is null || txtCard is null || pnlSpeech is not { IsActiveInHierarchy: true }) return;
        var stats = nbs.npcValues;
        txtCard.Value = string.Create(CultureInfo.InvariantCulture, $"{nbs.Name} {stats.Hp}/{stats.Stamina}/{stats.Hunger}");
    }

    /// <summary>An order that sends to a station: to gather or to make; one without a last word answers with its key alone.</summary>
    internal void OrderWork(WorkOrder order)
    {
        if (nbs is null) return;
        OrderClean();
        foreach (var station in UB_Object_Manager.WorkList)
        {
            if (station.Name != order.Station) continue;
            nbs.npcLastTarget ??= station.Owner;
            nbs.SetNewTargetByWork(station.Owner);
            break;
        }
        EndMove2Room();
        if (order.LastWord is null) DisplayKeyMessage(nbs.Name, order.SpeechKey!);
        else DisplayKeyMessage(nbs.Name, order.SpeechKey!, order.LastWord);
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
