using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Menus;
using Sortie.Game.Platform;
using Xunit;

namespace Sortie.Game.Tests.Menus;

/// <summary>A language picked in the settings, as a player picks it, over the hub and its cube hint.</summary>
public sealed class HubLanguageSwitchTests
{
    public static TheoryData<string> Tables => new() { "ZH", "TW", "EN", "KR", "JP" };

    /// <summary>
    /// Each round button's word stands inside its ring at the template's size: the label's printed box,
    /// centred where the label stands, keeps its corners within the ring's inner circle (a ring of 4).
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void Each_round_buttons_word_fits_inside_its_ring(string table)
    {
        using var f = new MenuFixture();
        LanguageManager.SetUp(table);
        new MenuSeam().EnterMenu();
        f.Run(0.5f);
        var hub = f.Panel<MainUIPanel>();
        var misfits = new List<string>();
        foreach (string button in new[] { "bottom/bt_mecha", "bottom/bt_affix", "bottom/bt_share", "bottom/bt_handbook", "bottom/bt_achieve", "bottom/bt_task", "side/bt_rune", "side/bt_supply", "side/bt_invite" })
        {
            var ring = hub.FindInChild<UISprite>(button)!;
            var label = hub.FindInChild<UILabel>(button + "/label")!;
            Assert.False(string.IsNullOrEmpty(label.text), button);
            float inner = ring.width / 2f - 4;
            var size = label.printedSize;
            float halfWidth = size.X / 2, far = MathF.Abs(label.transform.localPosition.Y) + size.Y / 2;
            bool fits = label.lineCount == 1 && label.finalFontSize == label.fontSize && halfWidth * halfWidth + far * far <= inner * inner;
            if (!fits) misfits.Add($"{button} \"{label.text}\" {size.X:F0}×{size.Y:F0} at {label.finalFontSize} of {label.fontSize}");
        }
        Assert.True(misfits.Count == 0, table + ": " + string.Join("; ", misfits));
    }

    [Theory]
    [InlineData(2, "EN")] // toggles 1..5 hold languages 0..4
    [InlineData(4, "JP")]
    [InlineData(1, "TW")]
    public void The_cube_hint_takes_the_language_picked_in_the_settings(int index, string table)
    {
        using var f = new MenuFixture();
        // The entry script the client always runs holds the language; inactive here, so its start-up stays out.
        var entry = new GameObject("entry");
        entry.SetActive(false);
        API.main = entry.AddComponent<Main>();
        new MenuSeam().EnterMenu(); // a new player's first entry: the cube hint is pending
        f.Run(0.5f);
        var hub = f.Panel<MainUIPanel>();
        var hint = Assert.IsType<UILabel>(hub._coachEffect!.GetComponentInChildren<UILabel>(true));
        Assert.Equal(LanguageManager.GetWord("MainUIPanel.tap"), hint.text);
        string chinese = hint.text;

        f.Tap(f.Panel<MenuPanel>(), "top/bt_setting");
        f.Run(0.5f);
        var settings = f.Panel<SettingPanel>();
        Assert.True(settings.isOpen);
        f.Tap(settings, "rows/lan/" + (index + 1));
        f.Run(0.2f);

        Assert.Equal(table, LanguageSwitch.Names[(int)API.main!.LanguageType]);
        Assert.NotEqual(chinese, hint.text);
        Assert.Equal(LanguageManager.GetWord("MainUIPanel.tap"), hint.text);
        Assert.Equal(LanguageManager.GetWord("MainUIPanel.fight"), hub.FindInChild<UILabel>("bt_fight/label")!.text);
    }
}
