/*
 * Checks how DayNightCycle turns elapsed game time into a time of day, day and year counts, a
 * pivot rotation and the sun's brightness and colour. The constructor builds a small scene in
 * which the sun hangs under the pivot, so turning the pivot about z swings the light. Each case
 * then sets the cycle's fields directly and runs or ticks the game. Time of day is a fraction of a
 * full turn, and the day length is in minutes.
 */
using System.Numerics;

namespace Timberhold.Tests.Ambience;

public sealed class DayNightCycleTests
{
    private readonly Game game;
    private readonly DayNightCycle cycle;
    private readonly SceneObject pivot;
    private readonly Light sun;

    public DayNightCycleTests()
    {
        // Filled inside the scene callback, which must have run by the time Create returns, since
        // the fields below are read from it.
        DayNightCycle? made = null;
        game = TestGame.Create(scene =>
        {
            var pivotObject = scene.CreateObject("SunPivot");
            var sunObject = scene.CreateObject("Sun", pivotObject);
            // Level along -x at the start of the day: the turn about z tips it down.
            sunObject.Placement.LocalRotation = Placement.LookRotation(-Vector3.UnitX);
            var light = sunObject.Add(new Light { Colour = new Colour(10, 20, 30) });
            made = scene.CreateObject("DayNightCycle").Add(new DayNightCycle { dailyRotation = pivotObject.Placement, sun = light });
        });
        cycle = made!;
        pivot = game.Scene.FindObject("SunPivot")!;
        sun = cycle.sun!;
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The tolerance
    /// allows about half a degree of difference.
    /// </summary>
    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, $"expected {expected}, was {actual}");

    [Fact]
    public void A_half_minute_day_is_half_gone_after_15_seconds_with_the_pivot_half_turned()
    {
        // 15 of 30 seconds give 0.5, a half turn, which swings the light from -x to +x.
        game.Run(15f);

        Assert.Equal(0.5f, cycle.TimeOfDay, 3);
        AssertNear(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 2f * cycle.TimeOfDay), pivot.Placement.LocalRotation);
        Assert.True(Vector3.Distance(Vector3.UnitX, sun.Forward) < 0.05f);
    }

    [Fact]
    public void Exactly_1_does_not_roll_over_and_passing_it_keeps_the_excess()
    {
        cycle._timeOfDay = 1f;
        // With time held still nothing is added, so the value stays at exactly 1 and shows that
        // the rollover needs more than 1.
        game.Clock.TimeScale = 0f;
        game.Run(1f);
        Assert.Equal(1f, cycle.TimeOfDay);
        Assert.Equal(0f, cycle.DayNumber);

        // A day of one second, so a quarter-second frame is a quarter of a day.
        cycle._targetDayLength = 1f / 60f;
        game.Clock.TimeScale = 1f;
        // 1 + 0.25 passes 1, so the day number rises and 0.25 is carried over instead of being
        // lost.
        game.Tick(0.25f);

        Assert.Equal(0.25f, cycle.TimeOfDay, 4);
        Assert.Equal(1f, cycle.DayNumber);
    }

    [Theory]
    [InlineData(100, 101)]
    [InlineData(2, 3)]
    public void A_year_holds_its_length_plus_one_days(int yearLength, int daysInYear)
    {
        cycle._yearLength = yearLength;
        cycle._targetDayLength = 1f / 60f;
        var days = 0;
        // The bound on days ends the loop if days go by without the year turning. With a year
        // length of 2 the day number goes 0, 1, 2 and back to 0: three changes, so three days.
        while (cycle.YearNumber == 0f && days < 1000)
        {
            var day = cycle.DayNumber;
            game.Tick(0.25f);
            if (cycle.DayNumber != day) days++;
        }

        Assert.Equal(daysInYear, days);
        Assert.Equal(0f, cycle.DayNumber);
        Assert.Equal(1f, cycle.YearNumber);
    }

    [Fact]
    public void A_sun_30_degrees_below_the_horizon_gives_half_daylight_and_brightness_075_even_with_the_clock_stopped()
    {
        cycle.pause = true;
        cycle._timeOfDay = 30f / 360f;
        // Put out of step on purpose, as is the brightness below: a paused cycle must still set
        // both from its time of day.
        pivot.Placement.LocalRotation = Quaternion.Identity;
        sun.Intensity = 9f;

        game.Run(1f);

        Assert.Equal(30f / 360f, cycle.TimeOfDay);
        // A 30 degree turn tips the light from level to 30 degrees downward, and the sine of 30
        // degrees is 0.5.
        Assert.Equal(0.5f, cycle.intensity, 4);
        Assert.Equal(0.75f, sun.Intensity, 4);
        // No gradient is set in this case, so the light keeps the colour it was built with.
        Assert.Equal(new Colour(10, 20, 30), sun.Colour);
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(0.99f)]
    public void A_sun_at_or_above_the_horizon_gives_no_light(float timeOfDay)
    {
        // 0.6 is a turn of 216 degrees and 0.99 one of 356.4; in both the light points upward, so
        // daylight stops at zero instead of going negative.
        cycle._timeOfDay = timeOfDay;
        game.Clock.TimeScale = 0f;

        game.Tick(TestGame.FrameTime);

        Assert.Equal(0f, cycle.intensity);
        Assert.Equal(0f, sun.Intensity);
    }

    [Fact]
    public void A_colour_gradient_colours_the_sun_by_daylight()
    {
        cycle.sunColor = new ColourGradient((0f, new Colour(255, 120, 40)), (1f, Colour.White));
        // A quarter turn points the light straight down. Daylight is then 1, which picks the
        // gradient's last colour.
        cycle._timeOfDay = 0.25f;
        game.Clock.TimeScale = 0f;

        game.Tick(TestGame.FrameTime);

        Assert.Equal(1f, cycle.intensity, 4);
        Assert.Equal(Colour.White, sun.Colour);
    }
}
