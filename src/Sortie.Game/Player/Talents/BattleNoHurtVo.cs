/*
 * Carries a kind 8 row's waiting time and buff id to TalentNoHurtProtect.
 */
namespace Sortie.Game.Player;

public sealed class BattleNoHurtVo : BattleVoBase
{
    public int cd;
    public uint buffID;
}
