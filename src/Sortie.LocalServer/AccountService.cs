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

/// <summary>
/// The local account service (module 200): guest registration, login by id or by name and
/// password, naming a guest, password change and reset, phone and identity binding. Its own
/// reliable-UDP server ("sdk") on the game server's loopback addresses; its thread only reads and
/// decodes, every request is answered on the game server's thread, which owns the store, so an
/// account change and the login check of the game server never race. The protocol is not
/// encrypted: passwords, tokens, phone and identity data arrive as plain text and none of them is
/// logged; passwords and identity-card numbers are kept only as salted PBKDF2 hashes, tokens only
/// as hashes.
/// </summary>
internal sealed class AccountService : IDisposable
{
    private const string Log = "[sdk]";
    private const int HashIterations = 100_000;

    private readonly LocalServerOptions _options;
    private readonly LocalServerSwitches _switches;
    private readonly ReceivedRequests _received;
    private readonly Action<Action> _post;
    private readonly Func<IGameStore> _store;
    private readonly INetServerTransport? _transport;
    private NetServer _server;
    private readonly Thread _thread;
    private volatile bool _stopping;

    /// <param name="post">Runs an action on the thread that owns the store.</param>
    public AccountService(LocalServerOptions options, LocalServerSwitches switches, ReceivedRequests received, Action<Action> post,
        Func<IGameStore> store, INetServerTransport? transport)
    {
        _options = options;
        _switches = switches;
        _received = received;
        _post = post;
        _store = store;
        _transport = transport;
        _server = MakeServer(options.AccountPort);
        _thread = new Thread(Loop) { IsBackground = true, Name = "Sortie local account service" };
    }

    public int Port => _server.Port;

    /// <summary>Starts listening; a taken default port gives way to one the system chooses.</summary>
    public int Start()
    {
        int port;
        try
        {
            port = _server.Start();
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse && _options.AccountPort == AccountServiceDefaults.Port)
        {
            _options.Log($"{Log} port {AccountServiceDefaults.Port} is taken; a free port is used");
            _server.Dispose();
            _server = MakeServer(0);
            port = _server.Start();
        }
        _thread.Start();
        _options.Log($"{Log} listening on 127.0.0.1:{port}{(_server.Configuration.LocalAddressV6 != null ? $" and [::1]:{port}" : "")}");
        return port;
    }

    public void Dispose()
    {
        _stopping = true;
        if (_thread.IsAlive) _thread.Join(TimeSpan.FromSeconds(5));
        _server.Dispose();
    }

    private NetServer MakeServer(int port)
    {
        var configuration = new NetPeerConfiguration(AccountServiceDefaults.AppIdentifier)
        {
            LocalAddress = IPAddress.Loopback,
            LocalAddressV6 = _options.ListenIPv6 && Socket.OSSupportsIPv6 ? IPAddress.IPv6Loopback : null,
            Port = port,
            ConnectionTimeout = (float)_options.ConnectionTimeout.TotalSeconds,
        };
        NetServer? server = null;
        server = new NetServer(configuration, _transport) { ApprovalCheck = hail => CheckHail(server!, hail) };
        return server;
    }

    private string? CheckHail(NetServer server, NetIncomingMessage hail)
    {
        string text = hail.ReadString();
        if (hail.IsMalformed || !string.Equals(text, _options.AccountHailText, StringComparison.Ordinal)) return "Wrong hail";
        return server.ConnectionsCount >= _options.MaxConnections ? "Server full" : null;
    }

    private void Loop()
    {
        while (!_stopping)
        {
            var server = _server;
            server.WaitMessage(TimeSpan.FromMilliseconds(20));
            NetIncomingMessage? message;
            while (!_stopping && (message = server.ReadMessage()) != null)
            {
                try
                {
                    Read(server, message);
                }
                catch (Exception ex)
                {
                    _options.Log($"{Log} a request could not be read: {ex.GetType().Name}");
                }
                finally
                {
                    server.Recycle(message);
                }
            }
        }
    }

