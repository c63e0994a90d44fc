using System.Numerics;
using Raylib_cs;

namespace Timberhold.Desktop;

/// <summary>
/// Where a threat arrow goes on the screen: at its edge, inset from it, where the line from the
/// centre at the zombie's bearing meets the edge; and when the HUD, a card, a panel or the bow
/// holds that place, the nearest place along the edge that is clear of them all. The arrow always
/// points along the bearing, so a slid arrow still says which way to turn.
/// </summary>
internal static class CuePlacement
{
    /// <summary>The arrow's length and half width, in its size: long and narrow, so its direction reads at a glance.</summary>
    public const float Length = 1.6f;

    public const float HalfWidth = 0.55f;

    /// <summary>The outline's overhang beyond the filled arrow, in its size.</summary>
    private const float Outline = 0.22f;

    /// <summary>Screen direction of a bearing: 0 points up the screen, 90 to the right.</summary>
    public static Vector2 Direction(float bearing)
    {
        var radians = bearing * MathF.PI / 180f;
        return new Vector2(MathF.Sin(radians), -MathF.Cos(radians));
    }

    /// <summary>The arrow's three corners, tip first, for an arrow whose middle sits at the point.</summary>
    public static (Vector2 Tip, Vector2 Left, Vector2 Right) Corners(Vector2 middle, float bearing, float size)
    {
        var direction = Direction(bearing);
        var side = new Vector2(-direction.Y, direction.X);
        var tip = middle + direction * size * Length / 2f;
        var back = middle - direction * size * Length / 2f;
        return (tip, back + side * size * HalfWidth, back - side * size * HalfWidth);
    }

    private static readonly float[] OneWay = [1f];
    private static readonly float[] BothWays = [1f, -1f];

    /// <summary>Everything the arrow covers, its outline included.</summary>
    public static Rectangle Bounds(Vector2 middle, float bearing, float size)
    {
        var (tip, left, right) = Corners(middle, bearing, size);
        var pad = size * Outline;
        var minX = MathF.Min(tip.X, MathF.Min(left.X, right.X)) - pad;
        var minY = MathF.Min(tip.Y, MathF.Min(left.Y, right.Y)) - pad;
        var maxX = MathF.Max(tip.X, MathF.Max(left.X, right.X)) + pad;
        var maxY = MathF.Max(tip.Y, MathF.Max(left.Y, right.Y)) + pad;
        return new Rectangle(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>
    /// The arrow's middle, or null where no place along the edge is clear (a screen all panels).
    /// </summary>
    /// <param name="screen">The whole screen, in pixels.</param>
    /// <param name="inset">The gap kept between the arrow and the screen's edge.</param>
    /// <param name="keepOut">What the arrow must not cover.</param>
    public static Vector2? Place(float bearing, Rectangle screen, float inset, float size, IReadOnlyList<Rectangle> keepOut)
    {
        // The arrow's middle runs round a rectangle inset far enough that the arrow, turned any way, stays on the screen.
        var reach = Reach(size);
        var track = new Rectangle(screen.X + inset + reach, screen.Y + inset + reach,
            screen.Width - 2f * (inset + reach), screen.Height - 2f * (inset + reach));
        if (track.Width <= 0f || track.Height <= 0f) return null;
        var perimeter = 2f * (track.Width + track.Height);
        var wanted = Along(track, EdgePoint(bearing, track));
        var step = MathF.Max(1f, size / 4f);
        for (var slid = 0f; slid <= perimeter / 2f; slid += step)
        {
            foreach (var way in slid == 0f ? OneWay : BothWays)
            {
                var middle = At(track, wanted + way * slid, perimeter);
                if (IsClear(Bounds(middle, bearing, size), keepOut)) return middle;
            }
        }
        return null;
    }

    /// <summary>How far the arrow, turned any way, reaches from its middle: to a back corner, outline included.</summary>
    public static float Reach(float size) => size * (MathF.Sqrt(Length * Length / 4f + HalfWidth * HalfWidth) + Outline);

    /// <summary>Where the line from the rectangle's centre at the bearing meets its edge.</summary>
    public static Vector2 EdgePoint(float bearing, Rectangle rect)
    {
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        var direction = Direction(bearing);
        var reach = MathF.Min(
            MathF.Abs(direction.X) > 1e-4f ? rect.Width / 2f / MathF.Abs(direction.X) : float.PositiveInfinity,
            MathF.Abs(direction.Y) > 1e-4f ? rect.Height / 2f / MathF.Abs(direction.Y) : float.PositiveInfinity);
        return centre + direction * reach;
    }

    private static bool IsClear(Rectangle arrow, IReadOnlyList<Rectangle> keepOut)
    {
        // By index: looped through the interface, the list's enumerator was boxed at every place tried.
        for (var i = 0; i < keepOut.Count; i++)
        {
            var rect = keepOut[i];
            if (arrow.X < rect.X + rect.Width && rect.X < arrow.X + arrow.Width && arrow.Y < rect.Y + rect.Height && rect.Y < arrow.Y + arrow.Height)
                return false;
        }
        return true;
    }

    /// <summary>Distance along the edge, clockwise from the top left corner, of a point on it.</summary>
    private static float Along(Rectangle rect, Vector2 point)
    {
        var (left, top, right, bottom) = (rect.X, rect.Y, rect.X + rect.Width, rect.Y + rect.Height);
        const float near = 0.5f;
        if (MathF.Abs(point.Y - top) < near) return point.X - left;
        if (MathF.Abs(point.X - right) < near) return rect.Width + point.Y - top;
        if (MathF.Abs(point.Y - bottom) < near) return rect.Width + rect.Height + right - point.X;
        return 2f * rect.Width + rect.Height + bottom - point.Y;
    }

    /// <summary>The point that far along the edge, clockwise from the top left corner, round and round.</summary>
    private static Vector2 At(Rectangle rect, float distance, float perimeter)
    {
        distance = ((distance % perimeter) + perimeter) % perimeter;
        if (distance < rect.Width) return new Vector2(rect.X + distance, rect.Y);
        distance -= rect.Width;
        if (distance < rect.Height) return new Vector2(rect.X + rect.Width, rect.Y + distance);
        distance -= rect.Height;
        if (distance < rect.Width) return new Vector2(rect.X + rect.Width - distance, rect.Y + rect.Height);
        distance -= rect.Width;
        return new Vector2(rect.X, rect.Y + rect.Height - distance);
    }
}
