namespace Tessara.Engine.Platform;

/// <summary>
/// Small typed values kept on this machine between runs (settings, progress flags). Each key holds one int, float or
/// string; reading a key as another type than it was written is a miss and returns the default.
/// </summary>
public interface IKeyValueStorage
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    /// <summary>True when the key holds a value of any type.</summary>
    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes the changes now.</summary>
    void Save();

    /// <summary>Writes the changes made since the last write, if any; the host calls it once per frame and on quit.</summary>
    void Flush();
}