    private void Read(NetServer server, NetIncomingMessage message)
    {
        if (message.MessageType == NetIncomingMessageType.StatusChanged)
        {
            var status = (NetConnectionStatus)message.ReadByte();
            if (status is NetConnectionStatus.Connected or NetConnectionStatus.Disconnected)
                _options.Log($"{Log} {message.SenderConnection} {(status == NetConnectionStatus.Connected ? "connected" : "disconnected")}");
            return;
        }
        if (message.MessageType != NetIncomingMessageType.Data) return;
        var connection = message.SenderConnection!;
        byte module = message.ReadByte();
        byte command = message.ReadByte();
        int key = module * 256 + command;
        IProtocolMessage? request = message.IsMalformed ? null : key switch
        {
            KvloginRegister_C2S_200_1.Key => new KvloginRegister_C2S_200_1(message),
            KvloginLogin_C2S_200_2.Key => new KvloginLogin_C2S_200_2(message),
            KvloginSetAccount_C2S_200_3.Key => new KvloginSetAccount_C2S_200_3(message),
            KvloginChangePassWord_C2S_200_4.Key => new KvloginChangePassWord_C2S_200_4(message),
            KvloginSetPhone_C2S_200_5.Key => new KvloginSetPhone_C2S_200_5(message),
            KvloginSetId_C2S_200_6.Key => new KvloginSetId_C2S_200_6(message),
            KvloginResetPassword_C2S_200_7.Key => new KvloginResetPassword_C2S_200_7(message),
            _ => null,
        };
        if (request == null || message.IsMalformed)
        {
            _options.Log($"{Log} dropped {(request == null ? $"{module}_{command}, which has no handler," : $"a malformed {module}_{command}")} from {connection}");
            return;
        }
        _received.Add(AccountServiceDefaults.AppIdentifier, key, request);
        var sender = new ConnectionSender(server, connection);
        _post(() => Answer(sender, connection, request));
    }

    private void Answer(ConnectionSender sender, NetConnection connection, IProtocolMessage request)
    {
        IProtocolMessage reply;
        try
        {
            reply = request switch
            {
                KvloginRegister_C2S_200_1 => Register(connection),
                KvloginLogin_C2S_200_2 r => Login(r),
                KvloginSetAccount_C2S_200_3 r => SetAccount(r),
                KvloginChangePassWord_C2S_200_4 r => ChangePassWord(r),
                KvloginSetPhone_C2S_200_5 r => SetPhone(r),
                KvloginSetId_C2S_200_6 r => SetId(r),
                KvloginResetPassword_C2S_200_7 r => ResetPassword(r),
                _ => throw new InvalidOperationException("no answer for " + request.GetType().Name),
            };
        }
        catch (StoreWriteException ex)
        {
            _options.Log($"{Log} {request.GetType().Name} of {connection} not stored: {ex.Message}");
            reply = Failed(request, AccountErrors.Failed);
        }
        int key = reply.getCode();
        if (_switches.IsWithheld(key))
        {
            _options.Log($"{Log} withheld {reply.GetType().Name} for {connection}");
            return;
        }
        reply.SendTo(sender);
    }

    // --- requests ---

    private KvloginRegister_S2C_200_1 Register(NetConnection connection)
    {
        var account = new StoredAccount { Uid = NewGuestId(), Created = DateTime.UtcNow.Ticks };
        string token = NewToken(account);
        _store().Write(w => w.SaveAccount(account));
        _options.Log($"{Log} {connection} registered guest {account.Uid}");
        return new KvloginRegister_S2C_200_1 { user_info = Info(account, token) };
    }

