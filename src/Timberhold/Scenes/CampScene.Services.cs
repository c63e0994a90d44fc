
namespace Timberhold.Scenes;

public static partial class CampScene
{
    /// <summary>Minutes of play per game day: long enough that a horde is fought in one or two days.</summary>
    private const float DayLengthMinutes = 4f;

    /// <summary>The game opens in the morning, the sun climbing (noon comes at a quarter of the day).</summary>
    private const float MorningTimeOfDay = 0.08f;

    internal static readonly SoundClip ForestAmbience = new("forest-ambience", 12f);

    /// <summary>Warm and low at dawn and dusk, near white at noon.</summary>
    private static readonly ColourGradient SunColours = new(
        (0f, new Colour(255, 150, 90)),
        (0.35f, new Colour(255, 214, 170)),
        (1f, new Colour(255, 246, 230)));

    static partial void BuildServices(Scene scene)
    {
        scene.CreateObject("AdsManager").Add<UB_AdsManager>();

        var forest = scene.CreateObject("ForestSound");
        forest.Add(new SoundSource { Clip = ForestAmbience, Loop = true, Volume = 0.45f });
        forest.Add<UB_ForestSound>();

        scene.CreateObject("DayNightCycle").Add(new DayNightCycle
        {
            _targetDayLength = DayLengthMinutes,
            _timeOfDay = MorningTimeOfDay,
            dailyRotation = scene.FindObject("SunPivot")?.Placement,
            sun = scene.FindObject("Sun")?.Find<Light>(),
            sunColor = SunColours,
        });
    }
}
