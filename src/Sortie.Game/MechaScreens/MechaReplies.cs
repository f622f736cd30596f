using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Messages;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// Whether a mecha reply changed a mecha the roster holds, read after the controller has applied it:
/// the screens redraw and play their effects only for those, as the controller's own events do.
/// </summary>
internal static class MechaReplies
{
    public static bool Changed(FighterController fighters, FighterLevelUp_S2C_3_5 reply) =>
        reply.code == 0 && fighters.GetPFight(reply.fighterID) is not null;

    public static bool Changed(FighterController fighters, FighterChangeSkin_S2C_3_8 reply) =>
        reply.code == 0 && fighters.GetPFight(reply.fighter.fighterID) is not null;

    public static bool Changed(FighterOnekeySkin_S2C_3_9 reply) => reply.code == 0;

    public static bool Raised(FighterController fighters, FighterUpgrade_S2C_3_6 reply) =>
        Raised(fighters, reply.code, reply.fighterID, reply.type);

    public static bool Raised(FighterController fighters, FighterActive_S2C_3_10 reply) =>
        Raised(fighters, reply.code, reply.fighterID, reply.type);

    private static bool Raised(FighterController fighters, ushort code, uint fighterId, byte type) =>
        code == 0 && fighters.GetPFight(fighterId) is { } mecha && type < mecha.ability.Count;
}
