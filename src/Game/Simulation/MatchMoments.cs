/*
 * Answers from the live interface and board whether a moment holds right now. Nothing is
 * remembered, so a passing moment is seen only if asked for while it lasts. Moments shown by a
 * panel or the announcement need just the UIManager; the rest need a live GameManager.
 */
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;

namespace Marrowdice.Game.Simulation;

/// <summary>Tells whether the current match has reached a moment.</summary>
public static class MatchMoments
{
    /// <summary>The moments by their command-line names.</summary>
    public static IReadOnlyDictionary<string, MatchMoment> ByName { get; } =
        Enum.GetValues<MatchMoment>().ToDictionary(m => m.ToString().ToLowerInvariant());

    public static bool Reached(MatchMoment moment)
    {
        var ui = UIManager.uiManager;
        switch (moment)
        {
            case MatchMoment.Results: return ui.IsAlive() && ui.GameOverPanel is { ActiveSelf: true };
            // Rests on the announcement's wording: without " missed ", in lower case and between
            // spaces, this moment is not recognised.
            case MatchMoment.Missed: return ui.IsAlive() && ui.dialogueMaker is { GameObject.ActiveInHierarchy: true } line && line.Value.Contains(" missed ", StringComparison.Ordinal);
            case MatchMoment.Dropped: return ui.IsAlive() && ui.SkipGameOverPanel is { ActiveSelf: true };
        }
        var gm = GameManager.gm;
        if (!gm.IsAlive()) return false;
        // Capture falls to the last arm, as would a newly added moment. A missing dice or board
        // makes Shared false.
        return moment switch
        {
            MatchMoment.Choice => gm.PiecesOfSeat(gm.currentTurnIndex).Count(p => p.IsHighlighted) >= 2,
            MatchMoment.Shared => gm.rollingDice?.pathObjectsParent?.commonPoints
                .Any(s => s.multipleObjects.Count >= 2 && !s.multipleObjects.Any(p => p.IsWalkingHome)) == true,
            MatchMoment.Home => GameManager.SeatsInPlay(GameManager.GameType).Any(seat => gm.PiecesOfSeat(seat).All(p => p.inWin)),
            _ => GameManager.SeatsInPlay(GameManager.GameType).SelectMany(gm.PiecesOfSeat).Any(p => p.IsWalkingHome),
        };
    }
}
