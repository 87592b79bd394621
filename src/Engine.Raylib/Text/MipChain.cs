namespace Marrowdice.Engine.Raylib.Text;

/// <summary>
/// A square grey-and-alpha picture with all its smaller levels (mipmaps), each half the size of the one before, down to
/// one pixel, kept in one array level after level as the texture takes them. What is written into the full-size level is
/// carried down into the smaller ones by <see cref="Update"/>, each pixel the mean of the four under it: the graphics
/// driver's own mipmap generation costs a software renderer a shader build at first use and tens of milliseconds.
/// </summary>
internal sealed class MipChain
{
    private const int BytesPerPixel = 2;

    private readonly int[] _offsets;
    private (int X0, int Y0, int X1, int Y1)? _changed;

    /// <summary>A chain of the given size (a power of two) with every pixel of the given grey and alpha.</summary>
    public MipChain(int size, byte grey, byte alpha)
    {
        if (size <= 0 || (size & (size - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(size), "The size must be a power of two.");
        Size = size;
        Levels = 1 + int.Log2(size);
        _offsets = new int[Levels];
        var length = 0;
        for (var level = 0; level < Levels; level++)
        {
            _offsets[level] = length;
            length += LevelSize(level) * LevelSize(level) * BytesPerPixel;
        }
        Pixels = new byte[length];
        for (var i = 0; i < length; i += BytesPerPixel)
        {
            Pixels[i] = grey;
            Pixels[i + 1] = alpha;
        }
    }

    /// <summary>The full-size level's width and height.</summary>
    public int Size { get; }

    /// <summary>How many levels there are, the full-size one included.</summary>
    public int Levels { get; }

    /// <summary>Every level's pixels, grey then alpha, rows from the top, level after level.</summary>
    public byte[] Pixels { get; }

    /// <summary>True when something was written since the last update.</summary>
    public bool HasChanges => _changed is not null;

    /// <summary>The width (and height) of a level.</summary>
    public int LevelSize(int level) => Math.Max(1, Size >> level);

    /// <summary>Where a level starts in <see cref="Pixels"/>.</summary>
    public int LevelOffset(int level) => _offsets[level];

    /// <summary>Writes a rectangle of alpha values (rows of the given width) into the full-size level, at the given grey.</summary>
    public void Write(int x, int y, int width, int height, ReadOnlySpan<byte> alpha, byte grey)
    {
        for (var row = 0; row < height; row++)
        {
            var at = ((y + row) * Size + x) * BytesPerPixel;
            for (var column = 0; column < width; column++)
            {
                Pixels[at + column * BytesPerPixel] = grey;
                Pixels[at + column * BytesPerPixel + 1] = alpha[row * width + column];
            }
        }
        _changed = _changed is { } c
            ? (Math.Min(c.X0, x), Math.Min(c.Y0, y), Math.Max(c.X1, x + width), Math.Max(c.Y1, y + height))
            : (x, y, x + width, y + height);
    }

    /// <summary>
    /// Carries what was written since the last update into the smaller levels; returns the changed rectangle of each
    /// level (x, y, width, height), none when nothing was written.
    /// </summary>
    public (int X, int Y, int Width, int Height)[] Update()
    {
        if (_changed is not { } c) return [];
        _changed = null;
        var regions = new (int X, int Y, int Width, int Height)[Levels];
        var (x0, y0, x1, y1) = c;
        regions[0] = (x0, y0, x1 - x0, y1 - y0);
        for (var level = 1; level < Levels; level++)
        {
            (x0, y0, x1, y1) = (x0 / 2, y0 / 2, (x1 + 1) / 2, (y1 + 1) / 2);
            Reduce(level, x0, y0, x1, y1);
            regions[level] = (x0, y0, x1 - x0, y1 - y0);
        }
        return regions;
    }

    // Each pixel of the region of a level from the four pixels under it in the level before, rounded to nearest.
    private void Reduce(int level, int x0, int y0, int x1, int y1)
    {
        var size = LevelSize(level);
        var above = LevelSize(level - 1);
        var from = _offsets[level - 1];
        var to = _offsets[level];
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var top = from + (2 * y * above + 2 * x) * BytesPerPixel;
            var bottom = top + above * BytesPerPixel;
            var target = to + (y * size + x) * BytesPerPixel;
            for (var channel = 0; channel < BytesPerPixel; channel++)
            {
                var sum = Pixels[top + channel] + Pixels[top + BytesPerPixel + channel]
                    + Pixels[bottom + channel] + Pixels[bottom + BytesPerPixel + channel];
                Pixels[target + channel] = (byte)((sum + 2) >> 2);
            }
        }
    }
}
