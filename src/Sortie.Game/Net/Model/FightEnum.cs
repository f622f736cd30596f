namespace Sortie.Game.Net.Model;

/// <summary>Ownership states of a mecha (<c>PFighter.status</c>).</summary>
public static class FightEnum
{
    public const byte STATUS_NOT_ACTIVE = 1;
    public const byte STATUS_NOT_OWNED = 2;
    public const byte STATUS_CAN_OWNED = 3;
    public const byte STATUS_OWNED = 4;
}
