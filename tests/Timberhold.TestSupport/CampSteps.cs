namespace Timberhold.TestSupport;

/// <summary>The steps camp tests take as a player would: a click and its frame, and the way into the first horde.</summary>
public static class CampSteps
{
    private static readonly string[] IntroPages = ["pnlIntro", "pnlIntro2", "pnlIntro3"];

    /// <summary>A tap on the widget (pressed and released over it), then one frame.</summary>
    public static void ClickAndTick(this Game game, string widget, float seconds = TestGame.FrameTime)
    {
        game.Pointer.Click(widget);
        game.Tick(seconds);
    }

    /// <summary>The survivor's button in the list, then the order on the panel it opens, each with its frame.</summary>
    public static void Order(this Game game, string survivor, string orderButton)
    {
        game.ClickAndTick("btn" + survivor);
        game.ClickAndTick(orderButton);
    }

    /// <summary>
    /// From the camp as it first shows (its first frame is run if it has not been) through the
    /// intro's pages and the horde report into the horde, whose clock then runs.
    /// </summary>
    /// <param name="first">A button of the intro's first page to press before its pages are turned (a difficulty level's).</param>
    public static void StartHorde(this Game game, string? first = null)
    {
        if (game.Clock.FrameCount == 0) game.Tick(TestGame.FrameTime);
        if (first is not null) game.ClickAndTick(first);
        for (var page = 0; page < IntroPages.Length && IntroPages.Any(name => IsShown(game, name)); page++) game.ClickAndTick("btnIntro");
        game.ClickAndTick("btnHorde");
        if (!UB_Object_Manager.IsTimerRunning) throw new InvalidOperationException("The horde did not start: its clock stands still");
    }

    /// <summary>The zombies out now taken off the field, and no more released: for tests of the camp alone.</summary>
    public static void KeepZombiesOut(this Game game)
    {
        UB_Object_Manager.SpawnPoints.Clear();
        foreach (var zombie in UB_Object_Manager.Zombies) zombie.Owner.Parent!.SetActive(false);
    }

    private static bool IsShown(Game game, string name) => game.Scene.FindObject(name)?.IsActiveInHierarchy == true;
}
