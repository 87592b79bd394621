namespace Marrowdice.Game.LiveMatch;

/// <summary>What a finished match's dice are recomputed from: the seed it revealed, the hash it gave before the first roll, the client's seed and the match's id.</summary>
public sealed record DiceProof(string Seed, string SeedHash, string ClientSeed, string MatchId);
