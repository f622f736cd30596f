/*
 * Collects the skill ids named by the role rows, looks each up in the skill table and lists the
 * rows found. The base gets no change handler; only the use button calls back.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.MechaScreens;

/// <summary>Every skill of the role table with a row, in order of first appearance; its use button fires it.</summary>
public sealed class SkillContent : ContentCycler<SysSkillData>
{
    public SkillContent(GameObject? row, Action? useSkill) : base(row, null)
    {
        var seen = new HashSet<uint>();
        foreach (var role in Rows<SysRoleData>())
        {
            foreach (uint id in role.skill)
            {
                // Add returns false for an id already met, so a skill shared by two roles is
                // listed once.
                if (id == 0 || !seen.Add(id)) continue;
                if (DataCenter.Instance.getSysVoByID<SysSkillData>(id, false) is { } skill) _weaponDatas.Add(skill);
            }
        }
        if (row?.transform.Find("use")?.gameObject is { } use) UIEventListener.Get(use).onClick = _ => useSkill?.Invoke();
        RefreshWeapon();
    }

    protected override string Text(SysSkillData entry) => LanguageManager.GetWord(entry.name);

    public bool HasSkill(uint id) => _weaponDatas.Exists(s => s.id == id);
}