    private KvloginLogin_S2C_200_2 Login(KvloginLogin_C2S_200_2 r)
    {
        var reply = new KvloginLogin_S2C_200_2 { passWord = r.passWord };
        StoredAccount? account;
        if (r.userName.Length > 0)
        {
            if (!AccountLimits.IsName(r.userName) || r.passWord.Length > AccountLimits.MaxPassword) return Code(reply, AccountErrors.NotAllowed);
            account = _store().FindAccountByName(r.userName);
            if (account == null) return Code(reply, AccountErrors.UnknownName);
            if (!PasswordHash.IsWellFormed(account.PasswordHash))
                _options.Log($"{Log} the stored password of account {account.Uid} cannot be read; its logins are refused until it is reset");
            if (!PasswordHash.Verify(r.passWord, account.PasswordHash)) return Code(reply, AccountErrors.WrongPassword);
        }
        else
        {
            if (r.userID.Length is 0 or > AccountLimits.MaxId) return Code(reply, AccountErrors.UnknownName);
            account = _store().FindAccount(r.userID);
            if (account == null) return Code(reply, AccountErrors.UnknownName);
            // A guest's id is its only secret; once named, the account needs its password.
            if (!account.IsGuest) return Code(reply, AccountErrors.WrongPassword);
        }
        string token = NewToken(account);
        _store().Write(w => w.SaveAccount(account));
        _options.Log($"{Log} account {account.Uid} logged in");
        reply.user_info = Info(account, token);
        return reply;
    }

    private KvloginSetAccount_S2C_200_3 SetAccount(KvloginSetAccount_C2S_200_3 r)
    {
        var reply = new KvloginSetAccount_S2C_200_3 { userName = r.userName, passWord = r.passWord };
        var account = r.userID.Length is 0 or > AccountLimits.MaxId ? null : _store().FindAccount(r.userID);
        if (account == null) return Code(reply, AccountErrors.UnknownName);
        if (!TokenMatches(account, r.token)) return Code(reply, AccountErrors.ExpiredToken);
        if (!account.IsGuest) return Code(reply, AccountErrors.NotForThisAccount);
        if (!AccountLimits.IsName(r.userName) || !AccountLimits.IsPassword(r.passWord)) return Code(reply, AccountErrors.NotAllowed);
        if (_store().FindAccountByName(r.userName) != null) return Code(reply, AccountErrors.NameTaken);
        account.Name = r.userName;
        account.PasswordHash = PasswordHash.Make(r.passWord);
        _store().Write(w => w.SaveAccount(account));
        _options.Log($"{Log} guest {account.Uid} was named");
        return reply;
    }

    private KvloginChangePassWord_S2C_200_4 ChangePassWord(KvloginChangePassWord_C2S_200_4 r)
    {
        var reply = new KvloginChangePassWord_S2C_200_4 { userName = r.userName, newPassWord = r.newPassWord };
        var account = AccountLimits.IsName(r.userName) ? _store().FindAccountByName(r.userName) : null;
        if (account == null) return Code(reply, AccountErrors.UnknownName);
        if (r.passWord.Length > AccountLimits.MaxPassword || !PasswordHash.Verify(r.passWord, account.PasswordHash)) return Code(reply, AccountErrors.WrongPassword);
        if (!AccountLimits.IsPassword(r.newPassWord)) return Code(reply, AccountErrors.NotAllowed);
        account.PasswordHash = PasswordHash.Make(r.newPassWord);
        _store().Write(w => w.SaveAccount(account));
        _options.Log($"{Log} account {account.Uid} changed its password");
        return reply;
    }

    private KvloginSetPhone_S2C_200_5 SetPhone(KvloginSetPhone_C2S_200_5 r)
    {
        var reply = new KvloginSetPhone_S2C_200_5 { phoneNum = r.phoneNum };
        var account = AccountLimits.IsName(r.userName) ? _store().FindAccountByName(r.userName) : null;
        if (account == null) return Code(reply, AccountErrors.UnknownName);
        if (!TokenMatches(account, r.token)) return Code(reply, AccountErrors.ExpiredToken);
        if (!AccountLimits.IsPhone(r.phoneNum)) return Code(reply, AccountErrors.NotAllowed);
        if (!CodeMatches(r.verif)) return Code(reply, AccountErrors.WrongCode);
        if (_store().PhoneTaken(r.phoneNum, account.Uid)) return Code(reply, AccountErrors.PhoneTaken);
        account.Phone = r.phoneNum;
        _store().Write(w => w.SaveAccount(account));
        _options.Log($"{Log} account {account.Uid} bound a phone");
        return reply;
    }

