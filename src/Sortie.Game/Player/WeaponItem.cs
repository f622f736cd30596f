using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Records;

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
