using System.Globalization;
using System.Text;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Records;

namespace Sortie.Game.Inventory;

/// <summary>The texts and looks the rune screens share: bonus lines, numbers, frames, level marks and copy counts.</summary>
public static class RuneText
{
    public const string Atlas = "ui_fuwen";
    public const string Cyan = " [00FFDF]+";

    /// <summary>A bonus value: up to seven significant digits, no trailing zeros, a point as separator, whatever the culture.</summary>
    public static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    public static bool IsPercent(int id) => AbilityType.percent_proper.Contains(id);

    /// <summary>One bonus line: the property's word, the cyan value and its closing mark, then a line break.</summary>
    public static string Line(int id, float value, string close) =>
        LanguageManager.GetWord("Property" + id.ToString(CultureInfo.InvariantCulture)) + Cyan + Number(value) + close + "\n";

    /// <summary>The bonus lines of a property list of (id, value) pairs; a trailing odd element is left out.</summary>
    public static string Content(IReadOnlyList<float> property, Func<int, string> close)
    {
        var text = new StringBuilder();
        for (int i = 0; i + 1 < property.Count; i += 2)
        {
            int id = (int)property[i];
            text.Append(Line(id, property[i + 1], close(id)));
        }
        return text.ToString();
    }

    public static int FreeCount(PRune rune)
    {
        int n = 0;
        foreach (byte b in rune.ownList) if (b == 0) n++;
        return n;
    }

    public static int FirstFree(PRune rune) => rune.ownList.IndexOf(0);

    public static SysRuneData? Row(uint id, string who)
    {
        var row = DataCenter.Instance.getSysVoByID<SysRuneData>(id, false);
        if (row is null) DebugLog.Warning($"{who}: rune {id.ToString(CultureInfo.InvariantCulture)} has no row in the rune table; it is left out");
        return row;
    }

    public static string Level(int level) => "jibie_" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>"RuneBagItem.has" with the copies owned (equipped ones too), or "RuneBagItem.unget".</summary>
    public static string Owned(PRune rune) => rune.ownList.Count > 0
        ? LanguageManager.GetWord("RuneBagItem.has", rune.ownList.Count.ToString(CultureInfo.InvariantCulture))
        : LanguageManager.GetWord("RuneBagItem.unget");

    /// <summary>Puts the rune atlas and a sprite on an icon.</summary>
    public static void SetSprite(UISprite? sprite, string name)
    {
        if (sprite is null) return;
        if (InventoryHooks.Current.Menu.GetAtlas(Atlas) is { } atlas) sprite.atlas = atlas;
        sprite.spriteName = name;
    }

    public static UISprite? Sprite(GameObject go, string path) => go.transform.Find(path)?.gameObject.GetComponent<UISprite>();

    public static UILabel? Label(GameObject go, string path) => go.transform.Find(path)?.gameObject.GetComponent<UILabel>();

    public static void SetText(GameObject? go, string path, string text)
    {
        if (go is not null && Label(go, path) is { } label) label.text = text;
    }
}
