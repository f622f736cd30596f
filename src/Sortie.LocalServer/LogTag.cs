using System.Security.Cryptography;
using System.Text;

namespace Sortie.LocalServer;

/// <summary>
/// A short tag that names an account or a user id in the log without giving it away: the first
/// 8 hex digits of an HMAC under a key drawn when the process starts, so the same id has the
/// same tag throughout one run, and nothing in the log leads back to the id (a guest's id is its
/// only credential). Tags of one run cannot be matched with another's.
/// </summary>
internal static class LogTag
{
    private static readonly byte[] Key = RandomNumberGenerator.GetBytes(32);

    public static string Of(string secret) =>
        "#" + Convert.ToHexStringLower(HMACSHA256.HashData(Key, Encoding.UTF8.GetBytes(secret)).AsSpan(0, 4));
}
