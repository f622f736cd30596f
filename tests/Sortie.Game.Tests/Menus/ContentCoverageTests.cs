/*
 * Verifies that shipped menu content holds the names that menu code looks up as strings, which the
 * compiler cannot check. Hand-kept tables list the children, animation states, sprites, sounds and
 * templates, and each test loads the real resource or scene and looks the names up. The word test
 * instead scans the menu sources for literal keys and adds by hand those built at run time. Only
 * the scene test loads the scene; the others pass loadScene: false and read resources directly.
 * Many checks collect the missing names and compare them with an empty array, so one failure
 * reports every gap in that list.
 */
using System.Text.RegularExpressions;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Menus;
using Xunit;

namespace Sortie.Game.Tests.Menus;

/// <summary>The shipped menu content has every child, state, sprite, sound and word the menu code looks up.</summary>
public sealed partial class ContentCoverageTests
{
    /// <summary>
    /// Paths are relative to the template's root and go to Transform.Find, so a renamed parent
    /// breaks each path below it. Numbered groups are only sampled: modes/mode1 and modes/mode4 are
    /// listed, for instance, but not the two between them. A new lookup in menu code needs its path
    /// added here by hand.
    /// </summary>
    public static TheoryData<string, string[]> TemplatePaths => new()
    {
        { "UI/MainUIPanel", ["bt_fight", "bt_fight/label", "bt_square", "spin", "bottom/bt_mecha", "bottom/bt_affix", "bottom/bt_share", "bottom/bt_handbook",
            "bottom/bt_achieve", "bottom/bt_achieve/badge", "bottom/bt_task", "side/bt_rune", "side/bt_supply", "bt_mail", "bt_sns", "bt_ads", "bt_store", "mask"] },
        { "UI/MenuPanel", ["top", "top/gold/label", "top/gold/bt_store", "top/bt_setting", "top/bt_mail/icon", "top/bt_rank", "top/right/bt_back",
            "top/right/bt_back/label", "top/left/bt_left", "top/left/bt_left/label", "top/infos/stamina/label", "top/infos/magic/label", "top/infos/chips/label"] },
        { "UI/SectorInfoPanel", ["bt_start", "bt_start/label", "planets/1/info", "planets/5/effect", "modes/mode1", "modes/mode4", "desc", "descTitle",
            "types/1", "types/2", "diff/1/label", "diff/5", "diff/rankLevel", "diff/stars/3/ok", "diff/stars/3/no", "diff/starCount", "bt_rule",
            "topLeft/name", "topLeft/diff", "sectorName", "lock/title", "lock/text", "bt_comment1", "bt_comment2"] },
        { "UI/SelectSectorPanel", ["marker/toggle", "marker/toggle/select", "marker/bt_start/label", "marker/icon", "marker/ring", "marker/lock", "marker/unlock",
            "ship", "desc", "info/name", "info/lock/title", "info/lock/text", "info/bt_start/label", "info/bt_start/price", "info/bt_start/free",
            "bt_collect/label", "bt_collect/badge"] },
        { "Effect/UI/ui_square_tishi", ["label"] },
    };

    [Theory]
    [MemberData(nameof(TemplatePaths))]
    public void Each_template_has_the_children_the_code_finds(string resource, string[] paths)
    {
        using var f = new MenuFixture(loadScene: false);
        var template = Resources.Load<GameObject>(resource);
        // A missing template fails here on its own, before its children are searched, so the two
        // kinds of failure stay apart.
        Assert.NotNull(template);
        Assert.Equal(Array.Empty<string>(), paths.Where(p => template!.transform.Find(p) is null).ToArray());
    }

