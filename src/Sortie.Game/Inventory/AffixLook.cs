using System.Globalization;
using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Inventory;

/// <summary>Shared looks of the two affix panels: the mode word, the extra gold and the force-field effect.</summary>
public static class AffixLook
{
    public const string FieldPath = "UI/yuanlicichang_gao";

    /// <summary>The word of a difficulty, "SectorInfoPanel.diff" + the difficulty; 0 is worded by "SectorInfoPanel.diff10" in the affix panel.</summary>
    public static string ModeWord(uint mode, bool zeroAsTen) => mode switch
    {
        0 => zeroAsTen ? LanguageManager.GetWord("SectorInfoPanel.diff10") : LanguageManager.GetWord("SectorInfoPanel.diff0"),
        1 => LanguageManager.GetWord("SectorInfoPanel.diff1"),
        2 => LanguageManager.GetWord("SectorInfoPanel.diff2"),
        3 => LanguageManager.GetWord("SectorInfoPanel.diff3"),
        4 => LanguageManager.GetWord("SectorInfoPanel.diff4"),
        5 => LanguageManager.GetWord("SectorInfoPanel.diff5"),
        6 => LanguageManager.GetWord("SectorInfoPanel.diff6"),
        _ => LanguageManager.GetWord("SectorInfoPanel.diff" + mode.ToString(CultureInfo.InvariantCulture)),
    };

    /// <summary>"AffixPanel.reward" with d and "%", in the blue label colour above 200.</summary>
    public static string Reward(uint d)
    {
        string value = d.ToString(CultureInfo.InvariantCulture) + "%";
        return LanguageManager.GetWord("AffixPanel.reward", d > 200 ? ColorUtil.GetBlueStr(value) : value);
    }

    /// <summary>Takes the field effect on the first true (timed return on; its row has no play time, so it stays) and shows or hides it.</summary>
    public static EffectItem? ShowEffect(EffectItem? effect, Transform parent, bool value, Vector3 place)
    {
        if (value && (effect?.go is null || !effect.go.Exists()))
        {
            effect = EffectPool.Instance.GetEffect(FieldPath, true, false, 0);
            if (effect?.go is { } go)
            {
                go.transform.SetParent(parent, false);
                MonsterDataExtend.Reset(go.transform);
                go.transform.localPosition = place;
            }
        }
        if (effect?.go is { } field && field.Exists()) field.SetActive(value);
        return effect;
    }
}
