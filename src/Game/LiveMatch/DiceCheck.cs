using Marrowdice.Rules;

namespace Marrowdice.Game.LiveMatch;

/// <summary>
/// A finished match's dice, recomputed here: the seed must hash to the hash given before the first roll, and roll
/// i of the match must be the die the seed, the client's seed and the match's id give for i. Counts each face of
/// the match's rolls as told, lists the rolls that do not match, and keeps each roll as the seed gives it.
/// </summary>
public sealed record DiceCheck(bool SeedMatches, int[] FaceCounts, int[] Mismatched)
{
    // Each roll's seat and the face its seed gives; none when the seed cannot be read.
    private (int Seat, int Face)[] Checked { get; init; } = [];

    public bool Passed => SeedMatches && Mismatched.Length == 0;

    /// <summary>
    /// A seat's rolls as the seed gives them, whatever the match told; none when the seed is not the one hashed before
    /// the first roll, since its faces then prove nothing.
    /// </summary>
    public Dice.FaceCounts? CheckedFaces(int seat)
    {
        if (!SeedMatches) return null;
        var counts = new Dice.FaceCounts();
        foreach (var roll in Checked)
            if (roll.Seat == seat) counts.Add(roll.Face);
        return counts;
    }

    /// <summary>The rolls of a match as its events tell them, in order, checked against its proof.</summary>
    public static DiceCheck Of(DiceProof proof, IEnumerable<MatchEvent> events)
    {
        var rolls = events.Where(e => e.Kind == EventKind.Rolled).ToArray();
        var counts = new int[6];
        foreach (var roll in rolls)
            if (roll.Value is >= 1 and <= 6) counts[roll.Value - 1]++;
        if (!TryParseSeed(proof.Seed, out var seed))
            return new DiceCheck(false, counts, Enumerable.Range(0, rolls.Length).ToArray());
        var seedMatches = string.Equals(CheckedDice.SeedHash(seed), proof.SeedHash, StringComparison.OrdinalIgnoreCase);
        var checkedRolls = rolls.Select((roll, i) => (roll.Seat, Face: CheckedDice.Die(seed, proof.ClientSeed, proof.MatchId, i))).ToArray();
        var mismatched = Enumerable.Range(0, rolls.Length).Where(i => checkedRolls[i].Face != rolls[i].Value).ToArray();
        return new DiceCheck(seedMatches, counts, mismatched) { Checked = checkedRolls };
    }

    private static bool TryParseSeed(string hex, out byte[] seed)
    {
        seed = [];
        if (hex.Length != CheckedDice.SeedBytes * 2) return false;
        try
        {
            seed = Convert.FromHexString(hex);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>The line the results show: "Dice checked" and how often each face came, or what did not match.</summary>
    public string Summary()
    {
        var faces = string.Join("  ", FaceCounts.Select((n, i) => $"{i + 1}: {n}"));
        if (Passed) return $"Dice checked  {faces}";
        if (!SeedMatches) return $"Dice not checked: the seed does not match its hash  {faces}";
        var rolls = string.Join(", ", Mismatched.Take(5).Select(i => $"#{i + 1}"));
        return $"Dice checked: {Mismatched.Length} {(Mismatched.Length == 1 ? "roll does" : "rolls do")} not match ({rolls})  {faces}";
    }
}