    private KvloginSetId_S2C_200_6 SetId(KvloginSetId_C2S_200_6 r)
    {
        var reply = new KvloginSetId_S2C_200_6 { identityName = r.identityName, identityCard = r.identityCard };
        var account = AccountLimits.IsName(r.userName) ? _store().FindAccountByName(r.userName) : null;
        if (account == null) return Code(reply, AccountErrors.UnknownName);
        if (!TokenMatches(account, r.token)) return Code(reply, AccountErrors.ExpiredToken);
        if (account.IdentityCardHash.Length > 0) return Code(reply, AccountErrors.IdentityBound);
        if (!AccountLimits.IsIdentity(r.identityName, r.identityCard)) return Code(reply, AccountErrors.IdentityRefused);
        account.IdentityName = r.identityName;
        account.IdentityCardHash = PasswordHash.Make(r.identityCard);
        _store().Write(w => w.SaveAccount(account));
        _options.Log($"{Log} account {account.Uid} bound an identity");
        return reply;
    }

    private KvloginResetPassword_S2C_200_7 ResetPassword(KvloginResetPassword_C2S_200_7 r)
    {
        var reply = new KvloginResetPassword_S2C_200_7 { userName = r.userName, passWord = r.passWord };
        var account = AccountLimits.IsName(r.userName) ? _store().FindAccountByName(r.userName) : null;
        if (account == null) return Code(reply, AccountErrors.UnknownName);
        if (account.Phone.Length == 0 || !string.Equals(account.Phone, r.phone, StringComparison.Ordinal)) return Code(reply, AccountErrors.NotTheAccountsPhone);
        if (!CodeMatches(r.code)) return Code(reply, AccountErrors.WrongCode);
        if (!AccountLimits.IsPassword(r.passWord)) return Code(reply, AccountErrors.NotAllowed);
        account.PasswordHash = PasswordHash.Make(r.passWord);
        _store().Write(w => w.SaveAccount(account));
        _options.Log($"{Log} account {account.Uid} reset its password");
        return reply;
    }

    // --- the game server's check ---

    /// <summary>Whether <paramref name="token"/> is the token last issued to <paramref name="uid"/> (game server's thread).</summary>
    public bool IsCurrentToken(string uid, string token)
    {
        if (uid.Length is 0 or > AccountLimits.MaxId || token.Length is 0 or > AccountLimits.MaxToken) return false;
        var account = _store().FindAccount(uid);
        return account != null && TokenMatches(account, token);
    }

    // --- helpers ---

