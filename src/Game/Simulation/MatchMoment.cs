using Marrowdice.Game.Board;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;

namespace Marrowdice.Game.Simulation;

/// <summary>Moments of a match worth a look, reached by playing it, never by placing pieces by hand.</summary>
public enum MatchMoment
{
    /// <summary>A person is to pick one of several highlighted pieces.</summary>
    Choice,

    /// <summary>A loop square holds two or more pieces, laid out side by side (none of them just captured).</summary>
    Shared,

    /// <summary>A captured piece walks back home.</summary>
    Capture,

    /// <summary>The results panel is shown.</summary>
    Results,
}

/// <summary>Tells whether the current match has reached a moment.</summary>
public static class MatchMoments
{
    /// <summary>The moments by their command-line names.</summary>
    public static IReadOnlyDictionary<string, MatchMoment> ByName { get; } =
        Enum.GetValues<MatchMoment>().ToDictionary(m => m.ToString().ToLowerInvariant());

    public static bool Reached(MatchMoment moment)
    {
        if (moment == MatchMoment.Results) return UIManager.uiManager.IsAlive() && UIManager.uiManager.GameOverPanel is { ActiveSelf: true };
        var gm = GameManager.gm;
        if (!gm.IsAlive()) return false;
        return moment switch
        {
            MatchMoment.Choice => gm.PiecesOfSeat(gm.currentTurnIndex).Count(p => p.IsHighlighted) >= 2,
            MatchMoment.Shared => gm.rollingDice?.pathObjectsParent?.commonPoints
                .Any(s => s.multipleObjects.Count >= 2 && !s.multipleObjects.Any(p => p.IsWalkingHome)) == true,
            _ => GameManager.SeatsInPlay(GameManager.GameType).SelectMany(gm.PiecesOfSeat).Any(p => p.IsWalkingHome),
        };
    }
}
