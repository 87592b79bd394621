namespace Marrowdice.Game.Board;

/// <summary>The contact layers of the board: squares meet pieces (never squares), pieces meet pieces.</summary>
public static class BoardLayers
{
    public const int Square = 8;
    public const int Piece = 9;

    /// <summary>A finished piece: nothing can reach its square, so it needs no stay reports from its finished companions.</summary>
    public const int Finished = 10;

    /// <summary>Sets the layer matrix of the current world.</summary>
    public static void Configure()
    {
        var physics = World.Current.Physics;
        physics.IgnoreLayerCollision(Square, Square);
        // A piece's stay handler acts only on another piece, so a piece resting on a square needs no stay reports.
        physics.IgnoreLayerStays(Square, Piece);
        physics.IgnoreLayerStays(Square, Finished);
        physics.IgnoreLayerStays(Finished, Finished);
    }
}
