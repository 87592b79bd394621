using Marrowdice.Game.Board;
using Marrowdice.Game.Dice;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Resume;
using Marrowdice.Rules;

namespace Marrowdice.Game.Match;

public sealed partial class GameManager
{
    /// <summary>
    /// The offline match as it stands at an opened roll, to be kept; none in a cash match, after the end, or while a
    /// piece is on its way (a captured one walking back): the last match kept then stays the one to continue.
    /// </summary>
    public SavedMatch? Snapshot()
    {
        if (onlineMultiPlay || gameEnd || !rollingDice.IsAlive()) return null;
        var inPlay = SeatsInPlay(GameType);
        if (inPlay.SelectMany(PiecesOfSeat).Any(p => p.IsWalking || p.IsWalkingHome)) return null;
        var players = inPlay.Select(seat =>
        {
            var panel = allPlayers.ElementAtOrDefault(seat)?.GetComponent<SeatPanel>();
            var pieces = PiecesOfSeat(seat);
            return new SavedSeat(seat, SeatColors.Of(seat, cashMatch: false), panel?.nameLabel?.Value ?? "",
                panel?.avatar?.Sprite is { } picture ? _avatarSprites.IndexOf(picture) : -1,
                playingWithBots && seat != 0 ? ComputerSeats.Levels[seat] : null, Score(pieces),
                [.. DiceTally.OfSeat(seat).Counts],
                [.. pieces.Select(p => new SavedPiece(p.numberOfStepsAlreadyMoved, p.killedScore, p.cannotKill, Arrival(p)))]);
        });
        return new SavedMatch(SavedMatch.CurrentVersion, playingWithBots ? MatchKind.Computer : MatchKind.Local, GameType,
            currentTurnIndex, rollingDice.diceMaxRoll, rollingDice.numberGot, [.. players]);
    }

    // Where the piece stands in its loop square's register of pieces, in the order they came; 0 off the loop.
    private static int Arrival(PlayerPiece piece)
    {
        var path = piece.pathsParent?.PathOf(piece.myTurnIndex);
        var progress = piece.numberOfStepsAlreadyMoved;
        if (path is null || progress < 1 || progress > path.Length || !path[progress - 1].isCommonPoint) return 0;
        return Math.Max(0, path[progress - 1].multipleObjects.IndexOf(piece));
    }

    // The saved match's seats, pieces and dice as they stood, and the roll of its seat on turn opened.
    private void Resume(SavedMatch saved)
    {
        var inPlay = SeatsInPlay(GameType);
        for (var seat = 0; seat < allPlayers.Length; seat++)
            if (!inPlay.Contains(seat)) HideSeat(seat);
        foreach (var player in saved.Players)
        {
            var panel = allPlayers.ElementAtOrDefault(player.Seat)?.GetComponent<SeatPanel>();
            if (panel?.nameLabel is { } label) label.Value = player.Name;
            if (panel?.avatar is { } avatar && player.Avatar >= 0) avatar.Sprite = AvatarAt(player.Avatar);
            DiceTally.OfSeat(player.Seat).Add(new FaceCounts(player.Faces));
        }
        // In the order they came to their squares, so that a shared square's register, and its layout, are as they were.
        var placed = saved.Players.SelectMany(player => player.Pieces.Select((kept, k) => (Piece: PiecesOfSeat(player.Seat).ElementAtOrDefault(k), Kept: kept)))
            .Where(p => p.Piece is not null).OrderBy(p => p.Kept.Arrival).ToList();
        foreach (var (piece, kept) in placed)
        {
            piece!.PlaceAt(kept.Progress, kept.Bonus);
            // A piece can stay protected after its partner has left the square; the square alone would not say so.
            piece.cannotKill = kept.Protected;
        }
        isCountingDown = true;
        currentTurnIndex = saved.SeatOnTurn;
        if (rollingDice.IsAlive())
        {
            rollingDice.diceMaxRoll = saved.SixesInRow;
            rollingDice.ShowRoll(saved.LastRoll);
        }
        OpenSeat(saved.SeatOnTurn);
        MarkTurn();
        Debug.Log($"A saved match of {saved.Seats} seats is taken up, seat {saved.SeatOnTurn} on turn.");
    }
}
