/*
 * Checks that GameVersion.Describe shortens the commit after the plus sign to seven characters in
 * brackets, drops an empty one and gives null a fixed text.
 */
using Timberhold.Desktop;

namespace Timberhold.Tests.Desktop;

public sealed class GameVersionTests
{
    [Theory]
    [InlineData("0.9.0+1435db754ff84429ae208903b5cb70f4b62b4d6e", "0.9.0 (1435db7)")]
    [InlineData("0.9.0", "0.9.0")]
    [InlineData("1.2.3-beta+abc", "1.2.3-beta (abc)")]
    [InlineData("1.0.0+", "1.0.0")]
    [InlineData(null, "unknown version")]
    public void The_version_shows_the_commit_short(string? informational, string shown) =>
        Assert.Equal(shown, GameVersion.Describe(informational));
}
