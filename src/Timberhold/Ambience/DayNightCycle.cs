using System.Numerics;

namespace Timberhold;

/// <summary>
/// Turns the sun over the camp once per game day and dims it at night. Its clock runs on game time,
/// so pausing the game stops it.
/// </summary>
public sealed class DayNightCycle : Behaviour
{
    private const float SecondsPerDay = 86400f;

    // Scene values; the rest of the game never reads them.
    /// <summary>Minutes of play per game day.</summary>
    internal float _targetDayLength = 0.5f;
    /// <summary>Fraction of the day passed, in [0, 1].</summary>
    internal float _timeOfDay;
    /// <summary>Day within the year, from 0.</summary>
    internal float _dayNumber;
    internal float _yearNumber;
    /// <summary>Game seconds per second of play.</summary>
    private float _timeScale = 100f;
    /// <summary>Highest day number of a year: a year has this many days plus one.</summary>
    internal int _yearLength = 100;

    /// <summary>Stops the clock; the sun is still placed and lit every frame.</summary>
    public bool pause;

    /// <summary>The pivot that carries the sun and turns about its local z once a day.</summary>
    public Placement? dailyRotation;

    /// <summary>Daylight in [0, 1]: how steeply the sun shines down.</summary>
    public float intensity;

    public Light? sun;
    public float sunVariation = 1.5f;
    public float sunBaseIntensity = 1f;

    /// <summary>Colour of the sun by daylight; without one the light keeps its scene colour.</summary>
    public ColourGradient? sunColor;

    public float TargetDayLength => _targetDayLength;
    public float TimeOfDay => _timeOfDay;
    public float DayNumber => _dayNumber;
    public float YearNumber => _yearNumber;
    public int YearLength => _yearLength;

    protected override void OnFrame()
    {
        if (!pause)
        {
            UpdateTimeScale();
            UpdateTime();
        }
        AdjustSunRotation();
        SunIntensity();
        AdjustSunColor();
    }

    private void UpdateTimeScale() => _timeScale = 24f / (_targetDayLength / 60f);

    private void UpdateTime()
    {
        _timeOfDay += Clock.Delta * _timeScale / SecondsPerDay;
        // Exactly 1 is still the day's end; only passing it rolls over, keeping the excess.
        if (_timeOfDay <= 1f) return;
        _timeOfDay -= 1f;
        _dayNumber += 1f;
        if (_dayNumber <= _yearLength) return;
        _dayNumber = 0f;
        _yearNumber += 1f;
    }

    private void AdjustSunRotation()
    {
        if (dailyRotation is null) return;
        dailyRotation.LocalRotation = Placement.Euler(0f, 0f, _timeOfDay * 360f);
    }

    private void SunIntensity()
    {
        if (sun is null) return;
        intensity = Math.Clamp(Vector3.Dot(sun.Forward, -Vector3.UnitY), 0f, 1f);
        sun.Intensity = sunBaseIntensity * intensity * sunVariation;
    }

    private void AdjustSunColor()
    {
        if (sun is null || sunColor is null) return;
        sun.Colour = sunColor.Evaluate(intensity);
    }
}
