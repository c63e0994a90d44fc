namespace Timberhold.Tests;

/// <summary>
/// Tests that weigh the whole process's managed heap run alone, after every other test: beside
/// others, the heap they read holds those tests' allocations too. They touch the game's registry as
/// well, which running alone also keeps to them.
/// </summary>
[CollectionDefinition("Whole process", DisableParallelization = true)]
public sealed class WholeProcessCollection
{
}
