namespace Marrowdice.Game.Board;

/// <summary>The contact layers of the board: squares meet pieces (never squares), pieces meet pieces.</summary>
public static class BoardLayers
{
    public const int Square = 8;
    public const int Piece = 9;

    /// <summary>
    /// A piece in its home column or on its finish: no opponent can reach those squares, so its protection is never
    /// read again and it needs no stay reports from the companions of its colour standing with it.
    /// </summary>
    public const int HomeStretch = 10;

    /// <summary>Sets the layer matrix of the current world.</summary>
    public static void Configure()
    {
        var physics = World.Current.Physics;
        physics.IgnoreLayerCollision(Square, Square);
        // A piece's stay handler acts only on another piece, so a piece resting on a square needs no stay reports.
        physics.IgnoreLayerStays(Square, Piece);
        physics.IgnoreLayerStays(Square, HomeStretch);
        physics.IgnoreLayerStays(HomeStretch, HomeStretch);
    }
}
