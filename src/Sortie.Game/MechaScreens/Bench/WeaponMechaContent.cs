using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.MechaScreens;

/// <summary>Weapons with model pieces, for arming a shown mecha.</summary>
public sealed class WeaponMechaContent : ContentCycler<SysWeaponData>
{
    public WeaponMechaContent(GameObject? row, Action? handleChange) : base(row, handleChange)
    {
        _weaponDatas.AddRange(Rows<SysWeaponData>().Where(r => r.resource.Count > 0));
        RefreshWeapon();
    }

    protected override string Text(SysWeaponData entry) => LanguageManager.GetWord(entry.name);

    /// <summary>The role's first enhance weapon, without running the action.</summary>
    public void CoverWeapon(SysRoleData role) => Select(w => role.enhance_weapon.Contains(w.id));
}
