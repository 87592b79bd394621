/*
 * Turns the operator's JSON file into a checked list of slots with an index by id. Load writes the
 * defaults if no file exists, then reads back what is on disk, and the constructor runs the checks
 * before it stores anything. Other code relies on those checks: exactly four prizes is why prizes
 * are indexed 0 to 3 without a test, and amounts are whole paise before they are converted.
 */
using System.Text.Json;

namespace Marrowdice.Server.Home;

/// <summary>
/// The lobby slots, from a JSON file the operator edits (written with the shipped defaults when missing; read at
/// start). A catalogue that does not hold together stops the service with a message that says what is wrong.
/// </summary>
public sealed class SlotCatalogue
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web) { WriteIndented = true };

    public static readonly IReadOnlyList<Slot> Defaults =
    [
        new("duel-10", 10, 5, 2, [18, 0, 0, 0], 20, 0),
        new("trio-20", 20, 8, 3, [36, 18, 0, 0], 10, 2),
        new("quad-25", 25, 10, 4, [60, 25, 10, 0], 10, 5),
        new("daily-100", 100, 15, 4, [250, 100, 30, 0], 1, 0),
    ];

    private readonly Dictionary<string, Slot> _byId;

    public SlotCatalogue(IReadOnlyList<Slot> slots)
    {
        // Problems yields lazily, so only the first problem is found and reported; the operator
        // sees the next one after correcting it.
        if (Problems(slots).FirstOrDefault() is { } problem) throw new InvalidDataException(problem);
        Slots = slots;
        _byId = slots.ToDictionary(s => s.Id, StringComparer.Ordinal);
    }

    public IReadOnlyList<Slot> Slots { get; }

    public Slot? Find(string id) => _byId.GetValueOrDefault(id);

    public static SlotCatalogue Load(string path)
    {
        if (!File.Exists(path))
        {
            // The full path is taken first because a bare file name has an empty directory part,
            // which CreateDirectory rejects.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllText(path, JsonSerializer.Serialize(new CatalogueFile(Defaults.ToArray()), Json));
        }
        try
        {
            var file = JsonSerializer.Deserialize<CatalogueFile>(File.ReadAllText(path), Json);
            // A file holding null or an object without slots becomes an empty list, so it ends in
            // the "it has no slot" message.
            return new SlotCatalogue(file?.Slots ?? []);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            throw new InvalidDataException($"The slot catalogue {path} is not valid: {e.Message}", e);
        }
    }

    private static IEnumerable<string> Problems(IReadOnlyList<Slot> slots)
    {
        if (slots.Count == 0) yield return "it has no slot";
        foreach (var duplicate in slots.GroupBy(s => s.Id).Where(g => g.Count() > 1)) yield return $"slot id \"{duplicate.Key}\" is used twice";
        foreach (var s in slots)
        {
            if (string.IsNullOrWhiteSpace(s.Id)) yield return "a slot has no id";
            // A fee of 12.5 gives 1250 and passes; 0.125 gives 12.5, which truncates to 12 and is
            // refused.
            if (s.EntryFee < 0 || s.EntryFee * 100 != decimal.Truncate(s.EntryFee * 100)) yield return $"slot \"{s.Id}\": the entry fee must be whole paise, not below 0";
            if (s.Minutes is < 1 or > 240) yield return $"slot \"{s.Id}\": minutes must be 1 to 240";
            if (s.Seats is < 2 or > 4) yield return $"slot \"{s.Id}\": seats must be 2, 3 or 4";
            if (s.Prizes is not { Length: 4 } || s.Prizes.Any(p => p < 0 || p * 100 != decimal.Truncate(p * 100)))
                yield return $"slot \"{s.Id}\": prizes must be four amounts in whole paise, not below 0";
            if (s.PlaysPerDay < 1) yield return $"slot \"{s.Id}\": plays per day must be at least 1";
            if (s.CoolDownMinutes < 0) yield return $"slot \"{s.Id}\": the cool-down must not be below 0";
        }
    }

    private sealed record CatalogueFile(Slot[] Slots);
}
