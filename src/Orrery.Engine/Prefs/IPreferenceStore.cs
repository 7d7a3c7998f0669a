namespace Orrery.Engine.Prefs;

/// <summary>
/// The key-value store every change of the world is written to. Reads are served from memory;
/// an implementation decides how and when what was written becomes durable, but it must never
/// make the game thread wait for a disk except in <see cref="Flush"/>.
/// </summary>
/// <remarks>
/// A key holds exactly one of an integer, a float or a text. Reading a key with another type's
/// getter yields that getter's default, as a never-written key does. No read creates a key.
/// </remarks>
public interface IPreferenceStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Every stored key with its value (int, float or string), for state dumps and tools.</summary>
    IReadOnlyDictionary<string, object> Snapshot();

    /// <summary>Blocks until everything set so far is durable (quit, focus loss, pause).</summary>
    void Flush();
}
