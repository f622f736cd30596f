/*
 * Steps through the head rows whose color equals a role's property; until InitData fills the list,
 * both buttons do nothing.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.MechaScreens;

/// <summary>Head pieces of a role's element; no bench panel makes one.</summary>
public sealed class HeadContent : ContentCycler<SysHeadData>
{
    public HeadContent(GameObject? row, Action? handleChange) : base(row, handleChange) { }

    public void InitData(SysRoleData role)
    {
        _weaponDatas.Clear();
        _weaponDatas.AddRange(Rows<SysHeadData>().Where(h => h.color == role.property));
        // An index kept from a longer list could select nothing here; HandleChange is not run.
        _currWeapon = 0;
        RefreshWeapon();
    }

    protected override string Text(SysHeadData entry) => LanguageManager.GetWord(entry.name);
}