    private static string NewGuestId() => "g" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(10));

    /// <summary>Issues a new token to the account (stored as its hash once the account is saved).</summary>
    private static string NewToken(StoredAccount account)
    {
        string token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        account.TokenHash = TokenHash(token);
        return token;
    }

    private static string TokenHash(string token) => Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)));

    private static bool TokenMatches(StoredAccount account, string token) =>
        token.Length is > 0 and <= AccountLimits.MaxToken && account.TokenHash.Length > 0
        && CryptographicOperations.FixedTimeEquals(System.Text.Encoding.ASCII.GetBytes(TokenHash(token)), System.Text.Encoding.ASCII.GetBytes(account.TokenHash));

    private bool CodeMatches(string code) =>
        _options.VerificationCode.Length > 0 && code.Length <= 16
        && CryptographicOperations.FixedTimeEquals(System.Text.Encoding.UTF8.GetBytes(code), System.Text.Encoding.UTF8.GetBytes(_options.VerificationCode));

    private static UserInfo Info(StoredAccount account, string token) => new()
    {
        uid = account.Uid,
        account = account.Name,
        phone = account.Phone,
        identityName = account.IdentityName,
        token = token,
    };

    private static T Code<T>(T reply, ushort code) where T : IProtocolMessage
    {
        switch (reply)
        {
            case KvloginLogin_S2C_200_2 r: r.code = code; break;
            case KvloginSetAccount_S2C_200_3 r: r.code = code; break;
            case KvloginChangePassWord_S2C_200_4 r: r.code = code; break;
            case KvloginSetPhone_S2C_200_5 r: r.code = code; break;
            case KvloginSetId_S2C_200_6 r: r.code = code; break;
            case KvloginResetPassword_S2C_200_7 r: r.code = code; break;
        }
        return reply;
    }

    /// <summary>The reply of a request whose change could not be stored; a registration then answers without an id.</summary>
    private static IProtocolMessage Failed(IProtocolMessage request, ushort code) => request switch
    {
        KvloginRegister_C2S_200_1 => new KvloginRegister_S2C_200_1 { user_info = new UserInfo() },
        KvloginLogin_C2S_200_2 r => Code(new KvloginLogin_S2C_200_2 { passWord = r.passWord }, code),
        KvloginSetAccount_C2S_200_3 r => Code(new KvloginSetAccount_S2C_200_3 { userName = r.userName, passWord = r.passWord }, code),
        KvloginChangePassWord_C2S_200_4 r => Code(new KvloginChangePassWord_S2C_200_4 { userName = r.userName, newPassWord = r.newPassWord }, code),
        KvloginSetPhone_C2S_200_5 r => Code(new KvloginSetPhone_S2C_200_5 { phoneNum = r.phoneNum }, code),
        KvloginSetId_C2S_200_6 r => Code(new KvloginSetId_S2C_200_6 { identityName = r.identityName, identityCard = r.identityCard }, code),
        KvloginResetPassword_C2S_200_7 r => Code(new KvloginResetPassword_S2C_200_7 { userName = r.userName, passWord = r.passWord }, code),
        _ => throw new InvalidOperationException(),
    };

    /// <summary>Salted PBKDF2 (SHA-256) as "iterations.salt.hash" in hex.</summary>
    internal static class PasswordHash
    {
        public static string Make(string secret)
        {
            byte[] salt = RandomNumberGenerator.GetBytes(16);
            byte[] hash = Rfc2898DeriveBytes.Pbkdf2(secret, salt, HashIterations, HashAlgorithmName.SHA256, 32);
            return $"{HashIterations}.{Convert.ToHexStringLower(salt)}.{Convert.ToHexStringLower(hash)}";
        }

        public static bool IsWellFormed(string stored)
        {
            string[] parts = stored.Split('.');
            return parts.Length == 3 && int.TryParse(parts[0], out int iterations) && iterations is >= 1 and <= 10_000_000
                && parts[1].Length > 0 && parts[2].Length > 0 && parts[1].All(char.IsAsciiHexDigit) && parts[2].All(char.IsAsciiHexDigit)
                && parts[1].Length % 2 == 0 && parts[2].Length % 2 == 0;
        }

        public static bool Verify(string secret, string stored)
        {
            string[] parts = stored.Split('.');
            if (parts.Length != 3 || !int.TryParse(parts[0], out int iterations) || iterations is < 1 or > 10_000_000) return false;
            try
            {
                byte[] salt = Convert.FromHexString(parts[1]);
                byte[] expected = Convert.FromHexString(parts[2]);
                byte[] hash = Rfc2898DeriveBytes.Pbkdf2(secret, salt, iterations, HashAlgorithmName.SHA256, expected.Length);
                return CryptographicOperations.FixedTimeEquals(hash, expected);
            }
            catch (FormatException)
            {
                return false;
            }
        }
    }
}

/// <summary>The account service's error numbers (the client's words "PlatformTolvarin.wrongcode" + number say them).</summary>
internal static class AccountErrors
{
    public const ushort Failed = 1;
    public const ushort UnknownName = 2;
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
