namespace Timberhold.Tests.Ui;

/// <summary>The message line fades once read, its text kept, and never before the player had the time to read it.</summary>
[Collection("Registry")]
public sealed class MessageLineFadeTests
{
    private static float ReadBy(string message) => MessageLineFade.ShownAtLeast + message.Length * MessageLineFade.SecondsPerCharacter;

    [Fact]
    public void A_read_message_fades_in_play_only_its_text_stays_and_a_new_one_shows_in_full()
    {
        var game = CampHarness.Create(seed: 3);
        game.Tick(TestGame.FrameTime);
        var line = game.Scene.FindObject("txtDisplay")!.Find<Text>()!;
        var fade = game.Scene.FindObject("pnlDisplay")!.Find<MessageLineFade>()!;
        var fullAlpha = line.Colour.A;

        // A long while on the intro and the report is no time spent reading in play.
        game.RunUntil(() => false, 60f);
        game.StartHorde();
        game.KeepZombiesOut();
        game.RunUntil(() => false, ReadBy(line.Value) - 0.2f);
        Assert.Equal((1f, fullAlpha), (fade.Strength, line.Colour.A));
        game.RunUntil(() => false, 0.2f + MessageLineFade.FadeSeconds + 0.1f);
        Assert.Equal((0f, (byte)0), (fade.Strength, line.Colour.A));
        Assert.Equal(0, game.Scene.FindObject("pnlDisplay")!.Find<Panel>()!.Colour.A);
        Assert.Equal("Welcome to the camp.", line.Value);

        // Written while the market holds the world (its button waits for an advert), a message waits at full strength until play goes on.
        UB_Object_Manager.MyUI!.DisplayAds();
        game.Tick(TestGame.FrameTime);
        Assert.Equal(0f, game.Clock.TimeScale);
        UB_Object_Manager.DisplayMessage("Joe: Scrap ready");
        game.RunUntil(() => false, 30f);
        Assert.Equal(1f, fade.Strength);
        game.ClickAndTick("btnAdsCancel");
        game.RunUntil(() => false, ReadBy(line.Value) - 0.2f);
        Assert.Equal(1f, fade.Strength);
        game.RunUntil(() => false, 0.2f + MessageLineFade.FadeSeconds / 2f);
        Assert.InRange(fade.Strength, 0.1f, 0.9f);

        // The same words said again are a new message.
        UB_Object_Manager.DisplayMessage("Joe: Scrap ready");
        game.Tick(TestGame.FrameTime);
        Assert.Equal((1f, fullAlpha), (fade.Strength, line.Colour.A));
    }
}
