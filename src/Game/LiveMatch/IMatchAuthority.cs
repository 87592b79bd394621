using Marrowdice.Rules;

namespace Marrowdice.Game.LiveMatch;

/// <summary>
/// Whoever decides a cash match: its dice, its computer seats' turns, its clock and its result. The match scene
/// follows it: it plays the events it tells, sends the player's taps to it, and puts the pieces where it says when
/// the two disagree. Times are match seconds, from the first turn.
/// </summary>
public interface IMatchAuthority
{
    MatchSetup Setup { get; }

    /// <summary>Everything known to have happened so far, in order, each with its time.</summary>
    IReadOnlyList<MatchEvent> Events { get; }

    /// <summary>The last state it told, or none yet.</summary>
    AuthorityState? State { get; }

    /// <summary>The match's time now, as the authority counts it.</summary>
    double Now { get; }

    /// <summary>True while the authority cannot be reached; the match goes on without the player meanwhile.</summary>
    bool Reconnecting { get; }

    /// <summary>What the dice are checked with, once the match is over and the seed is known.</summary>
    DiceProof? Proof { get; }

    /// <summary>The match's first turn is given: its time starts now (engine seconds).</summary>
    void Begin(double engineNow);

    /// <summary>Once a frame, with the engine's time: takes in what has arrived and what has come due.</summary>
    void Update(double engineNow);

    void Roll();

    void Move(int piece);

    /// <summary>The player gives the match up (left it, or stayed away too long).</summary>
    void Leave();
}
