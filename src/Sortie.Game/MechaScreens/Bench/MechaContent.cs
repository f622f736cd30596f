/*
 * Fills the inherited list with the role rows that have at least one skill, then refreshes it once
 * it is full; TurnMecha picks an entry by role id and Text looks up its name.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.MechaScreens;

/// <summary>Role rows with skills.</summary>
public sealed class MechaContent : ContentCycler<SysRoleData>
{
    public MechaContent(GameObject? row, Action? handleChange) : base(row, handleChange)
    {
        _weaponDatas.AddRange(Rows<SysRoleData>().Where(r => r.skill.Count > 0));
        RefreshWeapon();
    }

    protected override string Text(SysRoleData entry) => LanguageManager.GetWord("mechaName" + entry.id.ToString(CultureInfo.InvariantCulture));

    public void TurnMecha(uint id) => Select(r => r.id == id);
}
