using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Sortie.LocalServer.Store;
using Sortie.Messaging;
using Sortie.Messaging.Transport;
using Sortie.Protocol;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;

namespace Sortie.LocalServer;

/// <summary>What the account service accepts as names, passwords, phones and identities.</summary>
internal static class AccountLimits
{
    public const int MaxId = 64;
    public const int MaxToken = 128;
    public const int MinName = 3;
    public const int MaxName = 20;
    public const int MinPassword = 6;
    public const int MaxPassword = 32;

    /// <summary>3 to 20 letters, digits or underscores.</summary>
    public static bool IsName(string name) =>
        name.Length is >= MinName and <= MaxName && name.All(c => char.IsLetterOrDigit(c) || c == '_');

    /// <summary>6 to 32 characters without control characters or spaces.</summary>
    public static bool IsPassword(string password) =>
        password.Length is >= MinPassword and <= MaxPassword && password.All(c => !char.IsControl(c) && !char.IsWhiteSpace(c));

    /// <summary>5 to 20 digits, an optional leading '+'.</summary>
    public static bool IsPhone(string phone)
    {
        string digits = phone.StartsWith('+') ? phone[1..] : phone;
        return digits.Length is >= 5 and <= 20 && digits.All(char.IsAsciiDigit);
    }

    /// <summary>A holder's name of 1 to 32 characters and a card number of 15 to 18 letters or digits.</summary>
    public static bool IsIdentity(string name, string card) =>
        name.Trim().Length is >= 1 and <= 32 && !name.Any(char.IsControl)
        && card.Length is >= 15 and <= 18 && card.All(char.IsAsciiLetterOrDigit);
}
