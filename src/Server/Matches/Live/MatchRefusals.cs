/*
 * Holds the fixed pairs of text and code that can fill a match answer's message and code fields,
 * the text to be read and the code to be tested by a program.
 */
namespace Marrowdice.Server.Matches.Live;

/// <summary>The match endpoints' messages and codes; a refusal changes nothing.</summary>
public static class MatchRefusals
{
    /// <summary>
    /// The four successes share the code "ok", so the code alone tells success from refusal, and
    /// only the message tells a roll from a move.
    /// </summary>
    public static readonly (string Message, string Code) State = ("Match state", "ok");
    public static readonly (string Message, string Code) Rolled = ("Roll taken", "ok");
    public static readonly (string Message, string Code) Moved = ("Move taken", "ok");
    public static readonly (string Message, string Code) Left = ("Match left", "ok");

    /// <summary>
    /// From here each code is distinct, so rewording a message leaves a client's test intact, while
    /// changing a code breaks it.
    /// </summary>
    public static readonly (string Message, string Code) UnknownMatch = ("Unknown match", "unknown-match");
    public static readonly (string Message, string Code) NotYourMatch = ("This is another player's match", "not-your-match");
    public static readonly (string Message, string Code) NotStarted = ("The match has not started yet", "not-started");
    public static readonly (string Message, string Code) Over = ("The match is over", "over");
    public static readonly (string Message, string Code) NotYourTurn = ("It is not your turn", "not-your-turn");
    public static readonly (string Message, string Code) NoRoll = ("No roll waits for a move", "no-roll");
    public static readonly (string Message, string Code) NotNow = ("Wait for the roll or the move under way", "not-now");
    public static readonly (string Message, string Code) PieceMayNotMove = ("That piece may not move", "piece-may-not-move");
    public static readonly (string Message, string Code) TooLate = ("The turn countdown ran out", "too-late");
    /// <summary>
    /// Not "ok", although the message says the input was taken: a client that resends should not
    /// read this code as a lost input.
    /// </summary>
    public static readonly (string Message, string Code) Duplicate = ("That input was already taken", "duplicate");
}
