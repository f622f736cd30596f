using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Sortie.Game.Foundation;

/// <summary>Stage labels, the request digest text, a DES text cipher pair and number tests.</summary>
public static class StringUtils
{
    /// <summary>The wave as stage (five waves each) and place: wave 6 gives 2-1.</summary>
    public static string GetWaveString(int wave, string tap = "-")
    {
        int stage = (wave - 1) / 5 + 1;
        int place = (wave - 1) % 5 + 1;
        return stage.ToString(CultureInfo.InvariantCulture) + tap + place.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// MD5 of the text's ASCII bytes as 32 lower-case hex digits. Characters outside ASCII hash as
    /// "?": the server computes request digests the same way.
    /// </summary>
    public static string StringToMD5Hash(string? inputString)
    {
        byte[] bytes = Encoding.ASCII.GetBytes(inputString ?? "");
        return Convert.ToHexStringLower(MD5.HashData(bytes));
    }

    /// <summary>DES-CBC with PKCS#7; the 8-character key is also the vector; upper-case hex out.</summary>
    public static string MD5Encrypt(string pToEncrypt, string sKey)
    {
        using var des = CreateDes(sKey);
        byte[] data = Encoding.Default.GetBytes(pToEncrypt);
        return Convert.ToHexString(des.EncryptCbc(data, des.IV, PaddingMode.PKCS7));
    }

    public static string MD5Decrypt(string pToDecrypt, string sKey)
    {
        using var des = CreateDes(sKey);
        int pairs = pToDecrypt.Length / 2;
        byte[] data;
        try
        {
            data = Convert.FromHexString(pToDecrypt.AsSpan(0, pairs * 2));
        }
        catch (FormatException e)
        {
            throw new CryptographicException("The cipher text is not hexadecimal", e);
        }
        return Encoding.Default.GetString(des.DecryptCbc(data, des.IV, PaddingMode.PKCS7));
    }

    private static DES CreateDes(string sKey)
    {
        if (sKey is null || sKey.Length != 8 || Encoding.ASCII.GetByteCount(sKey) != 8 || !IsAscii(sKey))
            throw new CryptographicException("The text cipher key must be 8 ASCII characters");
        var des = DES.Create();
        byte[] key = Encoding.ASCII.GetBytes(sKey);
        des.Key = key;
        des.IV = key;
        return des;
    }

    private static bool IsAscii(string s)
    {
        foreach (char c in s) if (c > 127) return false;
        return true;
    }

    /// <summary>Optional sign, digits, an optional point, digits. The empty text, "+" and "." pass.</summary>
    public static bool IsNumeric(string value)
    {
        int i = 0;
        if (i < value.Length && (value[i] == '+' || value[i] == '-')) i++;
        return IsUnsignedAt(value, i);
    }

    public static bool IsUnsign(string value) => IsUnsignedAt(value, 0);

    /// <summary>A positive integer without leading zeros.</summary>
    public static bool IsInt(string value)
    {
        if (value.Length == 0 || value[0] < '1' || value[0] > '9') return false;
        for (int i = 1; i < value.Length; i++) if (!char.IsAsciiDigit(value[i])) return false;
        return true;
    }

    private static bool IsUnsignedAt(string value, int i)
    {
        while (i < value.Length && char.IsAsciiDigit(value[i])) i++;
        if (i < value.Length && value[i] == '.') i++;
        while (i < value.Length && char.IsAsciiDigit(value[i])) i++;
        return i == value.Length;
    }
}
