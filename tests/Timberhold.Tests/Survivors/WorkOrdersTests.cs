/*
 * Checks the rows of WorkOrders against a running camp and against each other. The theory takes a
 * case per order that has a station, gives that order to Mona through the buttons and compares
 * station, icon and texts with the row. The fact then looks for buttons, codes, pictures or
 * targets shared between rows.
 */
namespace Timberhold.Tests.Survivors;

/// <summary>The orders' table is what the camp is built from: each row's button, station, icon and answer.</summary>
[Collection("Registry")]
public sealed class WorkOrdersTests
{
    /// <summary>
    /// The button's name is the case data and the test finds the row again by it, which relies on
    /// the names being distinct, as the fact below checks.
    /// </summary>
    public static TheoryData<string> StationOrders() => new(WorkOrders.Orders.Where(order => order.Station is not null).Select(order => order.Button!));

    [Theory]
    [MemberData(nameof(StationOrders))]
    public void A_station_order_sends_the_survivor_to_its_station_with_its_icon_and_its_answer(string button)
    {
        var order = Array.Find(WorkOrders.Orders, row => row.Button == button)!;
        var game = CampHarness.Create(seed: 3);
        game.StartHorde();
        game.KeepZombiesOut();
        var station = game.Scene.FindObject(order.Station!)!.Find<ActionWork>()!;
        Assert.Equal(order.WorkType, station.workType);
        Assert.NotNull(order.Landmark);

        game.ClickAndTick("btnMona");
        Assert.Equal(order.Label, game.Scene.FindObject(button)!.Find<Button>()!.Label);
        // The slice drops the letters btn, so btnWood has its description in txtWoodDescription.
        Assert.Equal(order.Description, game.Scene.FindObject("txt" + button[3..] + "Description")!.Find<Text>()!.Value);
        game.ClickAndTick(button);
        game.Tick(TestGame.FrameTime);

        var mona = game.Scene.FindObject("Mona")!.Find<NewBehaviourScript>()!;
        Assert.Same(station.Owner, mona.npcTarget);
        Assert.Equal(order.Picture, mona.workNPC!.Picture);
        Assert.EndsWith(order.LastWord ?? "", game.Scene.FindObject("txtDisplay")!.Find<Text>()!.Value);
    }

    [Fact]
    public void Every_order_has_a_button_and_every_code_a_picture_of_its_own()
    {
        Assert.Equal(WorkOrders.Orders.Length, WorkOrders.Orders.Select(order => order.Button).Distinct().Count());
        Assert.All(WorkOrders.Orders, order => Assert.True(order.Give is not null || order.Station is not null, order.Label + " does nothing"));
        var shown = WorkOrders.All.Where(row => row.Code != "").ToList();
        Assert.Equal(shown.Count, shown.Select(row => row.Code).Distinct().Count());
        Assert.Equal(shown.Count, shown.Select(row => row.Picture).Distinct().Count());
        // A target listed in two rows would match twice here and fail, so a target leads back to
        // one row.
        Assert.All(WorkOrders.All.SelectMany(row => row.Targets), target => Assert.Single(WorkOrders.All, row => row.Targets.Contains(target)));
    }
}
