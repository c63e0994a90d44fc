/*
 * Checks the icon above a survivor, which turns the name of her target into a picture.
 * SetWorkImage hands over a name and the icon applies it in the next frame, so each test ticks the
 * game before it looks. Sending SetMode to the icon's object gives it a code directly, without a
 * target name, which is how the unlisted and the empty code are reached.
 */
using System.Numerics;

namespace Timberhold.Tests.Survivors;

[Collection("Registry")]
public sealed class WorkImageTests
{
    public WorkImageTests() => UB_Object_Manager.ResetForProgramStart();

    private static (Camp Camp, NewBehaviourScript Npc) Aisa()
    {
        var camp = new Camp().With(scene => Camp.Survivor(scene, "Aisa", Vector3.Zero)).Start();
        return (camp, camp.Survivor("Aisa"));
    }

    /// <summary>
    /// Names outside the listed ones fall back to the rest picture. PanicT7 and woodT1 show how
    /// close a miss can be: the number counts, and so does the case of the letters.
    /// </summary>
    [Theory]
    [InlineData("WoodT1", "wood")]
    [InlineData("FarmT1", "vegetable")]
    [InlineData("ScrapT1", "scrap")]
    [InlineData("PotionT1", "syrup")]
    [InlineData("FenceT1", "arrow")]
    [InlineData("KitchenT3", "food")]
    [InlineData("KitchenT1", "eat")]
    [InlineData("OnWatch", "guard")]
    [InlineData("PanicT1", "panic")]
    [InlineData("PanicT6", "panic")]
    [InlineData("PanicT7", "rest")]
    [InlineData("woodT1", "rest")]
    [InlineData("RestAisa", "rest")]
    [InlineData("WoodDrop", "rest")]
    public void The_icon_shows_the_picture_of_the_target_name(string target, string picture)
    {
        var (camp, npc) = Aisa();
        Assert.Equal("idle", npc.Picture());

        npc.SetWorkImage(target);
        camp.Game.Tick(TestGame.FrameTime);

        Assert.Equal(picture, npc.Picture());
        Assert.True(npc.workNPC!.IsVisible);
    }

    [Fact]
    public void The_same_code_again_changes_nothing_but_an_unlisted_code_is_applied_every_frame()
    {
        var (camp, npc) = Aisa();
        npc.SetWorkImage("WoodT1");
        camp.Game.Tick(TestGame.FrameTime);

        // A foreign picture serves as a marker: if it survives the frame, the icon did not write
        // its own again.
        npc.workNPC!.Picture = "drawn over";
        npc.SetWorkImage("WoodT1");
        camp.Game.Tick(TestGame.FrameTime);
        Assert.Equal("drawn over", npc.Picture());

        npc.workNPC.Owner.Send("SetMode", "Q");
        camp.Game.Tick(TestGame.FrameTime);
        Assert.Equal("rest", npc.Picture());
        // This time the marker is gone after one frame, though no new code was sent.
        npc.workNPC.Picture = "drawn over";
        camp.Game.Tick(TestGame.FrameTime);
        Assert.Equal("rest", npc.Picture());
    }

    [Fact]
    public void The_empty_code_hides_the_icon_and_the_next_code_shows_it_again()
    {
        var (camp, npc) = Aisa();
        npc.SetWorkImage("FarmT1");
        camp.Game.Tick(TestGame.FrameTime);

        npc.workNPC!.Owner.Send("SetMode", "");
        camp.Game.Tick(TestGame.FrameTime);
        Assert.False(npc.workNPC.IsVisible);

        npc.SetWorkImage("ScrapT1");
        camp.Game.Tick(TestGame.FrameTime);
        Assert.True(npc.workNPC.IsVisible);
        Assert.Equal("scrap", npc.Picture());
    }
}