    /// <summary>
    /// Each path starts below the MainUI root and names the object at or under which the Animator
    /// is searched. The states must exist in that animator's controller under exactly these names.
    /// </summary>
    private static readonly (string Path, string[] States)[] SceneStates =
    [
        ("Capsule/Camera", ["Approach", "Idle", "Depart"]),
        ("Capsule/door", ["scene_jiemianani_all", "scene_jiemianani_all3"]),
        ("Capsule/scene", ["Capsule_scene_close", "Capsule_scene_open", "Capsule_xingqiu_1"]),
        ("Capsule/mecha", ["mecha_gogogo_y", "mecha_gogogo2_y", "mecha_gogogo3_y"]),
        ("Capsule/square/mofang", ["mofang_close", "mofang_open"]),
        ("Capsule/square/mofang/ani/xz/bt", ["UI_mofang_dianji"]),
        ("SelectSector/CameraParent/Camera", ["Approach", "Exit"]),
        ("SectorInfo/Camera", ["Approach", "Exit"]),
    ];

    [Fact]
    public void The_menu_scene_has_every_view_child_and_state_with_a_real_clip()
    {
        // This fixture loads the menu scene, since the views are looked up below its MainUI object
        // and not in separate templates.
        using var f = new MenuFixture();
        var root = GameObject.Find("MainUI")!;
        string[] children =
        [
            "Capsule/departPlayer/effect_gquan_1", "Capsule/mecha/1", "Capsule/mecha/2", "Capsule/mecha/3", "Capsule/square/star",
            "SelectSector/UAV/effect_caiji_ani_1/effect_caiji_ani/caiji_hero1", "SelectSector/scene/1", "SelectSector/scene/FollowGo", "SectorInfo/default",
        ];
        Assert.Equal(Array.Empty<string>(), children.Where(p => root.transform.Find(p) is null).ToArray());
        // The capsule and the departure have planets 1 to 5 only, while the sector detail below
        // has nine. A sector in slot 6 therefore has a detail planet but none in these two views.
        for (int i = 1; i <= 5; i++)
        {
            Assert.NotNull(root.transform.Find($"Capsule/square/star/xingqiu_{i}/ani/xingqiu"));
            // The child is dereferenced before its collider is requested, so a missing star object
            // ends the test with an exception instead of a failed assertion.
            Assert.NotNull(root.transform.Find($"Capsule/square/star/xingqiu_{i}/star")!.gameObject.GetComponent<SphereCollider>());
            Assert.NotNull(root.transform.Find($"Depart/xingqiu_{i}/chufa/fly2"));
            Assert.NotNull(root.transform.Find($"Depart/xingqiu_{i}/chufa/fly3"));
        }
        for (int i = 1; i <= 9; i++) Assert.NotNull(root.transform.Find("SectorInfo/xingqiu_" + i));
        // The count is exact, so adding a follow object fails the test just as removing one does.
        Assert.Equal(9, root.transform.Find("SelectSector/scene/FollowGo")!.childCount);
        Assert.NotEmpty(root.transform.Find("SelectSector/UAV")!.gameObject.GetComponentsInChildren<Sortie.Framework.Effects.TrailRenderer>(true));
        foreach (var (path, states) in SceneStates)
        {
            // The search includes inactive children, because a view may be switched off when the
            // scene has just loaded.
            var animator = root.transform.Find(path)!.gameObject.GetComponentInChildren<Animator>(true)!;
            var controller = animator.runtimeAnimatorController!;
            foreach (string state in states)
            {
                // FindState reports an unknown state with a negative index, which has to be ruled
                // out before the states array is indexed.
                int index = controller.FindState(state);
                Assert.True(index >= 0, $"{path} lacks the state {state}");
                // A state without a clip makes the left side null, and null > 0 is false, so a
                // missing clip fails in the same way as one of zero length.
                Assert.True(controller.states[index].clip?.length > 0, $"{path} state {state} has no length");
            }
        }
    }

