/*
 * Paints a round portrait for each entry of Looks and hands them out by index through All and At.
 * The first access runs Paint over the whole table, and later ones reuse the result. Paint works
 * from back to front, so the order of its calls decides what covers what. Many shapes are signed
 * distance functions, negative inside and positive outside, with y growing downwards; taking the
 * Max of two keeps only their overlap.
 */
namespace Marrowdice.Game.Art;

/// <summary>
/// The avatar pictures: round, friendly faces of one size. Entries 0 to 2 form the first group and 3 to 5 the
/// second (computer seats pick from a group by their name); the rest are extra choices for the player.
/// </summary>
public static class Avatars
{
    /// <summary>
    /// Paint derives only the centre and the disc from this; its other coordinates are pixels
    /// chosen for 256, so a new size needs them reworked.
    /// </summary>
    public const int Size = 256;

    private enum Hair { Short, Spiky, Cap, Long, Bun, Bob, Curly, Wavy }

    private sealed record Look(Color Background, Color Skin, Color HairColor, Hair Hair, Color Shirt, bool Glasses = false, bool Beard = false);

    /// <summary>
    /// The position is the avatar's identity, used by stored indexes and the groups, so inserting
    /// or reordering entries changes the faces players see.
    /// </summary>
    private static readonly Look[] Looks =
    [
        new(Color.Hex("#7FD1F5"), Color.Hex("#C98B5E"), Color.Hex("#2B1B14"), Hair.Short, Color.Hex("#2F86EB")),
        new(Color.Hex("#A8E6A1"), Color.Hex("#E8B48A"), Color.Hex("#3A2418"), Hair.Spiky, Color.Hex("#EE4545"), Beard: true),
        new(Color.Hex("#FFD36B"), Color.Hex("#8D5A3B"), Color.Hex("#1E1410"), Hair.Cap, Color.Hex("#27C46B")),
        new(Color.Hex("#F7A8C8"), Color.Hex("#D9A074"), Color.Hex("#24150F"), Hair.Long, Color.Hex("#8E5BEF")),
        new(Color.Hex("#B9A7F5"), Color.Hex("#F0C39B"), Color.Hex("#5A2E1A"), Hair.Bun, Color.Hex("#FF8A1F")),
        new(Color.Hex("#8FE3D2"), Color.Hex("#A86F4C"), Color.Hex("#140D0A"), Hair.Bob, Color.Hex("#EE4545"), Glasses: true),
        new(Color.Hex("#FFB27A"), Color.Hex("#B57A52"), Color.Hex("#2A1A12"), Hair.Curly, Color.Hex("#2F86EB"), Glasses: true),
        new(Color.Hex("#C5E86C"), Color.Hex("#E2A980"), Color.Hex("#7A3B1C"), Hair.Wavy, Color.Hex("#2DB84C")),
    ];

    private static readonly Lazy<Sprite[]> Pictures = new(() => Looks.Select((look, i) => Shapes.Cached($"avatar {i}", Size, Size, c => Paint(c, look))).ToArray());

    /// <summary>Every avatar picture, in index order.</summary>
    public static IReadOnlyList<Sprite> All => Pictures.Value;

    /// <summary>The picture at an index, wrapped into range so a stored index never fails.</summary>
    public static Sprite At(int index) => All[((index % All.Count) + All.Count) % All.Count];

    private static void Paint(PixelCanvas c, Look look)
    {
        // 128 and 126, which leaves two pixels between the disc and the canvas edge.
        const float mid = Size / 2f, radius = Size / 2f - 2;
        var inside = (Func<Vector2, float>)(p => Vector2.Distance(p, new Vector2(mid)) - radius);
        c.Circle(mid, mid, radius, look.Background);
        c.Circle(mid, mid, radius * 0.82f, look.Background.Shade(0.18f));

        // Hair that hangs behind the head goes first, so the shoulders, neck and face cover its
        // middle.
        if (look.Hair is Hair.Long or Hair.Wavy)
            Clipped(c, inside, p => Ellipse(p, mid, 132, 74, 92), look.HairColor);
        // The ellipse would reach y 184; the second term cuts it flat at 170.
        if (look.Hair is Hair.Bob)
            c.Shape(p => Math.Max(Ellipse(p, mid, 116, 74, 68), p.Y - 170), (mid - 76, 46, mid + 76, 172), _ => look.HairColor);
        // Shoulders and neck.
        Clipped(c, inside, p => Ellipse(p, mid, 262, 92, 62), look.Shirt);
        Clipped(c, inside, p => Ellipse(p, mid, 212, 28, 14), look.Shirt.Shade(-0.25f));
        c.RoundedRect(mid - 20, 160, 40, 52, 14, look.Skin.Shade(-0.12f));

        // Ears, then the face.
        c.Ellipse(mid - 58, 126, 12, 17, look.Skin.Shade(-0.06f));
        c.Ellipse(mid + 58, 126, 12, 17, look.Skin.Shade(-0.06f));
        // The ears are centred on the face's side edges, 58 from the middle, so the face hides
        // their inner halves.
        c.Ellipse(mid, 118, 58, 66, look.Skin);
        PaintHair(c, look, mid);

        // Eyes with a glint, brows, cheeks and a smile.
        foreach (var side in new[] { -1f, 1f })
        {
            c.Ellipse(mid + side * 22, 118, 7, 9, Palette.Ink);
            // The offset is not multiplied by side, so both glints sit to the right, as from one
            // light.
            c.Circle(mid + side * 22 + 2.5f, 115, 2.4f, Color.White);
            c.Line(new Vector2(mid + side * 14, 99), new Vector2(mid + side * 31, 97), 4.5f, look.HairColor.Shade(0.1f));
            c.Ellipse(mid + side * 34, 138, 10, 6, Palette.Red.WithAlpha(0.22f));
            if (look.Glasses) c.Ring(mid + side * 22, 118, 15, 3.5f, Palette.Ink);
        }
        // Joins the inner edges of the two rings: 22 - 15 = 7 from the middle on each side.
        if (look.Glasses) c.Line(new Vector2(mid - 7, 117), new Vector2(mid + 7, 117), 3.5f, Palette.Ink);
        // The clip is negative below y 132, so only the lower part of the ellipse remains. It
        // comes before the mouth, which would otherwise be hidden.
        if (look.Beard) Clipped(c, p => -(p.Y - 132), p => Ellipse(p, mid, 140, 50, 44), look.HairColor);
        c.Shape(p => Smile(p, mid), (mid - 24, 130, mid + 24, 160), _ => Color.Hex("#7A2E2E"));
        c.Ellipse(mid, 131, 5, 4, look.Skin.Shade(-0.18f));
    }

