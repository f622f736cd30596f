/*
 * Checks shipped content rather than behaviour. The first test loads the login panel's prefab and
 * tries the child paths, animator states, sprites and sounds, so a rename in the assets fails here
 * and not while the panel is running. The second loads one language at a time and looks for words
 * that are missing or empty. The paths and keys are written out by hand, so a new lookup in the
 * panel code needs a new entry here.
 */
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Platform;
using Sortie.Game.Tests.Foundation;

namespace Sortie.Game.Tests.Platform;

/// <summary>The shipped login panel: every child, state, sprite and sound its code looks up, and the words the account service's answers need.</summary>
public sealed class LoginPanelContentTests
{
    [Fact]
    public void The_template_has_every_child_state_sprite_and_sound_the_panel_looks_up()
    {
        using var f = new UiFixture();
        var template = Resources.Load<GameObject>("UI/LoginPanel");
        Assert.NotNull(template);
        var t = template!.transform;
        // A path is repeated when one child must carry several components, as gonggao does with
        // its sprite, button and animator.
        foreach (var (path, type) in new (string, Type)[]
        {
            ("gonggao", typeof(UISprite)), ("gonggao", typeof(UIButton)), ("gonggao", typeof(Animator)),
            ("accountGo", typeof(UIWidget)), ("accountGo/zhanghao", typeof(UILabel)), ("accountGo/account", typeof(UILabel)),
            ("accountGo/registerBtn", typeof(UIButton)), ("accountGo/registerBtn/label", typeof(UILabel)),
            ("ver", typeof(UILabel)), ("serverGo/server", typeof(UIPopupList)), ("serverGo/server/label", typeof(UILabel)),
            ("ip", typeof(UISprite)), ("ip/ipInput", typeof(UIInput)), ("gree", typeof(UIToggle)), ("gree/label", typeof(UILabel)),
            ("testZhanghao", typeof(UIInput)), ("loginBtn", typeof(UIButton)), ("loginBtn/label", typeof(UILabel)),
            ("accountLoginBtn", typeof(UIButton)), ("accountLoginBtn/label", typeof(UILabel)),
            ("languageBtn", typeof(UIButton)), ("storeBtn", typeof(UIButton)), ("frame", typeof(UIWidget)),
        })
        {
            var child = t.Find(path);
            Assert.True(child is not null, $"no child \"{path}\"");
            // IsInstanceOfType accepts derived types, so an entry that names a base class such as
            // UIWidget is also met by a subclass of it.
            Assert.True(child!.gameObject.GetComponents<Component>().Exists(type.IsInstanceOfType), $"\"{path}\" has no {type.Name}");
        }
        Assert.True(t.Find("gree")!.gameObject.GetComponent<UIToggle>()!.startsActive, "the terms toggle starts on");

        var panel = template.GetComponent<Animator>()!.runtimeAnimatorController!;
        // FindState gives a negative number for an unknown state, so index 0 counts as found.
        Assert.True(panel.FindState("LoginPanel_open") >= 0 && panel.FindState("LoginPanel_close") >= 0);
        var button = t.Find("gonggao")!.gameObject.GetComponent<Animator>()!.runtimeAnimatorController!;
        Assert.True(button.FindState("new") >= 0 && button.FindState("stand") >= 0);

        var atlas = Resources.Load<SpriteAtlas>("UI/Atlas/ui_gongyong")!;
        // Passing true takes in sprites on inactive children too. The two main_icon names are
        // added by hand so that they are checked even if no sprite in the template carries them.
        var named = template.GetComponentsInChildren<UISprite>(true).Select(s => s.spriteName).Concat(["main_icon1", "main_icon2"]);
        foreach (string sprite in named) Assert.True(atlas.GetSprite(sprite) is not null, $"the atlas has no sprite \"{sprite}\"");
        // The pattern rejects a clip that fails to load as well as one that loads with zero
        // length.
        foreach (string sound in new[] { LoginPanel.Music, LoginPanel.LoginSound })
            Assert.True(Resources.Load<AudioClip>(sound) is { length: > 0 }, sound);
        Assert.NotNull(f.ui.GetPanelData("LoginPanel"));
        // Comes last so that it also covers warnings and errors logged by the loads and lookups
        // above.
        Assert.DoesNotContain(f.host.log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Each code becomes a test case of its own, so one incomplete language does not hide the
    /// result of another.
    /// </summary>
    public static TheoryData<string> Languages => new(["ZH", "TW", "EN", "KR", "JP"]);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_answer_of_the_account_service_has_its_word(string language)
    {
        using var f = new UiFixture();
        LanguageManager.SetUp(language);
        var words = LanguageManager.GetWords();
        var keys = new List<string>
        {
            "LoginPanel.zhanghao", "LoginPanel.loginBtn", "LoginPanel.user", "LoginPanel.servermaintain", "LoginPanel.serverclose",
            "LoginPanel.inputnametips", "LoginPanel.noconnect", "TOLVARIN_SDK.lan1", "TOLVARIN_SDK.lan15", "AccountChangePanel.desc1",
            "ConfirmPanel.agress", "ConfirmPanel.disagree", "ConfirmPanel.yhfwxy", "ConfirmPanel.OK", "ConfirmPanel.try",
            "PlatformTolvarin.changesuccess", "PlatformTolvarin.phonesuccess", "PlatformTolvarin.namesuccess", "PlatformTolvarin.wrongcode",
            "PlatformTolvarin.wrongcodeno", "PlatformAndroid.exit", "AnnouncementPanel.title", "AnnouncementPanel.check", "ReplayKitPanel.close",
        };
        // The number is appended to the key, so code 2 asks for PlatformTolvarin.wrongcode2. Code
        // 9 is not in the list.
        foreach (int code in new[] { 2, 3, 4, 5, 6, 7, 8, 10, 11, 12 }) keys.Add("PlatformTolvarin.wrongcode" + code);
        // Gathers the gaps before asserting, so one run names all missing words of the language.
        var missing = keys.Where(k => !words.TryGetValue(k, out var w) || w.Length == 0).ToList();
        Assert.True(missing.Count == 0, $"{language} has no word for: {string.Join(", ", missing)}");
    }
}
