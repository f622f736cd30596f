/*
 * Checks the shipped account dialogs against what the dialog code looks up, so a renamed child, a
 * missing sprite or an absent word fails here and not when a player opens the panel. Templates
 * lists the child paths for each panel, and the first test loads that template and checks its
 * children, animation states, panel row, sprites, sounds and input fields. The second test sets up
 * each language in turn and looks for every word the dialogs need.
 */
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Tests.Foundation;

namespace Sortie.Game.Tests.Platform;

/// <summary>The shipped account dialogs: every child, state and panel row the code looks up, masked and bounded fields, and their words in every language.</summary>
public sealed class AccountDialogContentTests
{
    /// <summary>
    /// These are expected in every template, so they are added to each row's own paths instead of
    /// being repeated there.
    /// </summary>
    private static readonly string[] Buttons = ["bt_close"];

    /// <summary>
    /// Paths are relative to the template's root. One that ends in "/label" also says that its
    /// parent is a button, so a caption on anything else needs a different ending.
    /// </summary>
    public static TheoryData<string, string[]> Templates => new()
    {
        { "AccountPanel", ["title", "id", "nickname", "tolvarin", "tolvarin/account", "tolvarin/bt_setAccount/label", "tolvarin/bt_phone/label",
            "tolvarin/bt_identity/label", "tolvarin/bt_bind", "bt_setName/label", "bt_kefu/label", "bt_logout/label"] },
        { "AccountChangePanel", ["title", "Scroll", "Scroll/Item", "Scroll/Item/account", "Scroll/Item/status", "bt_register/label", "bt_change/label",
            "bt_reset/label", "bt_kefu/label"] },
        { "AccountLoginPanel", ["title", "desc", "name/caption", "name/input", "password/caption", "password/input", "bt_login/label", "bt_change/label",
            "bt_reset/label", "bt_kefu/label"] },
        { "AccountSetPanel", ["title", "name/input", "password/input", "confirm/input", "name/caption", "password/caption", "confirm/caption", "bt_ok/label"] },
        { "AccountSetPhonePanel", ["title", "phone/input", "code/input", "phone/caption", "code/caption", "bt_get/label", "bt_ok/label"] },
        { "AccountSetIdentityPanel", ["title", "name/input", "id/input", "name/caption", "id/caption", "bt_ok/label"] },
        { "AccountChangePasswordPanel", ["title", "name/input", "old/input", "new/input", "new2/input", "name/caption", "old/caption", "new/caption",
            "new2/caption", "bt_ok/label"] },
        { "AccountResetPasswordPanel", ["title", "name/input", "new/input", "new2/input", "phone/input", "code/input", "name/caption", "new/caption",
            "new2/caption", "phone/caption", "code/caption", "bt_get/label", "bt_ok/label"] },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void The_template_has_every_child_state_and_row_the_dialog_looks_up(string name, string[] paths)
    {
        using var f = new UiFixture();
        var template = Resources.Load<GameObject>("UI/" + name);
        Assert.NotNull(template);
        var t = template!.transform;
        foreach (string path in paths.Concat(Buttons).Concat(["bt_close/label"]))
            Assert.True(t.Find(path) is not null, $"{name} has no child \"{path}\"");
        // Cutting off the suffix turns "tolvarin/bt_phone/label" into "tolvarin/bt_phone", which
        // must carry the UIButton. The loop above has already shown that the path exists.
        foreach (string path in paths.Where(p => p.EndsWith("/label", StringComparison.Ordinal)))
            Assert.NotNull(t.Find(path[..^"/label".Length])!.gameObject.GetComponent<UIButton>());
        // FindState gives a negative number for an unknown state. The state names follow from the
        // panel name, for example AccountPanel_open and AccountPanel_close.
        var controller = template.GetComponent<Animator>()!.runtimeAnimatorController!;
        Assert.True(controller.FindState(name + "_open") >= 0 && controller.FindState(name + "_close") >= 0, $"{name} lacks its open or close state");
        Assert.NotNull(f.ui.GetPanelData(name));
        var atlas = Resources.Load<SpriteAtlas>("UI/Atlas/ui_gongyong")!;
        // Passing true includes inactive children, so parts of a dialog that start hidden are
        // checked as well.
        foreach (var sprite in template.GetComponentsInChildren<UISprite>(true))
            Assert.True(atlas.GetSprite(sprite.spriteName) is not null, $"{name}: the atlas has no sprite \"{sprite.spriteName}\"");
        // An empty clickSound means a silent button and is skipped; a named one must load and have
        // a length above zero.
        foreach (var button in template.GetComponentsInChildren<UIButton>(true).Where(b => b.clickSound.Length > 0))
            Assert.True(Resources.Load<AudioClip>(button.clickSound) is { length: > 0 }, button.clickSound);

        // Password fields are masked; every field has a limit that fits it.
        foreach (var input in template.GetComponentsInChildren<UIInput>(true))
        {
            // The field sits in a child called input, so the row's name comes from its parent:
            // "password/input" gives "password".
            string row = input.gameObject.transform.parent!.gameObject.name;
            bool secret = row is "password" or "confirm" or "old" or "new" or "new2";
            // The comparison works both ways: a secret row must be masked, and a plain row such as
            // name or phone must not be.
            Assert.True(secret == input.isPassword, $"{name}/{row}: masked {input.isPassword}");
            // A phone row must allow exactly 11 characters and an id row 18. Other rows are
            // compared with their own limit, so only the range of 1 to 32 below binds them.
            int limit = row switch { "phone" => 11, "id" => 18, _ => input.characterLimit };
            Assert.Equal(limit, input.characterLimit);
            Assert.InRange(input.characterLimit, 1, 32);
            Assert.NotNull(input.label);
        }
        // Checked last, so a warning logged by any of the loads and lookups above fails the
        // template.
        Assert.DoesNotContain(f.host.log.Entries, e => e.Level >= LogLevel.Warning);
    }

    public static TheoryData<string> Languages => new(["ZH", "TW", "EN", "KR", "JP"]);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_word_of_the_account_dialogs_is_in_the_table(string language)
    {
        using var f = new UiFixture();
        // The language must be set up before GetWords, whose table the rest of the test reads.
        LanguageManager.SetUp(language);
        var words = LanguageManager.GetWords();
        var keys = new List<string>
        {
            "AccountPanel.title", "AccountPanel.logout", "AccountPanel.setName", "AccountPanel.name", "AccountPanel.noname",
            "AccountChangePanel.desc1", "AccountChangePanel.desc2", "AccountChangePanel.desc3", "AccountLoginPanel.desc", "AccountLoginPanel.input",
            "AccountLoginPanel.password", "AccountChangePasswordPanel.input", "AccountChangePasswordPanel.nosame", "AccountResetPasswordPanel.phone",
            "AccountResetPasswordPanel.rightphone", "AccountResetPasswordPanel.code", "AccountSetPanel.success", "AccountSetIdentityPanel.inputName",
            "AccountSetIdentityPanel.id", "AccountSetIdentityPanel.rightid", "ConfirmPanel.OK", "ReplayKitPanel.close",
        };
        // The second argument of Range is a count, so these run from 23 to 38 and from 40 to 44.
        // Numbers left out, such as 7, 14, 22 and 39, are not required.
        foreach (int n in new[] { 1, 2, 3, 4, 5, 6, 8, 9, 10, 11, 12, 13, 15, 16, 17, 18, 19, 20, 21 }
                     .Concat(Enumerable.Range(23, 16)).Concat(Enumerable.Range(40, 5)).Concat([50, 51, 52]))
            keys.Add("TOLVARIN_SDK.lan" + n);
        // An empty word counts as missing. All gaps are gathered before the assert, so one failure
        // names every key the language lacks.
        var missing = keys.Where(k => !words.TryGetValue(k, out var w) || w.Length == 0).ToList();
        Assert.True(missing.Count == 0, $"{language} has no word for: {string.Join(", ", missing)}");
        // Two entries with the same text would pass the check above, so this pair is compared on
        // its own.
        Assert.NotEqual(words["TOLVARIN_SDK.lan30"], words["TOLVARIN_SDK.lan44"]);
        // The word is a format text, and without the {0} placeholder the value put into it would
        // not appear.
        Assert.Contains("{0}", words["AccountPanel.name"]);
    }
}
