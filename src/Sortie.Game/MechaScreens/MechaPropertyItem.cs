/*
 * Fills one ability row from a fighter's record and animates its bar. Refresh chooses among three
 * forms: the last display index shows a percentage, a row whose first info value is 1 shows level
 * and maximum with a growing bar, and the rest show a word for active or not active. A levelled
 * row stores its targets in maxpercent and percent, then a delayed tween feeds SetNumVate values
 * from 0 to 1 that scale both. Child widgets are looked up once, and a missing one is skipped.
 */
using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;
using Sortie.Game.Player;
using Sortie.Protocol.Records;

namespace Sortie.Game.MechaScreens;

/// <summary>One ability bar: name, value text and, for a levelled ability, a bar whose length is the role's maximum against the scale and whose fill is the level.</summary>
public sealed class MechaPropertyItem
{
    public const float Delay = 0.2f, Duration = 0.4f;

    public readonly GameObject? gameObject;
    private readonly UILabel? _property;
    private readonly UILabel? _propertyLv;
    private readonly UIProgressBar? _slider;
    private readonly UISprite? _sliderFore;
    private readonly UISprite? _sliderBack;
    private Tween? _tween;

    /// <summary>
    /// Targets of the running animation: maxpercent is the full width of the front sprite, percent
    /// the final slider value. Refresh sets both before starting the tween, and SetNumVate reads
    /// them on each step.
    /// </summary>
    public int maxpercent;
    public float percent;

    public MechaPropertyItem(GameObject? go)
    {
        gameObject = go;
        if (go is null) return;
        var t = go.transform;
        _property = t.Find("fenlei")?.gameObject.GetComponent<UILabel>();
        _propertyLv = t.Find("shangxian")?.gameObject.GetComponent<UILabel>();
        _slider = t.Find("slider")?.gameObject.GetComponent<UIProgressBar>();
        _sliderFore = t.Find("slider/blood")?.gameObject.GetComponent<UISprite>();
        _sliderBack = t.Find("slider/background")?.gameObject.GetComponent<UISprite>();
    }

    public string nameText => _property?.text ?? "";
    public string valueText => _propertyLv?.text ?? "";
    public float fill => _slider?.value ?? 0f;
    public int foreWidth => _sliderFore?.width ?? 0;
    public int backWidth => _sliderBack?.width ?? 0;
    public bool barShown => _slider is not null && _slider.gameObject.activeSelf;

    public static uint GetShowValue(int index, uint lvl) => lvl;

    /// <summary>Type 7's value: 100 plus the skin bonus, rounded half to even ("105%").</summary>
    public static string PercentText(float bonus) =>
        Math.Round(100.0 + bonus, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture) + "%";

    /// <summary>The bar length: the role's maximum against the scale, 80 at equal, at most 100.</summary>
    public static int BarLength(int max, uint scale) => scale == 0 ? 0 : Math.Min(100, (int)(max / (float)scale * 80f));

    /// <summary>
    /// The index i is a display position, which abilityList turns into the ability type used for
    /// names and bonuses. Only the levelled branch touches the slider and the tween.
    /// </summary>
    public void Refresh(List<int>? info, int i, PFighter fighter, uint skin)
    {
        int type = MechaPropertyPanel.abilityList[i];
        if (_property is not null)
        {
            // This one ability is named per fighter: fighter 1 uses the key "awaken_skill_name1",
            // whereas other types share "Property" plus the type number.
            _property.text = type == AbilityType.wingcannons
                ? LanguageManager.GetWord("awaken_skill_name" + fighter.fighterID.ToString(CultureInfo.InvariantCulture))
                : LanguageManager.GetWord("Property" + type.ToString(CultureInfo.InvariantCulture));
        }
        // Tested before info is looked at, because the panel passes null for the last row.
        if (i + 1 == MechaPropertyPanel.abilityList.Count)
        {
            float bonus = BattleModel.Instance.GetEnhance(fighter, skin, (uint)AbilityType.power);
            if (_propertyLv is not null) _propertyLv.text = PercentText(bonus);
            return;
        }
        if (info is { Count: > 0 } && info[0] == 1)
        {
            // The scale list is shorter than the display order, so a levelled row beyond it would
            // throw at the lookup below.
            if (i >= MechaPropertyPanel.maxValue.Count)
            {
                DebugLog.Warning($"MechaPropertyItem: display index {i.ToString(CultureInfo.InvariantCulture)} is levelled but has no bar scale; its bar is left as it was");
                return;
            }
            // The maximum comes from the role row of the fighter's own skin, while the bonus below
            // is asked for the skin passed in.
            int max = MechaPropertyPanel.GetLevel(i, GameInfoModel.Instance.GetRoleData(fighter.fighterID, fighter.skin));
            float bonus = BattleModel.Instance.GetEnhance(fighter, skin, (uint)type);
            // The bonus is cut to a whole number and negatives become 0 before the cast, since a
            // negative would wrap to a huge unsigned value. Level 3 with bonus 2.7 gives 5.
            uint level = GetShowValue(i, MechaPropertyPanel.LevelAt(fighter, i) + (uint)Math.Max(0, (int)bonus));
            // Level 6 of maximum 12 on a scale of 16 gives percent 0.5 and maxpercent 60. A
            // maximum of 0 gives an empty bar instead of a division by zero.
            percent = max > 0 ? level / (float)max : 0f;
            maxpercent = BarLength(max, MechaPropertyPanel.maxValue[i]);
            // Emptied at once so that the old bar does not stay visible during the tween's delay.
            if (_sliderFore is not null) _sliderFore.width = 0;
            if (_sliderBack is not null) _sliderBack.width = 0;
            if (_propertyLv is not null) _propertyLv.text = level.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
            if (_slider is not null)
            {
                _slider.gameObject.SetActive(true);
                _slider.value = 0f;
            }
            // A tween left from an earlier refresh would write the same widths alongside the new
            // one.
            _tween?.Kill();
            _tween = Tweens.Value(0f, 1f, Duration, SetNumVate).SetDelay(Delay).SetEase(Ease.Linear).SetUpdate(true);
            return;
        }
        if (_propertyLv is not null)
            _propertyLv.text = LanguageManager.GetWord(MechaPropertyPanel.LevelAt(fighter, i) != 0 ? "HangarPanel.hasactive" : "HangarPanel.notactive");
    }

    /// <summary>
    /// With maxpercent 60 and percent 0.5, a value of 0.5 gives a front width of 30, a back width
    /// of 31 and a slider value of 0.25. The back is one unit wider than the front, even at 0.
    /// </summary>
    public void SetNumVate(float value)
    {
        int w = (int)(maxpercent * value);
        if (_sliderFore is not null) _sliderFore.width = w;
        if (_sliderBack is not null) _sliderBack.width = w + 1;
        if (_slider is not null) _slider.value = percent * value;
    }
}
