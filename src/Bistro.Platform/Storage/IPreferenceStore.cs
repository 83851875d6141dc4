namespace Bistro.Platform.Storage;

/// <summary>
/// The persistent key-value store of ints, floats and strings. Reads of a missing key return the caller's default;
/// a write is visible at once and reaches the file with the next <see cref="Commit"/>, which the runtime calls at the
/// end of every frame, at quit, on focus loss and before a scene reload: the writes of one frame (one player action)
/// land together or not at all.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>The int under <paramref name="key"/>, or <paramref name="defaultValue"/> when missing.</summary>
    int GetInt(string key, int defaultValue = 0);
    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when missing.</summary>
    float GetFloat(string key, float defaultValue = 0f);
    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when missing.</summary>
    string GetString(string key, string defaultValue = "");
    /// <summary>Stores an int.</summary>
    void SetInt(string key, int value);
    /// <summary>Stores a float.</summary>
    void SetFloat(string key, float value);
    /// <summary>Stores a string.</summary>
    void SetString(string key, string value);
    /// <summary>Whether an entry exists, whatever its value.</summary>
    bool HasKey(string key);
    /// <summary>Removes an entry; a missing key is no error.</summary>
    void DeleteKey(string key);
    /// <summary>Asks for the next <see cref="Commit"/> to also make the writes durable against a power cut; never splits a frame's writes.</summary>
    void Save();
    /// <summary>Writes every change since the last commit to the file in one transaction; nothing to do when nothing changed.</summary>
    void Commit()
    {
    }
}
