using Marrowdice.Game.Art;

namespace Marrowdice.Game.Board;

/// <summary>The four piece colours.</summary>
public enum PieceColor { Yellow, Green, Blue, Red }

/// <summary>Which colour plays each seat, by the kind of match, and the colours' looks and labels.</summary>
public static class SeatColors
{
    private static readonly PieceColor[] Offline = [PieceColor.Yellow, PieceColor.Green, PieceColor.Blue, PieceColor.Red];
    private static readonly PieceColor[] Cash = [PieceColor.Yellow, PieceColor.Blue, PieceColor.Red, PieceColor.Green];

    /// <summary>The colour of a seat (0 to 3); any other seat value is taken as seat 3.</summary>
    public static PieceColor Of(int seat, bool cashMatch) => (cashMatch ? Cash : Offline)[Math.Clamp(seat, 0, 3)];

    /// <summary>The seat that plays a colour.</summary>
    public static int SeatOf(PieceColor color, bool cashMatch) => Array.IndexOf(cashMatch ? Cash : Offline, color);

    /// <summary>The label the pieces of a colour carry (never "PathPoint").</summary>
    public static string Label(PieceColor color) => color + "Piece";

    /// <summary>The colour's paint.</summary>
    public static Color Paint(PieceColor color) => color switch
    {
        PieceColor.Yellow => Palette.Yellow,
        PieceColor.Green => Palette.Green,
        PieceColor.Blue => Palette.Blue,
        _ => Palette.Red,
    };
}
