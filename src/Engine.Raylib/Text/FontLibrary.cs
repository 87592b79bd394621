namespace Marrowdice.Engine.Raylib.Text;

/// <summary>
/// The faces text is drawn in, per weight: the main font first, then a fallback for each character it lacks, looked
/// up among the installed fonts the first time a text needs one (so a script's font costs nothing until it is used).
/// Sizes follow the main font: a text's size is the height from its ascender to its descender.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private const float LineRatioWithoutFont = 1.2f;

    private readonly Func<int, bool, IReadOnlyList<string>> _covering;
    private readonly Dictionary<string, FontFace?> _byPath = new();
    private readonly List<FontFace>[] _chains = [[], []];
    private readonly Dictionary<(int, bool), FontFace?> _looked = new();
    private readonly float _lineRatio = LineRatioWithoutFont;

    /// <summary>A library on the given main fonts; the lookup names the files that have a character (best first).</summary>
    public FontLibrary(string? regular, string? bold, Func<int, bool, IReadOnlyList<string>> covering)
    {
        _covering = covering;
        if (regular is not null && Face(regular) is { } main)
        {
            _lineRatio = (main.Ascender - main.Descender) / (float)main.UnitsPerEm;
            Ascent = main.Ascender / (float)(main.Ascender - main.Descender);
            main.Scale = 1 / (_lineRatio * main.UnitsPerEm);
            _chains[0].Add(main);
        }
        if (((bold is not null ? Face(bold) : null) ?? Main(false)) is { } boldMain) _chains[1].Add(boldMain);
    }

    /// <summary>The system's fonts: DejaVu Sans (or fontconfig's sans-serif), with fallbacks found through fontconfig.</summary>
    public static FontLibrary FromSystem() =>
        new(SystemFonts.DejaVuSans(false) ?? SystemFonts.SansSerif(false), SystemFonts.DejaVuSans(true) ?? SystemFonts.SansSerif(true),
            SystemFonts.Covering);

    /// <summary>Where the baseline lies below the top of a line's glyph box, as a share of the size.</summary>
    public float Ascent { get; } = 0.8f;

    /// <summary>The main face of a weight, if any font was found.</summary>
    public FontFace? Main(bool bold) => _chains[bold ? 1 : 0].FirstOrDefault();

    /// <summary>
    /// The face for a cluster (a character with its marks): the first in the chain that has all of it, else one found
    /// for it, else a face that has at least its first character; none when no installed font has that.
    /// </summary>
    public FontFace? FaceFor(ReadOnlySpan<int> cluster, bool bold)
    {
        var chain = _chains[bold ? 1 : 0];
        foreach (var face in chain)
            if (CoversAll(face, cluster)) return face;
        foreach (var codepoint in cluster)
        {
            if (chain.Any(face => face.Covers(codepoint))) continue;
            if (Lookup(codepoint, bold) is { } found && CoversAll(found, cluster)) return found;
        }
        foreach (var face in chain)
            if (face.Covers(cluster[0])) return face;
        return null;
    }

    public void Dispose()
    {
        foreach (var face in _byPath.Values) face?.Dispose();
        _byPath.Clear();
    }

    private static bool CoversAll(FontFace face, ReadOnlySpan<int> cluster)
    {
        foreach (var codepoint in cluster)
            if (!face.Covers(codepoint)) return false;
        return true;
    }

    // Each character is looked up once per weight; a face found joins the end of the chain.
    private FontFace? Lookup(int codepoint, bool bold)
    {
        if (_looked.TryGetValue((codepoint, bold), out var known)) return known;
        FontFace? found = null;
        foreach (var path in _covering(codepoint, bold))
        {
            if (Face(path) is not { } face || !face.Covers(codepoint)) continue;
            found = face;
            break;
        }
        _looked[(codepoint, bold)] = found;
        var chain = _chains[bold ? 1 : 0];
        if (found is not null && !chain.Contains(found)) chain.Add(found);
        return found;
    }

    private FontFace? Face(string path)
    {
        if (_byPath.TryGetValue(path, out var face)) return face;
        face = FontFace.Open(path);
        if (face is not null) face.Scale = 1 / (_lineRatio * face.UnitsPerEm);
        _byPath[path] = face;
        return face;
    }
}
