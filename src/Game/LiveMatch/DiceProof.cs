namespace Marrowdice.Game.LiveMatch;

/// <summary>
/// What a finished match's dice are recomputed from: the seed it revealed, the hash it gave before the first roll, the
/// client seed of the dice (every person's, joined by "." in seat order) and the match's id; and this game's own
/// client seed, which must be one of the joined ones, or the service could have chosen the dice's text without it.
/// </summary>
public sealed record DiceProof(string Seed, string SeedHash, string ClientSeed, string MatchId, string? OwnClientSeed = null)
{
    public bool OwnSeedIncluded => OwnClientSeed is null || ClientSeed.Split('.').Contains(OwnClientSeed, StringComparer.OrdinalIgnoreCase);
}
