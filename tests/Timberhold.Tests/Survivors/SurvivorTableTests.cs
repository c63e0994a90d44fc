/*
 * Checks the static survivor table in UB_Object_Manager: slot order, the good-guys list and the
 * random pick. The constructor resets that table before a test runs, then SixSurvivors makes the
 * survivors in the order of Six, so slot i belongs to Six[i].
 */
using System.Numerics;

namespace Timberhold.Tests.Survivors;

[Collection("Registry")]
public sealed class SurvivorTableTests
{
    private static readonly string[] Six = ["Aisa", "Bob", "Joe", "Kumiko", "Mona", "Tina"];

    public SurvivorTableTests() => UB_Object_Manager.ResetForProgramStart();

    private static Camp SixSurvivors(Timberhold.Engine.IRandomSource? random = null) => new Camp().With(scene =>
    {
        for (var i = 0; i < Six.Length; i++) Camp.Survivor(scene, Six[i], new Vector3(i * 3f, 0f, 0f));
    }).Start(random);

    [Fact]
    public void Survivors_take_the_table_slots_in_the_order_they_are_made_and_join_the_good_guys()
    {
        var camp = SixSurvivors();

        Assert.Equal(Six, UB_Object_Manager.GetNPCList()!.Select(slot => slot!.Name));
        Assert.Equal(Six, UB_Object_Manager.GoodGuysList.Select(o => o.Name));
        Assert.Equal("5", UB_Object_Manager.JoeHP);
        Assert.Same(camp.Survivor("Joe"), UB_Utilities.GetNPCScript(camp.Scene.FindObject("Joe")!));
    }

    [Fact]
    public void A_random_survivor_is_a_living_one_while_anyone_lives()
    {
        var camp = SixSurvivors();
        // Joe is left as the one living survivor, so twenty draws over six slots must all come
        // back to him; a pick that ignored IsDead would almost surely give another name.
        foreach (var name in Six) camp.Survivor(name).IsDead = name != "Joe";

        Assert.False(UB_Object_Manager.IsEveryoneDead());
        for (var i = 0; i < 20; i++) Assert.Equal("Joe", UB_Object_Manager.GetRandomNPC(camp.Game)!.Name);
    }

    [Fact]
    public void With_everyone_dead_the_random_survivor_is_the_first_drawn()
    {
        // Every draw is the top of its range: slot 5.
        var camp = SixSurvivors(new TopRandom());
        foreach (var name in Six) camp.Survivor(name).IsDead = true;

        Assert.True(UB_Object_Manager.IsEveryoneDead());
        // Slot 5 is Tina, the last of Six: with nobody alive the draw stands as it fell, and a
        // dead survivor is returned rather than null.
        Assert.Equal("Tina", UB_Object_Manager.GetRandomNPC(camp.Game)!.Name);
    }
}
