using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>
/// Small local records: JSON text, encrypted with AES-256 (ECB, PKCS#7) and written as one line of
/// Base64. Files are written atomically and readable by their owner only; a file that cannot be
/// read is moved aside (not overwritten by the next save) and reported.
/// </summary>
public static class IOHelper
{
    /// <summary>The settings key of the file key text.</summary>
    public const string KeySetting = "LocalFileKey";

    /// <summary>The key every stored record was written with; the setting defaults to it so they still read.</summary>
    public const string DefaultKey = "Kq7Rm2Vz9Tp4Wn6Ys3Hb8Lc5Fg1Jd0Ae";

    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    /// <summary>The key text in use: the setting, or the default without a run.</summary>
    public static string KeyText
    {
        get
        {
            var run = Run.CurrentOrNull;
            return run is null ? DefaultKey : run.settings.GetString(KeySetting, DefaultKey);
        }
    }

    public static void SetData(string fileName, object? obj)
    {
        string text = RijndaelEncrypt(SerializeObject(obj), KeyText);
        WriteAtomically(fileName, text);
    }

    public static T GetData<T>(string fileName) where T : new()
    {
        if (!File.Exists(fileName)) return new T();
        string key = KeyText;
        if (!IsValidKey(key))
        {
            // The setting is wrong, not the file: keep the file where it is.
            DebugLog.Error($"IOHelper: the setting {KeySetting} is not a 32-character ASCII key; {fileName} is not read");
            return new T();
        }
        try
        {
            string text = File.ReadAllText(fileName);
            return DeserializeObject<T>(RijndaelDecrypt(text, key)) ?? new T();
        }
        catch (Exception e)
        {
            ClassExtend.PrintStackTrace(e);
            MoveAside(fileName);
            return new T();
        }
    }

    public static string SerializeObject(object? obj) => JsonSerializer.Serialize(obj, obj?.GetType() ?? typeof(object), s_json);

    public static T? DeserializeObject<T>(string text) => JsonSerializer.Deserialize<T>(text, s_json);

    public static string RijndaelEncrypt(string text, string key)
    {
        using var aes = CreateAes(key);
        byte[] plain = Encoding.UTF8.GetBytes(text);
        return Convert.ToBase64String(aes.EncryptEcb(plain, PaddingMode.PKCS7));
    }

    public static string RijndaelDecrypt(string base64, string key)
    {
        using var aes = CreateAes(key);
        byte[] cipher = Convert.FromBase64String(base64.Trim());
        return Encoding.UTF8.GetString(aes.DecryptEcb(cipher, PaddingMode.PKCS7));
    }

    public static bool IsFileExists(string path) => File.Exists(path);

    public static bool IsDirectoryExists(string path) => Directory.Exists(path);

    public static void CreateDirectory(string path)
    {
        if (Directory.Exists(path)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public static void CreateFile(string path, string content) => WriteAtomically(path, content);

    private static bool IsValidKey(string key) => key.Length == 32 && Encoding.UTF8.GetByteCount(key) == 32;

    private static Aes CreateAes(string key)
    {
        if (!IsValidKey(key)) throw new CryptographicException("The file key must be 32 ASCII characters");
        var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return aes;
    }

    /// <summary>Writes beside the target, then renames over it, so a crash never leaves half a file.</summary>
    private static void WriteAtomically(string path, string content)
    {
        string full = Path.GetFullPath(path);
        string temp = full + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            using (var writer = new StreamWriter(stream, new UTF8Encoding(false)))
            {
                writer.Write(content);
                writer.Flush();
                stream.Flush(true);
            }
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    private static void MoveAside(string fileName)
    {
        string aside = fileName + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(fileName, aside, overwrite: true);
            DebugLog.Warning($"IOHelper: {fileName} could not be read and was moved to {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Error($"IOHelper: {fileName} could not be read nor moved aside: {e.Message}");
        }
    }
}
