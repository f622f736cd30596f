/*
 * Holds two separate groups of numbers whose values overlap: 3 is both ECODE_KICK and
 * REQUEST_RANK, so a bare number has meaning only within its group.
 */
namespace Sortie.Game.Net;

/// <summary>Result codes and the command numbers of the older rank protocol.</summary>
public static class NetworkConst
{
    public const int ECODE_SUCCESS = 0;
    public const int ECODE_INEXIST_PLAYER = 1;
    public const int ECODE_EXIST_NAME = 2;
    public const int ECODE_KICK = 3;
    public const int NO_MONEY = 101;
    public const int FORCE_UPDATE = 102;
    public const int NOT_FORCE_UPDATE = 103;
    public const int SECTOR_NO_LIVE = 201;
    public const int UNKNOW_FIGHTER = 301;
    public const int ABILITY_NOT_COMPLETE = 501;

    public const int REGISTER_NAME = 1;
    public const int UPDATE_INFO = 2;
    /// <summary>
    /// NetworkManager.RequsetRankC2S writes this first, ahead of the id, so a new value changes the
    /// bytes sent.
    /// </summary>
    public const int REQUEST_RANK = 3;
    public const int MONEY_INFO = 4;
    public const int LOGIN = 5;
    public const int PLAYER_INFO = 6;
}
