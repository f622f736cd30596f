namespace Sortie.LocalServer.Game;

/// <summary>
/// Result codes of the game server. The first group is shared with the client's constants; the rest
/// are the server's own refusals, which the client shows through its error-code table (a code
/// without a row there shows as an unknown error with its number).
/// </summary>
internal static class ResultCodes
{
    public const ushort Success = 0;
    public const ushort NoPlayer = 1;
    public const ushort NameTaken = 2;
    public const ushort NoMoney = 101;
    public const ushort SectorNoLive = 201;
    public const ushort SectorLocked = 202;
    public const ushort UnknownFighter = 301;
    public const ushort BadDigest = 401;
    public const ushort Implausible = 402;
    public const ushort NoBattle = 403;
    public const ushort UnknownItem = 404;
    public const ushort AlreadyDone = 405;
    public const ushort BadRequest = 406;

    /// <summary>A comment page asked for past the last comment of its area: the end of the list.</summary>
    public const ushort EndOfList = 407;

    /// <summary>The change could not be stored; nothing of it was kept.</summary>
    public const ushort StoreFailed = 408;

    /// <summary>A second login on a connection that is logged in.</summary>
    public const ushort AlreadyLoggedIn = 409;

    /// <summary>Too many new accounts from one connection or one address.</summary>
    public const ushort TooManyAccounts = 410;

    /// <summary>A comment area holds as many comments as it may.</summary>
    public const ushort CommentAreaFull = 411;

    /// <summary>The comment boards hold as many comments as they may.</summary>
    public const ushort CommentsFull = 412;
    public const ushort AbilityNotComplete = 501;
}
