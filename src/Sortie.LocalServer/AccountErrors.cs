/*
 * Gives AccountService the numbers it writes into the code of a refused reply, where 0 stands for
 * success.
 */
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

/// <summary>The account service's error numbers (the client's words "PlatformTolvarin.wrongcode" + number say them).</summary>
internal static class AccountErrors
{
    /// <summary>
    /// Answers a failed store write and also a full hashing queue.
    /// </summary>
    public const ushort Failed = 1;
    public const ushort UnknownName = 2;
    /// <summary>
    /// Also answers password tries refused unchecked by the guess limit, and a login by id to an
    /// account that has a name.
    /// </summary>
    public const ushort WrongPassword = 3;
    public const ushort NameTaken = 4;
    public const ushort NotAllowed = 5;
    public const ushort ExpiredToken = 6;
    public const ushort WrongCode = 7;
    public const ushort PhoneTaken = 8;
    public const ushort NotForThisAccount = 9;
    public const ushort IdentityBound = 10;
    public const ushort IdentityRefused = 11;
    public const ushort NotTheAccountsPhone = 12;
}