    /// <summary>
    /// These controllers are loaded by resource path, not reached through an object. State names
    /// are matched exactly, so Select and open differ in case on purpose of the data, not of the
    /// test.
    /// </summary>
    [Theory]
    [InlineData("UI/Anim/MainUIPanel", new[] { "MainUIPanel_open", "MainUIPanel_close" })]
    [InlineData("UI/Anim/SectorInfoPanel", new[] { "SectorInfoPanel_open", "SectorInfoPanel_close" })]
    [InlineData("UI/Anim/SelectSectorPanel", new[] { "SelectSectorPanel_open", "SelectSectorPanel_close" })]
    [InlineData("UI/Anim/SectorMode", new[] { "Select", "UnSelect" })]
    [InlineData("UI/Anim/SectorStart", new[] { "bt_start_open", "bt_start_close" })]
    [InlineData("UI/Anim/SectorPlanet", new[] { "open", "close" })]
    [InlineData("UI/Anim/MenuMail", new[] { "open", "close" })]
    [InlineData("Model/Mecha/mecha", new[] { "show", "mecha_1_fly" })]
    public void Panel_and_model_controllers_have_their_states(string resource, string[] states)
    {
        using var f = new MenuFixture(loadScene: false);
        var controller = Resources.Load<AnimatorController>(resource);
        Assert.NotNull(controller);
        foreach (string state in states)
        {
            int index = controller!.FindState(state);
            Assert.True(index >= 0, $"{resource} lacks {state}");
            Assert.True(controller.states[index].clip?.length > 0);
        }
    }

    [Fact]
    public void Every_menu_sprite_sound_and_effect_resource_exists()
    {
        using var f = new MenuFixture(loadScene: false);
        var atlas = Resources.Load<SpriteAtlas>("UI/Atlas/ui_gongyong")!;
        // Sprites are tested one at a time, with the name as the message, so the first missing one
        // is named and ends the loop.
        foreach (string sprite in new[] { "main_icon_9", "main_icon_9_1", "heidong", "sector_11", "sector_12", "sector_13", "sector_14", "sector_15" })
            Assert.True(atlas.GetSprite(sprite) is not null, sprite);
        // The three welcome sounds cover each suffix that the random draw of 0 to 2 plus 1 can
        // give.
        string[] sounds =
        [
            "Music/Effect/sj_mujianchuansong", "Music/Effect/open_sx_1", "Music/Effect/jijiaku_close", "Music/Effect/welcome_1", "Music/Effect/welcome_2",
            "Music/Effect/welcome_3", "Music/Effect/dj_chuzhan_go", "Music/Effect/dianji_beixuan_2", "Music/Effect/dianji_beixuan_3",
            "Music/Effect/ui/ui_biaoqian_anniu_1", "Music/BMG/ms_mainui_1",
        ];
        Assert.Equal(Array.Empty<string>(), sounds.Where(s => Resources.Load<AudioClip>(s) is null).ToArray());
        string[] templates =
        [
            "UI/heidong", "Effect/UI/ui_square_tishi", "Effect/UI/ui_square_tishi2", "Effect/UI/ui_new_xingqiu", "Effect/UI/ui_hangar_effect2",
            "Effect/nengliangtiao_3", "Model/Weapon/wq_1",
        ];
        Assert.Equal(Array.Empty<string>(), templates.Where(t => Resources.Load<GameObject>(t) is null).ToArray());
        // Hints stay until given back; the activation flash returns by itself.
        var effects = DataCenter.Instance.getDicByType<Sortie.Data.Records.SysEffectData>()!.Values.ToDictionary(e => e.url);
        // The rows are keyed by url, so two effect rows with the same url would already have
        // thrown in ToDictionary. An effect without a row throws at its lookup.
        Assert.Equal(0f, effects["Effect/UI/ui_square_tishi"].play_time);
        Assert.Equal(0f, effects["Effect/UI/ui_square_tishi2"].play_time);
        Assert.True(effects["Effect/UI/ui_hangar_effect2"].play_time > 0);
        // Besides its template, a panel needs an entry in UIManager under its name, which is what
        // this looks up.
        foreach (string panel in new[] { "MainUIPanel", "MenuPanel", "SectorInfoPanel", "SelectSectorPanel" })
            Assert.NotNull(UIManager.Instance.GetPanelData(panel));
    }

