/*
 * Holds a fighter's battle values, and assigning fighterVo refreshes the skin, role data, resource
 * id and suck value derived from it.
 */
using Sortie.Data.Records;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Records;
using Sortie.Game.Battle;

namespace Sortie.Game.Enemies;

public class MechaVo : ActorBaseVo, IMechaVo
{
    public const uint MAX_WEAPON_LVL = 10;

    private PFighter? _fighterVo;
    public PSkin? pSkin;
    public int hp;
    public int maxhp;
    public float cd;
    public float suck;
    public float power;
    public float speed;
    public SysRoleData? roleData;
    public bool isDead;

    public MechaVo() => actorType = ActorType.Fighter;

    public PFighter? fighterVo
    {
        get => _fighterVo;
        set
        {
            _fighterVo = value;
            // The skin must be fetched before InitMonsterData, because CaculateValue gives up when
            // it is null.
            pSkin = GameInfoModel.Instance.GetPSkin(value);
            InitMonsterData();
        }
    }

    public void InitMonsterData()
    {
        roleData = GameInfoModel.Instance.GetRoleData(_fighterVo);
        if (roleData is not null) resourcesID = roleData.resourceID;
        CaculateValue();
    }

    /// <summary>
    /// Stores the square of the ability's value, so 3 becomes 9. Without a fighter, skin or ability
    /// row, suck keeps its previous value.
    /// </summary>
    public void CaculateValue()
    {
        if (_fighterVo is null || pSkin is null) return;
        var row = BattleContext.Current.Model.GetAbilityData(_fighterVo, 5);
        if (row is null) return;
        suck = row.value * row.value;
    }
}
