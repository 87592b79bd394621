using Marrowdice.Game.Board;
using Marrowdice.Rules;

namespace Marrowdice.Game.Resume;

/// <summary>
/// An offline match as it stood when a seat's roll opened, every piece at rest: its settings (kind, seat count, each
/// seat's colour, name, avatar and computer level), each seat's pieces and score, its dice counts so far, the seat on
/// turn, the sixes it has rolled in a row and the last roll the dice shows (0 before the first). Enough to set the
/// scene up again in that state and play on.
/// </summary>
public sealed record SavedMatch(int Version, MatchKind Kind, int Seats, int SeatOnTurn, int SixesInRow, int LastRoll, SavedSeat[] Players)
{
    public const int CurrentVersion = 1;

    /// <summary>What makes the saved text no match the game can set up, or none when it is one.</summary>
    public string? Fault()
    {
        if (Version != CurrentVersion) return $"it is of version {Version}, not {CurrentVersion}";
        if (Kind is not (MatchKind.Local or MatchKind.Computer)) return $"a {Kind} match is never kept";
        if (Seats is not (2 or 3 or 4)) return $"{Seats} seats is no seat count";
        var inPlay = Match.GameManager.SeatsInPlay(Seats);
        if (Players is null || !Players.Select(p => p?.Seat ?? -1).SequenceEqual(inPlay))
            return $"its seats are not those of {Seats} seats ({string.Join(", ", inPlay)})";
        if (!inPlay.Contains(SeatOnTurn)) return $"seat {SeatOnTurn} on turn is not in play";
        // A third six in a row ends the turn, so no roll opens after one.
        if (SixesInRow is < 0 or > 2) return $"{SixesInRow} sixes in a row cannot open a roll";
        if (LastRoll is < 0 or > 6) return $"the dice cannot show {LastRoll}";
        return Players.Select(p => p.Fault(Kind)).FirstOrDefault(f => f is not null);
    }
}

/// <summary>One seat of a saved match: who plays it and how it stands.</summary>
public sealed record SavedSeat(int Seat, PieceColor Colour, string Name, int Avatar, ComputerLevel? Level, int Score, long[] Faces, SavedPiece[] Pieces)
{
    /// <summary>What makes this seat no seat of such a match, or none.</summary>
    public string? Fault(MatchKind kind)
    {
        var where = $"seat {Seat}";
        if (Colour != SeatColors.Of(Seat, cashMatch: false)) return $"{where} plays {Colour}, which is not its colour";
        if (Name is null || Name.Length > NameLimit) return $"{where} has no name of at most {NameLimit} characters";
        if (Avatar < -1 || Avatar >= Art.Avatars.All.Count) return $"{where} has avatar {Avatar}, which is no picture";
        if ((kind == MatchKind.Computer && Seat != 0) != Level.HasValue) return $"{where} is {(Level.HasValue ? "" : "not ")}the computer's, in a {kind} match";
        if (Level is { } level && !Enum.IsDefined(level)) return $"{where} plays at level {level}, which is none";
        if (Faces is null || Faces.Length != Dice.FaceCounts.Faces || Faces.Any(f => f < 0)) return $"{where} has no six face counts";
        if (Pieces is null || Pieces.Length != 4 || Pieces.Any(p => p is null)) return $"{where} has not four pieces";
        if (Pieces.FirstOrDefault(p => p.Progress is < 0 or > BoardLayout.PathLength || p.Bonus is < 0 or > BoardLayout.PathLength
                || p.Arrival is < 0 or >= MatchState.PieceCount) is { } off)
            return $"{where} has a piece at {off.Progress} with a bonus of {off.Bonus} and arrival {off.Arrival}";
        if (Pieces.All(p => p.Progress == BoardLayout.PathLength)) return $"{where} has all four pieces home, which ends the match";
        var score = Pieces.Sum(p => p.Progress + p.Bonus + (p.Progress == BoardLayout.PathLength ? Match.GameManager.FinishBonus : 0));
        return score == Score ? null : $"{where} has a score of {Score}, but its pieces make {score}";
    }

    private const int NameLimit = 64;
}

/// <summary>
/// One piece of a saved match: how far it has come, its capture bonus, whether it may be captured now, and its place
/// in the order its square's pieces came in (0 when it stands alone or off the loop), which lays a shared square out.
/// </summary>
public sealed record SavedPiece(int Progress, int Bonus, bool Protected, int Arrival);
