using Timberhold.Scenes;

namespace Timberhold.Tests.Ui;

/// <summary>What shows over what in the camp scene: the end panel alone, the header always of the horde it names.</summary>
[Collection("Registry")]
public sealed class LayeringTests
{
    private static readonly string[] OtherPanels = ["pnlSpeech", "pnlSettings", "pnlAds", "pnlHorde", "pnlInternet", "pnlHint"];

    private readonly Game game;

    public LayeringTests()
    {
        UB_Object_Manager.ResetForProgramStart();
        game = TestGame.Create(CampScene.Build, seed: 6);
        game.StartHorde();
    }

    private void Click(string button) => game.ClickAndTick(button);

    private bool Shown(string panel) => game.Scene.FindObject(panel)!.IsActiveInHierarchy;

    private string Text(string name) => game.Scene.FindObject(name)!.Find<Text>()!.Value;

    [Theory]
    [InlineData("btnAisa", "pnlSpeech")]
    [InlineData("btnSettings", "pnlSettings")]
    [InlineData("btnMarket", "pnlAds")]
    public void The_end_panel_shows_alone_whatever_was_open_when_the_player_died(string opener, string panel)
    {
        // No advert is held in this game, so the market button is not offered and the panel is
        // opened directly.
        if (opener == "btnMarket") UB_Object_Manager.MyUI!.DisplayAds();
        else Click(opener);
        Assert.True(Shown(panel));

        game.Scene.FindObject("Player")!.Find<UB_Player>()!.SetHP(0);
        game.Tick(TestGame.FrameTime);

        Assert.True(Shown("pnlEnd"));
        Assert.All(OtherPanels, other => Assert.False(Shown(other), $"{other} shows with the end panel"));
    }

    [Fact]
    public void The_header_names_the_coming_horde_with_its_own_count_in_the_frame_the_horde_ends()
    {
        var generator = UB_Object_Manager.MyEnemyGenerator!;
        UB_Object_Manager.KilledZombiesInHorde = generator.HordeSize;
        // The frame in which the last kill ends the horde; an advert may hold every frame after it.
        game.Tick(TestGame.FrameTime);

        Assert.Equal("Horde #2", Text("txtHordeInfo"));
        // The size is read after the tick, so it belongs to horde 2; the kill count that ended
        // horde 1 must already be back at 0.
        Assert.Equal("0/" + generator.HordeSize, Text("txtHordeKill"));
    }
}
