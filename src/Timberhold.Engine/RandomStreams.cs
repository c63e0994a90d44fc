namespace Timberhold.Engine;

/// <summary>
/// The game's random streams. What the game's outcome depends on (hordes, zombies and their gaits,
/// survivors, the lines the game reads back) draws from <see cref="Gameplay"/>; what only looks
/// different (the camera's shake) from <see cref="Cosmetic"/>; the advertising network's delays and
/// fills from <see cref="Adverts"/>, whose outcomes reach play only through an advert's reward. So an
/// effect or an advert never shifts a seeded game; the sync test holds the game to that.
/// </summary>
public sealed class RandomStreams(IRandomSource gameplay, IRandomSource cosmetic, IRandomSource adverts)
{
    /// <summary>Two streams given; the adverts' is seeded apart from them, from a fixed seed.</summary>
    public RandomStreams(IRandomSource gameplay, IRandomSource cosmetic) : this(gameplay, cosmetic, new SeededRandom(AdvertSeed(0)))
    {
    }

    public IRandomSource Gameplay { get; } = gameplay;

    public IRandomSource Cosmetic { get; } = cosmetic;

    public IRandomSource Adverts { get; } = adverts;

    /// <summary>Every stream from one seed: the gameplay stream from the seed itself, the others from seeds derived from it.</summary>
    public static RandomStreams Seeded(int seed) => new(new SeededRandom(seed), new SeededRandom(CosmeticSeed(seed)), new SeededRandom(AdvertSeed(seed)));

    private static int CosmeticSeed(int seed) => unchecked(seed * -1640531535 + 0x5bd1e995);

    private static int AdvertSeed(int seed) => unchecked(seed * 0x27d4eb2d + 0x165667b1);
}
