/*
 * Names the horizontal placements a Text can take, centred by default.
 */
namespace Timberhold.Engine.Interface;

public enum TextAlignment
{
    Left,
    Centre,
    Right,
}
