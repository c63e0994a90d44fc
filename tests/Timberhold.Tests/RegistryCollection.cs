namespace Timberhold.Tests;

/// <summary>Tests that touch the game's static shared state run one at a time.</summary>
[CollectionDefinition("Registry", DisableParallelization = true)]
public sealed class RegistryCollection
{
}
