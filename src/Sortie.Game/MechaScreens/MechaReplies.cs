using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Messages;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// A mecha screen's hold, while it is open, on the replies that change a mecha the roster holds: its
/// level, its skin, the skins all at once and, for the screens that show abilities, an ability's
/// upgrade and activation. Each is read after the controller has applied it, and the screen is told
/// only for an accepted reply about a mecha the roster holds, as the controller's own events do.
/// </summary>
internal sealed class MechaReplies(Action changed, bool abilities)
{
    private FighterController? _fighters;

    public void Listen()
    {
        Unlisten();
        _fighters = FighterController.Instance;
        _fighters.LevelUpReceived += OnLevelUp;
        _fighters.ChangeSkinReceived += OnChangeSkin;
        _fighters.OnekeySkinReceived += OnOnekeySkin;
        if (!abilities) return;
        _fighters.UpgradeReceived += OnUpgrade;
        _fighters.ActiveReceived += OnActive;
    }

    public void Unlisten()
    {
        if (_fighters is null) return;
        _fighters.LevelUpReceived -= OnLevelUp;
        _fighters.ChangeSkinReceived -= OnChangeSkin;
        _fighters.OnekeySkinReceived -= OnOnekeySkin;
        _fighters.UpgradeReceived -= OnUpgrade;
        _fighters.ActiveReceived -= OnActive;
        _fighters = null;
    }

    private void OnLevelUp(FighterLevelUp_S2C_3_5 reply)
    {
        if (reply.code == 0 && _fighters?.GetPFight(reply.fighterID) is not null) changed();
    }

    private void OnChangeSkin(FighterChangeSkin_S2C_3_8 reply)
    {
        if (reply.code == 0 && _fighters?.GetPFight(reply.fighter.fighterID) is not null) changed();
    }

    private void OnOnekeySkin(FighterOnekeySkin_S2C_3_9 reply)
    {
        if (reply.code == 0) changed();
    }

    private void OnUpgrade(FighterUpgrade_S2C_3_6 reply) => Raised(reply.code, reply.fighterID, reply.type);

    private void OnActive(FighterActive_S2C_3_10 reply) => Raised(reply.code, reply.fighterID, reply.type);

    private void Raised(ushort code, uint fighterId, byte type)
    {
        if (code == 0 && _fighters?.GetPFight(fighterId) is { } mecha && type < mecha.ability.Count) changed();
    }
}
