using Marrowdice.Engine.Raylib.Text;

namespace Marrowdice.Bench;

/// <summary>
/// How long the window host takes to shape and lay out one long text, as a hostile name or answer would bring it,
/// with the system's fonts: a name in a fixed box (shrunk, then cut with an ellipsis) and a wrapped note, each at
/// several lengths, before the label's cap and at it.
/// </summary>
internal sealed class TextLayoutBenchmark : IBenchmark
{
    private static readonly int[] Lengths = [4_096, 100_000, 300_000];

    public string Name => "text";

    public string Summary => "milliseconds to shape and lay out long names and notes (a label keeps 4096 characters)";

    public int Run(IReadOnlyList<string> args)
    {
        using var fonts = FontLibrary.FromSystem();
        using var shaper = new TextShaper(fonts, bold: false);
        foreach (var length in Lengths)
        {
            Measure("name", length, () => TextLayout.Build(new string('w', length), 40, new(400, 60), wrap: false, shrinkToFit: true, shaper, 30));
            Measure("note", length, () => TextLayout.Build(string.Concat(Enumerable.Repeat("a few words ", length / 12)), 40, new(900, 600),
                wrap: true, shrinkToFit: true, shaper));
        }
        return 0;
    }

    private static void Measure(string what, int length, Func<TextLayout> layOut)
    {
        layOut();
        var cpu = ThreadCpuClock.NowMilliseconds();
        var layout = layOut();
        Console.WriteLine(FormattableString.Invariant(
            $"text={what} characters={length} thread_cpu_ms={ThreadCpuClock.NowMilliseconds() - cpu:F1} lines={layout.Lines.Count} steps={layout.Steps}"));
    }
}
