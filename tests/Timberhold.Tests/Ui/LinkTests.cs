/*
 * Checks the link buttons of an ended game: the address each one opens, the message shown when a
 * browser does or does not take it, and that two of them carry different labels.
 */
namespace Timberhold.Tests.Ui;

[Collection("Registry")]
public sealed class LinkTests
{
    [Theory]
    [InlineData("btnRate", StoreLinks.Rate)]
    [InlineData("btnSocial", StoreLinks.Social)]
    [InlineData("btnAppOne", StoreLinks.AppOne)]
    [InlineData("btnAppTwo", StoreLinks.AppTwo)]
    public void A_link_says_on_the_message_line_whether_a_browser_took_it_and_gives_the_address_when_none_did(string button, string address)
    {
        var run = new CampRun();
        run.StartNewGame();
        run.Canvas.EndGame("Bob");
        run.Tick();

        run.Click(button);
        Assert.Equal(address, run.Device.OpenedLinks.Single());
        Assert.Equal("Opened in your browser", run.Text("txtDisplay"));

        // The same button is clicked again with opening refused; the message must now contain the
        // address, so the player can still reach the page.
        run.Device.OpensLinks = false;
        run.Click(button);
        Assert.Contains(address, run.Text("txtDisplay"));
    }

    [Fact]
    public void The_two_cross_promotion_buttons_read_differently()
    {
        var run = new CampRun();
        var labels = new[] { "btnAppOne", "btnAppTwo" }.Select(name => run.Game.Scene.FindObject(name)!.Find<Button>()!.Label).ToList();

        Assert.NotEqual(labels[0], labels[1]);
    }
}
