/*
 * Builds its list once in the constructor, in rising model number, and SetIndex later chooses the
 * entry that shares a given weapon's model.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;

namespace Sortie.Game.MechaScreens;

/// <summary>For each model number 1 to max, the first weapon with pieces showing it (numbers without one are skipped).</summary>
public sealed class WeaponModelContent : ContentCycler<SysWeaponData>
{
    private readonly int _max;

    public WeaponModelContent(GameObject? row, Action? handleChange, int type, int max) : base(row, handleChange, type)
    {
        // Stored before RefreshWeapon, because Text compares against it for the caption.
        _max = max;
        var withPieces = Rows<SysWeaponData>().Where(r => r.resource.Count > 0).ToList();
        for (int n = 1; n <= max; n++)
        {
            // Find takes the first match in table order, so a model adds at most one entry.
            if (withPieces.Find(r => r.show_action == n) is { } row1) _weaponDatas.Add(row1);
        }
        RefreshWeapon();
    }

    protected override string Text(SysWeaponData entry) =>
        "武器模型" + (entry.show_action >= 1 && entry.show_action <= _max ? entry.show_action.ToString(CultureInfo.InvariantCulture) : "");

    public void SetIndex(SysWeaponData row)
    {
        // A model outside 1 to max leaves the choice unchanged.
        if (row.show_action >= 1 && row.show_action <= _max) Select(w => w.show_action == row.show_action);
    }
}
