namespace Marrowdice.Engine.Storage;

/// <summary>Stored settings kept in memory; the file store builds on it.</summary>
public class MemoryPrefs : IPrefs
{
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changedKeys = new(StringComparer.Ordinal);

    /// <summary>True when there are changes not yet written.</summary>
    protected bool Dirty { get; set; }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Text ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));

    public void SetFloat(string key, float value)
    {
        // Infinity and NaN have no JSON form: stored, they would make every later save fail.
        if (!float.IsFinite(value))
        {
            Debug.LogWarning($"Stored setting \"{key}\" is not set to {value}: only finite numbers are stored.");
            return;
        }
        Set(key, PrefValue.Of(value));
    }

    public void SetString(string key, string value) => Set(key, PrefValue.Of(value ?? ""));

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (!_values.Remove(key)) return;
        _changedKeys.Add(key);
        Dirty = true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        _changedKeys.Clear();
        Cleared = true;
        Dirty = true;
    }

    public virtual void Save()
    {
        Dirty = false;
        _changedKeys.Clear();
        Cleared = false;
    }

    public void Flush()
    {
        if (Dirty) Save();
    }

    internal IReadOnlyDictionary<string, PrefValue> Values => _values;

    /// <summary>Keys set or deleted since the values were loaded or last saved.</summary>
    internal IReadOnlyCollection<string> ChangedKeys => _changedKeys;

    /// <summary>True when everything was deleted since the values were loaded or last saved.</summary>
    internal bool Cleared { get; private set; }

    internal void Load(IEnumerable<KeyValuePair<string, PrefValue>> values)
    {
        _values.Clear();
        foreach (var (k, v) in values) _values[k] = v;
        _changedKeys.Clear();
        Cleared = false;
        Dirty = false;
    }

    private void Set(string key, PrefValue value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _changedKeys.Add(key);
        Dirty = true;
    }
}
