namespace Timberhold;

/// <summary>
/// The pages the end panel's buttons open, all set here. A button whose page is not set is not
/// shown: better no button than one that opens a page that is not there.
/// </summary>
/// <param name="Rate">The game's own store page, for rating it.</param>
/// <param name="Social">The maker's social page.</param>
/// <param name="AppOne">The store page of another game of the maker's.</param>
/// <param name="AppTwo">The maker's page of more games.</param>
public sealed record StoreLinks(string Rate, string Social, string AppOne, string AppTwo)
{
    /// <summary>This build's pages: none yet, as the game has no store or social page of its own.</summary>
    public static readonly StoreLinks ForThisBuild = new("", "", "", "");
}
