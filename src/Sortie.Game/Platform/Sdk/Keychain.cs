using Sortie.Framework;

namespace Sortie.Game.Platform;

/// <summary>
/// The device's string store that survives reinstalls on phones ("UserUUID", "TestID",
/// "currentID"). On the desktop it is kept in the settings store under its own prefix.
/// </summary>
public static class Keychain
{
    private const string Prefix = "keychain.";

    public static string GetString(string key) => Settings.GetString(Prefix + key, "");

    public static void SetString(string key, string value)
    {
        Settings.SetString(Prefix + key, value);
        Settings.Save();
    }

    /// <summary>Touched at start-up so that the store is ready before the platform asks for it.</summary>
    public static void Touch() => _ = Settings.HasKey(Prefix + "UserUUID");

    /// <summary>The stored device id, else the engine's device id, stored for next time.</summary>
    public static string GetDeviceID()
    {
        string id = GetString("UserUUID");
        if (id.Length > 0) return id;
        id = SystemInfo.deviceUniqueIdentifier;
        SetString("UserUUID", id);
        return id;
    }
}
