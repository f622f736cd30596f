using Sortie.Data.Records;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>A weapon slot: the weapon-table key (weapon id × 1000 + skin, 0 = empty) and its row.</summary>
public sealed class WeaponItem
{
    private SysWeaponData? _weaponData;
    private uint _weaponID;
    public float weaponPower;

    public uint weaponID
    {
        get => _weaponID;
        set
        {
            _weaponID = value;
            _weaponData = null;
            if (value != BattleModel.DEFAULT_WEAPON) weaponPower = 100;
        }
    }

    public SysWeaponData? weaponData =>
        _weaponID == 0 ? null : _weaponData ??= DataCenter.Instance.getSysVoByID<SysWeaponData>(_weaponID);
}
