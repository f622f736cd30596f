/*
 * Passes each call to the settings store of whichever run is current at that moment. Setters
 * change only the store's memory; Save writes the file.
 */
namespace Sortie.Framework;

/// <summary>The current run's settings store (see <see cref="SettingsStore"/>).</summary>
public static class Settings
{
    /// <summary>
    /// A key holds one type at a time: after SetFloat on a key, GetInt returns the default.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => Run.Current.settings.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Run.Current.settings.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Run.Current.settings.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Run.Current.settings.SetInt(key, value);
    /// <summary>
    /// Throws for NaN and infinities before anything is changed.
    /// </summary>
    public static void SetFloat(string key, float value) => Run.Current.settings.SetFloat(key, value);
    public static void SetString(string key, string value) => Run.Current.settings.SetString(key, value);
    public static bool HasKey(string key) => Run.Current.settings.HasKey(key);
    public static void DeleteKey(string key) => Run.Current.settings.DeleteKey(key);
    public static void DeleteAll() => Run.Current.settings.DeleteAll();
    public static void Save() => Run.Current.settings.Save();
}
