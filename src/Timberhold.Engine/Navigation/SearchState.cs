/*
 * Stages of a search; Idle is zero, hence the default value.
 */
namespace Timberhold.Engine.Navigation;

internal enum SearchState
{
    Idle,
    Running,
    Found,
    Failed,
}
