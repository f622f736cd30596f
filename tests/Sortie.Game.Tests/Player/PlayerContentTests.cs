using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Tests.Foundation;
using Xunit;

namespace Sortie.Game.Tests.Player;

/// <summary>The shipped rows of the player's side find their models, shoot points and words.</summary>
public sealed class PlayerContentTests
{
    private static T[] Rows<T>() where T : class => DataCenter.Instance.getDicByType<T>()!.Values.ToArray();

    private static void Loads(List<string> missing, string path)
    {
        if (Resources.Load<GameObject>(path) is null) missing.Add(path);
    }

    [Fact]
    public void RolesWeaponsAndDropsFindTheirModelsAndRows()
    {
        using var f = new GameFixture(startTimers: false);
        var missing = new List<string>();
        foreach (var role in Rows<SysRoleData>())
            if (role.resourceID.Length > 0) Loads(missing, role.resourceID);
            else missing.Add("role " + role.unikey + " has no model");
        foreach (var w in Rows<SysWeaponData>())
        {
            string icon = w.icon.ToString(CultureInfo.InvariantCulture);
            foreach (var fr in w.fight_resource)
                Loads(missing, w.skin != 0 ? fr.Replace("{0}", icon).Replace("{1}", w.skin.ToString(CultureInfo.InvariantCulture)) : fr.Replace("{0}", icon));
            foreach (var r in w.resource.Where(r => r.Contains('/')))
                Loads(missing, r.Replace("{1}", icon));
            foreach (var id in w.shootpoint.Concat(w.violent_shootpoint))
                if (DataCenter.Instance.getSysVoByID<SysShootpointData>(id, false) is not { } sp) missing.Add("shoot point " + id);
                else if (DataCenter.Instance.getSysVoByID<SysBulletData>(sp.bullet_id, false) is not { } b) missing.Add("bullet " + sp.bullet_id);
                else Loads(missing, b.resourcesID);
            Assert.Equal(w.shootpoint.Count, w.shootpoint_index.Count);
            Assert.Equal(w.violent_shootpoint.Count, w.violent_shootpoint_index.Count);
        }
        foreach (var d in Rows<SysDropData>())
        {
            if (d.type == DropType.WEAPON)
            {
                uint skin = d.id % 1000 / 100;
                var w = DataCenter.Instance.GetWeaponData(d.value[0], skin);
                Assert.True(w is not null, $"drop {d.id}: no weapon {d.value[0]} skin {skin}");
                Loads(missing, d.resourcesID.Replace("{0}", w!.icon.ToString(CultureInfo.InvariantCulture)).Replace("{1}", skin.ToString(CultureInfo.InvariantCulture)));
            }
            else if (d.random.Length > 0)
            {
                var ab = MonsterDataExtend.GetIntList(d.random)!;
                for (int i = ab[0]; i <= ab[1]; i++) Loads(missing, d.resourcesID + i.ToString(CultureInfo.InvariantCulture));
            }
            else Loads(missing, d.resourcesID);
            if (d.type == DropType.TALENT) Assert.NotNull(DataCenter.Instance.getSysVoByID<SysTalentData>(d.id, false));
            if (d.dead_effect.Length > 0) Loads(missing, d.dead_effect);
        }
        foreach (var path in new[] { "Effect/1_1/effect_xishou_1", "Effect/hero_lvup_1", "Effect/hero_lvup_5", "Skill/skill_hd_b3_death",
                     "Effect/1_1/mecha_help_dianchi", "Effect/1_1/mecha_help_dianchi_over", "Effect/1_1/mecha_help_eatfly_1" }.Concat(Enumerable.Range(0, 7).Select(i => "Effect/mecha_sjd_" + i)))
            Loads(missing, path);
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));
    }

    [Fact]
    public void AbilityRowsCoverTheLevelsAndSpeedStartsAtPointThree()
    {
        using var f = new GameFixture(startTimers: false);
        var rows = DataCenter.Instance.getDicByType<SysAbilityData>()!;
        foreach (var (kind, max) in new[] { (0, 16), (1, 15), (3, 6), (4, 8), (5, 10), (6, 15) })
            for (uint lv = 0; lv <= max; lv++) Assert.True(rows.ContainsKey((uint)kind * 1000 + lv), $"ability {kind} level {lv}");
        Assert.Equal(0.3f, rows[6001].value, 4);
        Assert.True(rows[1015].value < 20);
    }

    [Theory]
    [MemberData(nameof(WordCoverageTests.Languages), MemberType = typeof(WordCoverageTests))]
    public void SkillTalentAndDropRowsHaveWords(LanguageType language)
    {
        using var f = new GameFixture(startTimers: false);
        LanguageManager.SetUp(language.ToString());
        var words = LanguageManager.GetWords();
        // The skills a player sees are those of the mecha rows (and any skill row that names itself);
        // enemy and boss skills are never shown and carry no name.
        var mechaSkills = Rows<SysRoleData>().Where(r => r.skill is not null).SelectMany(r => r.skill).ToHashSet();
        var keys = Rows<SysSkillData>().Where(s => mechaSkills.Contains(s.unikey) || !string.IsNullOrEmpty(s.name)).Select(s => s.name)
            .Concat(Rows<SysTalentData>().Select(t => t.name))
            .Concat(Rows<SysDropData>().Where(d => d.type is not (DropType.WEAPON or DropType.TALENT or DropType.MECHA)).Select(d => d.desc))
            .ToList();
        var missing = keys.Where(k => !words.TryGetValue(k, out var w) || w.Length == 0).ToList();
        Assert.True(missing.Count == 0, $"{language}: " + string.Join(", ", missing));
        foreach (var t in Rows<SysTalentData>().Where(t => t.type is 5 or 6)) Assert.Contains("{0}", words[t.name], StringComparison.Ordinal);
    }
}