    /// <summary>
    /// Captures a literal passed straight to GetWord. The lookahead rejects a literal followed by a
    /// plus sign, since GetWord("Sector" + id) holds only a prefix and "Sector" is not a key.
    /// </summary>
    [GeneratedRegex("GetWord\\(\"([A-Za-z0-9_.]+)\"(?!\\s*\\+)")]
    private static partial Regex WordCall();

    /// <summary>
    /// Finds keys by their panel prefix wherever they are quoted, so a key that is first stored in
    /// a variable or chosen by a condition is found too. A panel with a new prefix has to be added
    /// to this list.
    /// </summary>
    [GeneratedRegex("\"((?:MainUIPanel|MenuPanel|CoachController|ConfirmPanel|SectorInfoPanel|SelectSectorPanel|GuidancePanel|TaskDailyItem)\\.[A-Za-z0-9_]+)\"(?!\\s*\\+)")]
    private static partial Regex WordKey();

    [Fact]
    public void Every_word_the_menu_code_names_is_in_all_five_tables()
    {
        // Five levels up from the build output lies the repository root, for a layout such as
        // tests/project/bin/configuration/framework. The test therefore needs the sources beside
        // the build, and it reads only files directly in this folder.
        string folder = Path.Combine(AppContext.BaseDirectory, "../../../../../src/Sortie.Game/Menus");
        // A set is needed because both patterns can match the same call. Ordinal order keeps the
        // failure list the same on each machine.
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string file in Directory.GetFiles(folder, "*.cs"))
        {
            string text = File.ReadAllText(file);
            foreach (Match m in WordCall().Matches(text)) keys.Add(m.Groups[1].Value);
            foreach (Match m in WordKey().Matches(text)) keys.Add(m.Groups[1].Value);
        }
        // Keys built from a prefix and a number.
        foreach (int d in new[] { 1, 2, 3, 4, 5, 6, 10, 12 }) keys.Add("GuidancePanel.diffdesc" + d);
        // The upper bound is inclusive, which gives seven keys, level0 to level6.
        for (int d = 0; d <= 6; d++) keys.Add("SectorInfoPanel.level" + d);
        // Every sector needs three words. For sector 11 they are SectorInfoPanel.sector11,
        // Sector11 and SectorDesc11.
        foreach (uint s in new uint[] { 11, 12, 13, 14, 15, 16, 21 })
        {
            keys.Add("SectorInfoPanel.sector" + s);
            keys.Add("Sector" + s);
            keys.Add("SectorDesc" + s);
        }
        keys.UnionWith(["SectorInfoPanel.nodiff6_type1", "SectorInfoPanel.nodiff6_type2", "mechaName1", "mechaName2", "mechaName3", "RulePanel.content1", "RulePanel.content2"]);
        // This key is not among those added by hand, so its presence proves that the source scan
        // really found something. Without it, broken patterns would leave only the manual keys and
        // the test could still pass.
        Assert.Contains("MainUIPanel.fight", keys);
        using var f = new MenuFixture(loadScene: false);
        foreach (string language in new[] { "ZH", "TW", "EN", "KR", "JP" })
        {
            // SetUp switches the current language, so GetWords has to be called again after it for
            // each table.
            LanguageManager.SetUp(language);
            var words = LanguageManager.GetWords();
            // An empty word counts as missing. Each gap carries its language, as in "KR:
            // MainUIPanel.fight".
            Assert.Equal(Array.Empty<string>(), keys.Where(k => !words.ContainsKey(k) || words[k].Length == 0).Select(k => language + ": " + k).ToArray());
        }
    }
}
