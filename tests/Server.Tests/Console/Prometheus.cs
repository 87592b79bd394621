/*
 * Reads a /metrics page into samples so that tests can ask for numbers by name and label.
 * ScrapeAsync fetches and parses the text once, and later calls work on that snapshot, so a test
 * scrapes again to see newer counts. Value gives 0 for a metric that is absent.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Marrowdice.Server.Tests.Console;

/// <summary>A scrape of /metrics in Prometheus's text format, read into samples.</summary>
public sealed partial class Prometheus(IReadOnlyList<(string Name, IReadOnlyDictionary<string, string> Labels, double Value)> samples)
{
    public static async Task<Prometheus> ScrapeAsync(HttpClient operatorClient)
    {
        var text = await operatorClient.GetStringAsync("/metrics");
        // Lines that are not samples, such as those starting with #, fail the pattern and are
        // dropped. A line like marrowdice_sign_ins_total{how="device"} 3 becomes the name, the
        // label how=device and the value 3.
        var samples = text.Split('\n').Select(line => Sample().Match(line)).Where(m => m.Success).Select(m => (
            m.Groups["name"].Value,
            (IReadOnlyDictionary<string, string>)Label().Matches(m.Groups["labels"].Value).ToDictionary(l => l.Groups[1].Value, l => l.Groups[2].Value),
            double.Parse(m.Groups["value"].Value, CultureInfo.InvariantCulture))).ToList();
        return new Prometheus(samples);
    }

    /// <summary>The sum of a metric's samples whose labels include all of <paramref name="labels"/> ("key=value").</summary>
    public double Value(string name, params string[] labels) => samples
        .Where(s => s.Name == name && labels.All(l => s.Labels.TryGetValue(l[..l.IndexOf('=')], out var v) && v == l[(l.IndexOf('=') + 1)..]))
        .Sum(s => s.Value);

    public IEnumerable<(string Account, double Value)> LedgerTotals() =>
        samples.Where(s => s.Name == "marrowdice_ledger_total_paise").Select(s => (s.Labels["account"], s.Value));

    [GeneratedRegex(@"^(?<name>[a-zA-Z_:][a-zA-Z0-9_:]*)(\{(?<labels>[^}]*)\})? (?<value>\S+)")]
    private static partial Regex Sample();

    [GeneratedRegex("([a-zA-Z_][a-zA-Z0-9_]*)=\"([^\"]*)\"")]
    private static partial Regex Label();
}
