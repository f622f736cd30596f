/*
 * Builds the list of open weapon rows once in the constructor, and SetWeapon then moves the choice
 * by weapon id.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.MechaScreens;

/// <summary>Open weapons; type 1 starts with an empty entry.</summary>
public sealed class WeaponContent : ContentCycler<SysWeaponData?>
{
    public WeaponContent(GameObject? row, Action? handleChange, int type = 0) : base(row, handleChange, type)
    {
        // Comes before AddRange, so the empty entry sits at index 0 ahead of the weapons.
        if (type == 1) _weaponDatas.Add(null);
        _weaponDatas.AddRange(Rows<SysWeaponData>().Where(r => r.isOpen));
        RefreshWeapon();
    }

    protected override string Text(SysWeaponData? entry) => LanguageManager.GetWord(entry!.name);

    public void SetWeapon(uint id) => Select(w => w!.id == id);
}