    /// <summary>
    /// Most styles are an ellipse cut off at a brow line by the Max: Short spans y 50 to 150 and
    /// keeps 50 to 96. The box passed along leaves about two pixels around the result, so it must
    /// grow with the shape.
    /// </summary>
    private static void PaintHair(PixelCanvas c, Look look, float mid)
    {
        var hair = look.HairColor;
        switch (look.Hair)
        {
            case Hair.Short:
                c.Shape(p => Math.Max(Ellipse(p, mid, 100, 62, 50), p.Y - 96), (mid - 64, 48, mid + 64, 98), _ => hair);
                break;
            case Hair.Spiky:
                c.Shape(p => Math.Max(Ellipse(p, mid, 102, 61, 46), p.Y - 94), (mid - 64, 54, mid + 64, 96), _ => hair);
                // Five spikes, the middle one tallest with its tip at y 38 and the outer ones at
                // 50. Bases are 28 wide and 22 apart, so they overlap without gaps.
                for (var i = -2; i <= 2; i++)
                    c.Polygon([new(mid + i * 22 - 14, 70), new(mid + i * 24, 38 + Math.Abs(i) * 6), new(mid + i * 22 + 14, 70)], hair);
                break;
            case Hair.Cap:
                c.Shape(p => Math.Max(Ellipse(p, mid, 92, 62, 44), p.Y - 90), (mid - 64, 46, mid + 64, 92), _ => Palette.Accent);
                c.RoundedRect(mid - 4, 78, 86, 16, 8, Palette.Accent.Shade(-0.2f));
                c.Circle(mid, 50, 7, Palette.Accent.Shade(0.3f));
                break;
            case Hair.Long:
                c.Shape(p => Math.Max(Ellipse(p, mid, 102, 64, 52), p.Y - 100), (mid - 66, 48, mid + 66, 102), _ => hair);
                break;
            case Hair.Bun:
                // Painted before the hair, which covers the bun's lower part from y 52.
                c.Circle(mid, 44, 26, hair);
                c.Shape(p => Math.Max(Ellipse(p, mid, 100, 62, 48), p.Y - 98), (mid - 64, 50, mid + 64, 100), _ => hair);
                c.RoundedRect(mid - 26, 62, 52, 8, 4, Palette.Accent);
                break;
            case Hair.Bob:
                // The cosine moves the cut between y 90 and 102, giving a scalloped fringe that is
                // lowest in the middle.
                c.Shape(p => Math.Max(Ellipse(p, mid, 104, 64, 54), p.Y - 96 - 6 * MathF.Cos((p.X - mid) / 12)), (mid - 66, 48, mid + 66, 104), _ => hair);
                break;
            case Hair.Curly:
                for (var i = 0; i < 9; i++)
                {
                    // Angles run from 189 to about 347 degrees, which is over the top of the head
                    // as y grows downwards. Steps of some 20 pixels along the arc keep the curls
                    // of radius 22 overlapping.
                    var a = MathF.PI * (1.05f + i * 0.11f);
                    c.Circle(mid + 58 * MathF.Cos(a), 106 + 58 * MathF.Sin(a), 22, hair);
                }
                break;
            case Hair.Wavy:
                // The sine moves the cut between y 88 and 104, just inside the box's 106.
                c.Shape(p => Math.Max(Ellipse(p, mid, 100, 64, 52), p.Y - 96 + 8 * MathF.Sin(p.X / 9)), (mid - 66, 46, mid + 66, 106), _ => hair);
                c.Circle(mid + 44, 74, 9, Palette.Yellow);
                break;
        }
    }

    private static void Clipped(PixelCanvas c, Func<Vector2, float> clip, Func<Vector2, float> shape, Color color) =>
        c.Shape(p => Math.Max(shape(p), clip(p)), (0, 0, Size, Size), _ => color);

    private static float Ellipse(Vector2 p, float cx, float cy, float rx, float ry)
    {
        // 1 on the edge, less inside. Scaling by the smaller radius gives roughly pixels, exact
        // only for a circle: with radii 58 and 66, a point 87 to the side has k 1.5 and yields 29.
        // Both radii must be above zero.
        var k = new Vector2((p.X - cx) / rx, (p.Y - cy) / ry).Length();
        return (k - 1) * MathF.Min(rx, ry);
    }

    // The lower half of a thick ring.
    private static float Smile(Vector2 p, float mid)
    {
        var centre = new Vector2(mid, 136);
        // Negative between 12.8 and 19.2 pixels from the centre, a band 6.4 thick.
        var ring = MathF.Abs(Vector2.Distance(p, centre) - 16) - 3.2f;
        // Keeps only what lies below y 140, so the ends of the mouth are cut level.
        return MathF.Max(ring, centre.Y + 4 - p.Y);
    }
}
