using System.Security.Cryptography;
using System.Text;

namespace Sortie.Protocol;

/// <summary>
/// The request digest both sides compute: MD5 over the ASCII text of the value, the product
/// constant and the login key, as 32 lower-case hex digits.
/// </summary>
public static class RequestDigest
{
    public static string Compute(string value, string productConstant, string? loginKey)
    {
        string text = value + productConstant + (loginKey ?? string.Empty);
        byte[] hash = MD5.HashData(Encoding.ASCII.GetBytes(text));
        return Convert.ToHexStringLower(hash);
    }

    public static string Compute(uint value, string productConstant, string? loginKey) =>
        Compute(value.ToString(System.Globalization.CultureInfo.InvariantCulture), productConstant, loginKey);
}
