/*
 * Checks the end panel's link buttons: where each leads, what the message line says after a click,
 * which ones show, and that the two app buttons carry different labels. The link tests give the
 * canvas its links before calling EndGame, then let a frame pass before they click or look.
 */
namespace Timberhold.Tests.Ui;

[Collection("Registry")]
public sealed class LinkTests
{
    /// <summary>Pages for a build that has them, as a test sets them.</summary>
    public static readonly StoreLinks Pages = new(
        "https://example.com/timberhold/store", "https://example.com/timberhold/social",
        "https://example.com/timberhold/app-one", "https://example.com/timberhold/app-two");

    [Theory]
    [InlineData("btnRate", "https://example.com/timberhold/store")]
    [InlineData("btnSocial", "https://example.com/timberhold/social")]
    [InlineData("btnAppOne", "https://example.com/timberhold/app-one")]
    [InlineData("btnAppTwo", "https://example.com/timberhold/app-two")]
    public void A_link_opens_its_page_and_says_on_the_message_line_whether_a_browser_took_it_with_the_address_when_none_did(string button, string address)
    {
        var run = new CampRun();
        run.StartNewGame();
        run.Canvas.links = Pages;
        run.Canvas.EndGame("Bob");
        run.Tick();

        run.Click(button);
        Assert.Equal([address], run.Device.OpenedLinks);
        Assert.Equal("Opened in your browser", run.Text("txtDisplay"));

        // The same button is pressed again with the device now refusing links, so the line must
        // change from the success text to one that holds the address.
        run.Device.OpensLinks = false;
        run.Click(button);
        Assert.Contains(address, run.Text("txtDisplay"));
    }

    /// <summary>This build has no pages of its own: the end panel shows none of the link buttons rather than a placeholder page.</summary>
    [Fact]
    public void With_no_page_set_the_link_buttons_are_hidden()
    {
        var run = new CampRun();
        run.StartNewGame();
        // Only Social differs from the build's own links, so a button that shows proves the check
        // is made per link. The copy leaves ForThisBuild as it was, which the last assertion
        // relies on.
        run.Canvas.links = StoreLinks.ForThisBuild with { Social = "https://example.com/timberhold/social" };
        run.Canvas.EndGame("Bob");
        run.Tick();

        Assert.True(run.IsShown("pnlEnd"));
        Assert.Equal(["btnSocial"], new[] { "btnRate", "btnSocial", "btnAppOne", "btnAppTwo" }.Where(run.IsShown));
        Assert.Equal(StoreLinks.ForThisBuild, new CampRun().Canvas.links);
    }

    [Fact]
    public void The_two_cross_promotion_buttons_read_differently()
    {
        var run = new CampRun();
        var labels = new[] { "btnAppOne", "btnAppTwo" }.Select(name => run.Game.Scene.FindObject(name)!.Find<Button>()!.Label).ToList();

        Assert.NotEqual(labels[0], labels[1]);
    }
}
