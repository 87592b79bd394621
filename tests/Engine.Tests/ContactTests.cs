/*
 * Checks when overlapping trigger areas report enter, stay and exit, and to whom. Setup puts a 60
 * x 60 square and a round piece of radius 20 at the same spot, so they overlap from the start
 * unless the piece's area is off, and gives each a Recorder. A test then changes one thing,
 * advances the host so that fixed steps run, and compares the recorded events. Event order matters
 * in these comparisons.
 */
using Marrowdice.Engine.Physics;

namespace Marrowdice.Engine.Tests;

public class ContactTests
{
    /// <summary>
    /// Enters and exits are kept in order with the other object's name, while stays are only
    /// counted, because they repeat on each step.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> Events { get; } = new();
        public int Stays { get; private set; }
        protected internal override void OnTriggerEnter2D(Collider2D other) => Events.Add($"enter {other.GameObject.Name}");
        protected internal override void OnTriggerStay2D(Collider2D other) => Stays++;
        protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add($"exit {other.GameObject.Name}");
    }

    private static (TestScene Scene, Recorder Piece, Recorder Square, CircleCollider2D PieceArea) Setup(bool pieceAreaOn = true)
    {
        Recorder? piece = null, square = null;
        CircleCollider2D? area = null;
        var scene = new TestScene(canvas =>
        {
            var sq = canvas.CreateChild("square");
            sq.AddComponent<BoxCollider2D>().Size = new(60, 60);
            square = sq.AddComponent<Recorder>();
            var pc = canvas.CreateChild("piece");
            area = pc.AddComponent<CircleCollider2D>();
            area.Radius = 20;
            // Set while the scene is being built, so an area that starts off has no overlap to
            // report before a test switches it on.
            area.Enabled = pieceAreaOn;
            piece = pc.AddComponent<Recorder>();
        });
        return (scene, piece!, square!, area!);
    }

    [Fact]
    public void Switching_an_area_on_over_another_reports_enter_to_both_and_switching_it_off_reports_exit()
    {
        var (scene, piece, square, area) = Setup(pieceAreaOn: false);
        using var _ = scene;
        scene.Host.Advance(0.1);
        Assert.Empty(piece.Events);

        area.Enabled = true;
        // One fixed step lasts 0.02 s here, so each change gets a single step in which to be
        // noticed.
        scene.Host.Advance(0.02);
        area.Enabled = false;
        scene.Host.Advance(0.02);

        Assert.Equal(["enter square", "exit square"], piece.Events);
        Assert.Equal(["enter piece", "exit piece"], square.Events);
    }

    [Fact]
    public void Stay_is_reported_on_every_fixed_step_while_the_overlap_lasts_but_not_on_its_first()
    {
        var (scene, piece, _, _) = Setup();
        using var __ = scene;
        scene.Host.Advance(0.02);
        // The step that begins the overlap reports enter alone.
        Assert.Equal(0, piece.Stays);

        scene.Host.Advance(0.2);

        // 0.2 s holds ten steps of 0.02 s, each with one stay.
        Assert.Equal(10, piece.Stays);
    }

    [Fact]
    public void Moving_apart_ends_the_overlap_and_ignored_layers_never_meet()
    {
        var (scene, piece, square, area) = Setup();
        using var _ = scene;
        scene.Host.Advance(0.04);
        // At x = 200 the piece reaches left only to 180, while the square ends at 30.
        piece.Transform.LocalPosition = new(200, 0, 0);
        scene.Host.Advance(0.04);
        Assert.Equal(["enter square", "exit square"], piece.Events);

        scene.World.Physics.IgnoreLayerCollision(0, 0);
        piece.Transform.LocalPosition = Vector3.Zero;
        scene.Host.Advance(0.04);
        // The piece is back on the square, yet the count stays at the earlier enter and exit,
        // because both objects are on layer 0 and that layer now ignores itself.
        Assert.Equal(2, piece.Events.Count);
    }

    [Fact]
    public void An_area_moves_with_its_parent()
    {
        var (scene, piece, _, _) = Setup();
        using var _ = scene;
        var group = scene.Host.Find("Canvas")!.CreateChild("group");
        piece.Transform.SetParent(group.Transform);
        scene.Host.Advance(0.04);

        // Only the parent moves and the piece's local position stays the same, so the overlap can
        // end only if areas are tested at their world position.
        group.Transform.LocalPosition = new(200, 0, 0);
        scene.Host.AdvanceJumping(0.04);
        group.Transform.LocalPosition = Vector3.Zero;
        scene.Host.AdvanceJumping(0.04);

        Assert.Equal(["enter square", "exit square", "enter square"], piece.Events);
    }

    [Fact]
    public void Destroying_one_side_tells_the_other_that_the_overlap_ended()
    {
        var (scene, piece, square, _) = Setup();
        using var __ = scene;
        scene.Host.Advance(0.04);

        EngineObject.Destroy(piece.GameObject);
        scene.Host.Advance(0.04);

        // Only the square is asked, since the piece's own recorder is destroyed with its object.
        Assert.Equal(["enter piece", "exit piece"], square.Events);
    }

    // Each row: a change to the piece's area or object that leaves its transform where it is, and what the piece is told.
    // The piece (radius 20 at the origin) starts 100 units to the right of the square (60 x 60 at the origin).
    public static TheoryData<string, Action<CircleCollider2D, GameObject>, string[]> ShapeChanges => new()
    {
        { "radius grown over the square", (area, _) => area.Radius = 90, ["enter square"] },
        { "square grown under the piece", (_, square) => square.GetComponent<BoxCollider2D>()!.Size = new(200, 60), ["enter square"] },
        { "offset moved onto the square", (area, _) => area.Offset = new(-100, 0), ["enter square"] },
    };

    [Theory]
    [MemberData(nameof(ShapeChanges))]
    public void A_change_of_shape_offset_or_layer_is_seen_without_a_move(string change, Action<CircleCollider2D, GameObject> apply, string[] told)
    {
        var (scene, piece, square, area) = Setup();
        using var _ = scene;
        scene.World.Physics.IgnoreLayerCollision(0, 1);
        // The piece now spans 80 to 120 and the square ends at 30, so they start apart. Each row
        // closes that gap without a move: a radius of 90 reaches left to 10, a square 200 wide
        // reaches right to 100, and an offset of -100 puts the circle's centre on the square.
        piece.Transform.LocalPosition = new(100, 0, 0);
        scene.Host.Advance(0.04);
        Assert.Empty(piece.Events);

        apply(area, square.GameObject);
        scene.Host.Advance(0.04);

        // Compared by hand so that a failing row names its change and the events that did arrive.
        Assert.True(told.SequenceEqual(piece.Events), $"{change}: {string.Join(", ", piece.Events)}");
    }

    [Fact]
    public void Moving_an_overlapping_area_to_a_layer_that_does_not_meet_ends_the_overlap_and_moving_it_back_begins_it()
    {
        var (scene, piece, _, _) = Setup();
        using var __ = scene;
        // Layer 0 still meets itself, so the overlap begins as usual, and only the later switch to
        // layer 1 can end it.
        scene.World.Physics.IgnoreLayerCollision(0, 1);
        scene.Host.Advance(0.04);

        piece.GameObject.Layer = 1;
        scene.Host.Advance(0.04);
        piece.GameObject.Layer = 0;
        scene.Host.Advance(0.04);

        Assert.Equal(["enter square", "exit square", "enter square"], piece.Events);
    }
}
