using System.Numerics;
using Raylib_cs;

namespace Marrowdice.Engine.Raylib;

/// <summary>Draws the part of a picture swept from the top by a hand going round its centre.</summary>
internal static class RadialFill
{
    public static void Draw(Texture2D texture, Vector2 centre, Vector2 size, float rotation, float amount, bool clockwise, Color tint)
    {
        if (amount <= 0 || size.X <= 0 || size.Y <= 0) return;
        Span<Vector2> rim = stackalloc Vector2[6];
        var count = Rim(size / 2, amount * MathF.Tau, rim);
        var (sin, cos) = MathF.SinCos(rotation * MathF.PI / 180f);
        Rlgl.CheckRenderBatchLimit(3 * (count - 1));
        // Begin first: a change of drawing mode resets the batch's texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 0; i + 1 < count; i++)
        {
            var a = rim[i] with { X = clockwise ? rim[i].X : -rim[i].X };
            var b = rim[i + 1] with { X = clockwise ? rim[i + 1].X : -rim[i + 1].X };
            // Raylib culls triangles that are not counter-clockwise on screen.
            if (Cross(Screen(a), Screen(b)) > 0) (a, b) = (b, a);
            Vertex(Vector2.Zero, size, centre, sin, cos);
            Vertex(a, size, centre, sin, cos);
            Vertex(b, size, centre, sin, cos);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Points on the rectangle's edge from the top, clockwise, to the given angle (y up, relative to the centre).</summary>
    private static int Rim(Vector2 half, float sweep, Span<Vector2> points)
    {
        var count = 0;
        points[count++] = new Vector2(0, half.Y);
        var corner = MathF.Atan2(half.X, half.Y);
        ReadOnlySpan<float> cornerAngles = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        ReadOnlySpan<Vector2> corners = [half, new(half.X, -half.Y), -half, new(-half.X, half.Y)];
        for (var i = 0; i < 4 && cornerAngles[i] < sweep; i++) points[count++] = corners[i];
        var direction = new Vector2(MathF.Sin(sweep), MathF.Cos(sweep));
        var reach = MathF.Min(
            MathF.Abs(direction.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(direction.X),
            MathF.Abs(direction.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(direction.Y));
        points[count++] = direction * reach;
        return count;
    }

    private static Vector2 Screen(Vector2 local) => local with { Y = -local.Y };

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static void Vertex(Vector2 local, Vector2 size, Vector2 centre, float sin, float cos)
    {
        Rlgl.TexCoord2f(local.X / size.X + 0.5f, 0.5f - local.Y / size.Y);
        // Turn on the canvas (counter-clockwise, y up), then flip to Raylib's y-down space.
        var turned = new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
        Rlgl.Vertex2f(centre.X + turned.X, centre.Y - turned.Y);
    }
}
