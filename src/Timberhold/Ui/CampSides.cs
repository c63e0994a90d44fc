using System.Numerics;

namespace Timberhold;

/// <summary>
/// The sides of the camp as a player knows them: by the work station that stands on that side of
/// the fire. A zombie out in the forest is "beyond the maple" rather than at a compass bearing the
/// game never shows.
/// </summary>
public static class CampSides
{
    /// <summary>The landmark whose direction from the camp's centre is nearest the point's; empty without stations.</summary>
    public static string Of(Vector3 point)
    {
        var best = "";
        var nearest = float.PositiveInfinity;
        foreach (var station in UB_Object_Manager.WorkList)
        {
            var landmark = Array.Find(WorkOrders.All, row => row.Station == station.Name)?.Landmark;
            if (landmark is null) continue;
            var apart = AngleApart(Angle(station.Placement.Position), Angle(point));
            if (apart >= nearest) continue;
            nearest = apart;
            best = landmark;
        }
        return best;
    }

    private static float Angle(Vector3 point) => MathF.Atan2(point.X, point.Z);

    private static float AngleApart(float a, float b) => MathF.Abs(MathF.IEEERemainder(a - b, 2f * MathF.PI));
}
