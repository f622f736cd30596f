using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Records;

namespace Sortie.Game.Platform;

/// <summary>The language switch both dialogs share.</summary>
public static class LanguageSwitch
{
    public static readonly string[] Names = ["ZH", "TW", "EN", "KR", "JP"];

    /// <summary>
    /// The first toggle on picks the language (none on: the moment between two toggles, nothing
    /// happens). A new language loads its font and word table and redraws every panel; the record and
    /// the stored "Language" take the index in every case.
    /// </summary>
    public static void LanChange(List<UIToggle> toggles, bool resetFonts)
    {
        int index = toggles.FindIndex(t => t.value);
        if (index < 0) return;
        var main = API.main;
        if (main is not null && (int)main.LanguageType != index)
        {
            main.InitLan(index);
            if (resetFonts) ResetLabelFont();
            LanguageManager.SetUp(Names[index]);
            UIManager.Instance.RefreshLanguage();
        }
        else if (main is null) DebugLog.Warning("LanguageSwitch: no entry script; the language is stored but not switched");
        var record = PlayerVo.Instance.settingVo ??= new PSetting();
        record.lan = (byte)index;
        Settings.SetInt(SettingController.LANGUAGE, index);
    }

    /// <summary>Every label under the UI root, inactive ones included, takes the current UI font.</summary>
    public static void ResetLabelFont()
    {
        if (API.UIRoot is not { } root || API.font is not { } font) return;
        foreach (var label in root.GetComponentsInChildren<UILabel>(true)) label.font = font;
    }

    /// <summary>Row captions (objects named "name"): 18 in English, 27 otherwise.</summary>
    public static void SizeCaptions(GameObject panel)
    {
        int size = API.IsLongLan() ? 18 : 27;
        foreach (var label in panel.GetComponentsInChildren<UILabel>(true))
            if (label.gameObject.name == "name") label.fontSize = size;
    }
}
