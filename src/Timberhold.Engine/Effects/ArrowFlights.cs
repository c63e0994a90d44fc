using System.Numerics;

namespace Timberhold.Engine.Effects;

/// <summary>
/// Arrows in the air, for the host to draw. A look only: a shot has done its work when it is
/// launched, and nothing here hits anything. Flights move on game time, so they hang in the air
/// while the game is paused.
/// </summary>
public sealed class ArrowFlights : SceneSystem
{
    /// <summary>Units a second.</summary>
    public const float Speed = 45f;

    /// <summary>Game seconds an arrow's landing stays in <see cref="Landings"/>, for the host's flash and dust.</summary>
    public const float LandingSeconds = 0.4f;

    private readonly List<ArrowFlight> flights = new();
    private readonly List<ArrowLanding> landings = new();

    public override int Order => SystemOrder.Effects;

    public IReadOnlyList<ArrowFlight> InFlight => flights;

    /// <summary>Arrows that landed in the last <see cref="LandingSeconds"/>.</summary>
    public IReadOnlyList<ArrowLanding> Landings => landings;

    public void Launch(Vector3 from, Vector3 to)
    {
        if (Vector3.DistanceSquared(from, to) < 1e-6f) return;
        flights.Add(new ArrowFlight(from, to, Scene.Clock.Now));
    }

    internal protected override void OnFrameStart()
    {
        var now = Scene.Clock.Now;
        // A plain loop: a predicate would capture the time and allocate every frame.
        for (var i = landings.Count - 1; i >= 0; i--)
            if (now - landings[i].LandedAt >= LandingSeconds) landings.RemoveAt(i);
        for (var i = flights.Count - 1; i >= 0; i--)
        {
            if (!flights[i].HasLanded(now)) continue;
            landings.Add(new ArrowLanding(flights[i].To, flights[i].Direction, now));
            flights.RemoveAt(i);
        }
    }
}

/// <summary>One arrow from where it was shot to where it lands.</summary>
public readonly record struct ArrowFlight(Vector3 From, Vector3 To, double LaunchedAt)
{
    public Vector3 Direction => Vector3.Normalize(To - From);

    public bool HasLanded(double now) => Travelled(now) >= Vector3.Distance(From, To);

    /// <summary>Where the arrow's tip is at that game time.</summary>
    public Vector3 PositionAt(double now)
    {
        var length = Vector3.Distance(From, To);
        return From + (To - From) * MathF.Min(1f, Travelled(now) / length);
    }

    private float Travelled(double now) => (float)(now - LaunchedAt) * ArrowFlights.Speed;
}

/// <summary>Where and when an arrow came to rest, travelling along the direction.</summary>
public readonly record struct ArrowLanding(Vector3 At, Vector3 Direction, double LandedAt);
