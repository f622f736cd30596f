using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;

namespace Sortie.Game.Foundation;

/// <summary>What elements and colours look like on screen: colours, label codes, names and material looks.</summary>
public static class ColorUtil
{
    public const string Red_String = "red";
    public const string Green_String = "green";
    public const string Blue_String = "blue";
    public const string Yellow_String = "yellow";
    public const string Black_String = "black";
    public const string White_String = "white";
    public const string Purple_String = "purple";

    public static readonly Color YELLOW_COLOR = FromHex("CEBD5BCE");
    public static readonly Color GREEN_COLOR = FromHex("9FFFCBFF");
    public static readonly Color BLUE_COLOR = FromHex("456DFFCE");
    public static readonly Color RED_COLOR = FromHex("F87676CE");
    public static readonly Color PURPLE_COLOR = FromHex("9B62FFCE");
    public static readonly Color ACTIVE_COLOR = new(1, 1, 1, 1);
    public static readonly Color UNACTIVE_COLOR = new(0, 0, 0, 1);

    public const string MAT_METALLIC = "_Metallic";
    public const string MAT_SMOOTH = "_SmoothnessTextureChannel";

    private static readonly Dictionary<string, ColorType> s_names = new(StringComparer.Ordinal)
    {
        [Red_String] = ColorType.RED,
        [Green_String] = ColorType.GREEN,
        [Blue_String] = ColorType.BLUE,
        [Yellow_String] = ColorType.YELLOW,
        [Black_String] = ColorType.BLACK,
        [White_String] = ColorType.WHITE,
        [Purple_String] = ColorType.PURPLE,
    };

    /// <summary>Only the first six digits count (red, green, blue); alpha is always 1.</summary>
    private static Color FromHex(string hex) => new(
        int.Parse(hex.AsSpan(0, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f,
        int.Parse(hex.AsSpan(2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f,
        int.Parse(hex.AsSpan(4, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f,
        1f);

    public static ColorType GetColorType(string? value) =>
        value is not null && s_names.TryGetValue(value, out var t) ? t : ColorType.NONE;

    public static string GetColorString(ColorType value) => value switch
    {
        ColorType.WHITE => White_String,
        ColorType.YELLOW => Yellow_String,
        ColorType.GREEN => Green_String,
        ColorType.BLUE => Blue_String,
        ColorType.RED => Red_String,
        ColorType.PURPLE => Purple_String,
        ColorType.BLACK => Black_String,
        _ => "",
    };

    /// <summary>The element word of icon sprite names.</summary>
    public static string GetColorString(int proper) => proper switch
    {
        1 => "jin",
        2 => "mu",
        3 => "shui",
        4 => "huo",
        5 => "tu",
        _ => "",
    };

    public static Color GetProperColor(uint proper) => proper switch
    {
        1 => YELLOW_COLOR,
        2 => GREEN_COLOR,
        3 => BLUE_COLOR,
        4 => RED_COLOR,
        5 => PURPLE_COLOR,
        _ => Color.white,
    };

    private static string? Code(uint proper) => proper switch
    {
        1 => "[CEBD5B]",
        2 => "[34B57F]",
        3 => "[456DFF]",
        4 => "[F87676]",
        5 => "[9B62FF]",
        _ => null,
    };

    public static string GetProperColorStr(uint proper) =>
        GetProperColorStr(LanguageManager.GetWord("ColorType" + proper.ToString(CultureInfo.InvariantCulture)), proper);

    public static string GetProperColorStr(string content, uint proper) => Code(proper) is { } code ? code + content + "[-]" : content;

    public static string GetBlueStr(object? content) => "[60E5FF]" + WordFormat.ToText(content) + "[-]";

    public static string GetUrlStr(object? content, string orgin) => "[url=" + WordFormat.ToText(content) + "][u]" + orgin + "[/u][/url]";

    /// <summary>
    /// Outside text (player names, comments, server texts) as a label shows it: its markup is
    /// escaped so it can neither colour nor link anything. Use it before wrapping such text.
    /// </summary>
    public static string Plain(string? outsideText) => UILabel.EscapeMarkup(outsideText ?? "");

    /// <summary>Applies a colour look at once. A material swap to a missing material keeps the old one.</summary>
    public static void SetColorByData(Renderer renderer, SysColorData colorData)
    {
        if (colorData.change_mat)
        {
            SwapMaterial(renderer, colorData);
            return;
        }
        var mat = renderer.material;
        mat.SetColor(colorData.color_propertyname, Albedo(colorData.albedo));
        mat.SetFloat(MAT_METALLIC, colorData.metallic);
        mat.SetFloat(MAT_SMOOTH, colorData.smoothness);
    }

    /// <summary>
    /// Applies a colour look with the colour tweened over <paramref name="time"/> seconds. A swap to a
    /// missing material keeps the old one and still calls <paramref name="complete"/>; a swap that
    /// happens never does.
    /// </summary>
    public static void SetTweenColorByData(Renderer renderer, SysColorData colorData, Action? complete, float time = 1f)
    {
        if (colorData.change_mat)
        {
            if (!SwapMaterial(renderer, colorData)) complete?.Invoke();
            return;
        }
        var mat = renderer.material;
        Tweens.Color(mat, Albedo(colorData.albedo), time, colorData.color_propertyname).OnComplete(complete);
        mat.SetFloat(MAT_METALLIC, colorData.metallic);
        mat.SetFloat(MAT_SMOOTH, colorData.smoothness);
    }

    private static bool SwapMaterial(Renderer renderer, SysColorData colorData)
    {
        if (ResourcesManager.GetRes(colorData.mat_path) is Material m)
        {
            renderer.sharedMaterial = m;
            return true;
        }
        DebugLog.Warning($"ColorUtil: colour look {colorData.id} names material \"{colorData.mat_path}\", which is not a material; the old one stays");
        return false;
    }

    /// <summary>The list's values / 255: three give alpha 1, four or more the fourth; fewer than three give opaque black.</summary>
    private static Color Albedo(List<int>? values)
    {
        if (values is null || values.Count < 3) return Color.black;
        return new Color(values[0] / 255f, values[1] / 255f, values[2] / 255f, values.Count > 3 ? values[3] / 255f : 1f);
    }
}
