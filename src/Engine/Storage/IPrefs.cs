namespace Marrowdice.Engine.Storage;

/// <summary>A small persistent store of whole numbers, real numbers and texts under exact keys.</summary>
public interface IPrefs
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes pending changes now.</summary>
    void Save();

    /// <summary>Writes pending changes if there are any (called at the end of every frame).</summary>
    void Flush();
}
