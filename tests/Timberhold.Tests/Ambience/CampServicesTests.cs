/*
 * Builds the full camp scene and checks that its advert manager, forest sound and day cycle are
 * present and wired to one another. Two seconds of play then prove that the cycle really drives
 * the sun's pivot. The static registry is reset before the scene is built, because the scene
 * registers its manager there.
 */
using Timberhold.Scenes;

namespace Timberhold.Tests.Ambience;

[Collection("Registry")]
public sealed class CampServicesTests
{
    [Fact]
    public void The_camp_has_its_advert_manager_forest_ambience_and_a_sun_that_turns_with_the_day()
    {
        UB_Object_Manager.ResetForProgramStart();
        var advertising = new ScriptedAdvertising();
        var game = AdvertGame.Create(advertising, CampScene.Build);
        game.Tick(TestGame.FrameTime);
        var scene = game.Scene;

        Assert.Same(scene.FindObject("AdsManager")!.Find<UB_AdsManager>(), UB_Object_Manager.MyAdsManager);
        Assert.Contains("initialize", advertising.Calls);
        var forest = scene.FindObject("ForestSound")!;
        Assert.NotNull(forest.Find<UB_ForestSound>());
        Assert.True(forest.Find<SoundSource>()!.Loop);

        var cycle = scene.FindObject("DayNightCycle")!.Find<DayNightCycle>()!;
        var sun = scene.FindObject("Sun")!.Find<Light>()!;
        // Same rather than Equal: the cycle must hold the very placement and light in the scene,
        // or it would turn and dim objects nobody sees.
        Assert.Same(scene.FindObject("SunPivot")!.Placement, cycle.dailyRotation);
        Assert.Same(sun, cycle.sun);
        Assert.True(sun.Intensity > 0f, "the game opens in daylight");

        var before = cycle.TimeOfDay;
        // Taken before the clock runs, so that the comparison below shows a turn made by the cycle
        // and not the starting pose.
        var rotation = scene.FindObject("SunPivot")!.Placement.LocalRotation;
        game.Run(2f);
        Assert.True(cycle.TimeOfDay > before);
        Assert.NotEqual(rotation, scene.FindObject("SunPivot")!.Placement.LocalRotation);
    }
}
