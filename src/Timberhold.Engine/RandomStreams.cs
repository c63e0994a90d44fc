namespace Timberhold.Engine;

/// <summary>
/// The game's two random streams. What the game's outcome depends on (hordes, zombies, survivors,
/// the lines the game reads back) draws from <see cref="Gameplay"/>; what only looks or sounds
/// different (camera shake, a zombie's gait, advert timing) from <see cref="Cosmetic"/>, so changing
/// an effect never shifts a seeded game.
/// </summary>
public sealed class RandomStreams(IRandomSource gameplay, IRandomSource cosmetic)
{
    public IRandomSource Gameplay { get; } = gameplay;

    public IRandomSource Cosmetic { get; } = cosmetic;

    /// <summary>Both streams from one seed: the gameplay stream from the seed itself, the cosmetic one from a seed derived from it.</summary>
    public static RandomStreams Seeded(int seed) => new(new SeededRandom(seed), new SeededRandom(CosmeticSeed(seed)));

    private static int CosmeticSeed(int seed) => unchecked(seed * -1640531535 + 0x5bd1e995);
}
