/*
 * Selects which Wait field carries meaning: Duration for Seconds, Condition for Until.
 */
namespace Timberhold.Engine;

public enum WaitKind
{
    NextFrame,
    Seconds,
    Until,
}
