/*
 * Gives the account-service message keys as compile-time constants; command 7, for example, is 200
 * × 256 + 7 = 51207.
 */
namespace Sortie.Game.Net;

/// <summary>Account-service message keys: 200 × 256 + command.</summary>
public static class CMDB2S
{
    public const uint CMD_200_1 = 51201;
    public const uint CMD_200_2 = 51202;
    public const uint CMD_200_3 = 51203;
    public const uint CMD_200_4 = 51204;
    public const uint CMD_200_5 = 51205;
    public const uint CMD_200_6 = 51206;
    public const uint CMD_200_7 = 51207;
}
