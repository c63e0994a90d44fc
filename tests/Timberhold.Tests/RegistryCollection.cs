using Timberhold.Tests.Desktop;

namespace Timberhold.Tests;

/// <summary>
/// Tests that touch the game's registry of shared state run one at a time, beside the tests that do
/// not. The window tests are among them: the camp they load fills the registry, they share the
/// process's one window, and a second window on the display (the sound check's) would take its focus.
/// </summary>
[CollectionDefinition("Registry")]
public sealed class RegistryCollection : ICollectionFixture<Window>
{
}
