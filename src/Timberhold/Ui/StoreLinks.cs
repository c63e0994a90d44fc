namespace Timberhold;

/// <summary>Pages the end panel's buttons open; set for each build.</summary>
public static class StoreLinks
{
    /// <summary>The game's own store page, for rating it.</summary>
    public const string Rate = "https://example.com/timberhold/store";

    /// <summary>The maker's social page.</summary>
    public const string Social = "https://example.com/timberhold/social";

    /// <summary>The store pages of two other apps of the maker.</summary>
    public const string AppOne = "https://example.com/timberhold/app-one";

    public const string AppTwo = "https://example.com/timberhold/app-two";
}
