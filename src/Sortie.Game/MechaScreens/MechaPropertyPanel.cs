using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Player;
using Sortie.Protocol.Records;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// The ability bars beside the mecha details: one <see cref="MechaPropertyItem"/> per display index.
/// The display order is <see cref="AbilityType.displayOrder"/>; only display indices 0 to 5 have a bar scale.
/// </summary>
public sealed class MechaPropertyPanel : PanelBase
{
    /// <summary>Display index → ability type.</summary>
    public static IReadOnlyList<int> abilityList => AbilityType.displayOrder;

    /// <summary>The bar scale of display indices 0 to 5.</summary>
    public static readonly IReadOnlyList<uint> maxValue = [16, 15, 6, 8, 10, 15];

    public const int ItemCount = 8;

    private readonly List<MechaPropertyItem> _propertyList = new();
    private PFighter? _fighter;
    private SysRoleData? _roleData;

    public IReadOnlyList<MechaPropertyItem> items => _propertyList;

    public PFighter? fighter => _fighter;

    /// <summary>The role's maximum level at display index <paramref name="type"/> (element 2 of that row); 0 without one, logged.</summary>
    public static int GetLevel(int type, SysRoleData? roleData)
    {
        if (roleData is null || type < 0 || type >= roleData.ability.Count || roleData.ability[type].Count < 3)
        {
            DebugLog.Warning($"MechaPropertyPanel.GetLevel: role {roleData?.unikey.ToString(CultureInfo.InvariantCulture) ?? "(none)"} has no maximum at display index {type.ToString(CultureInfo.InvariantCulture)}; 0 is used");
            return 0;
        }
        return roleData.ability[type][2];
    }

    /// <summary>Entry <paramref name="index"/> of a fighter's levels; a stored record can hold fewer than eight (0, logged).</summary>
    public static uint LevelAt(PFighter fighter, int index)
    {
        if (index >= 0 && index < fighter.ability.Count) return fighter.ability[index];
        DebugLog.Warning($"Mecha {fighter.fighterID.ToString(CultureInfo.InvariantCulture)} holds {fighter.ability.Count.ToString(CultureInfo.InvariantCulture)} ability levels; display index {index.ToString(CultureInfo.InvariantCulture)} counts as 0");
        return 0;
    }

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        for (int i = 0; i < ItemCount; i++)
        {
            string path = "xinxi/property_" + i.ToString(CultureInfo.InvariantCulture);
            var go = FindChild(path);
            if (go is null) DebugLog.Error($"MechaPropertyPanel: the template has no \"{path}\"");
            _propertyList.Add(new MechaPropertyItem(go));
        }
    }

    public void Show(PFighter value, uint currentSkinSkin)
    {
        _fighter = value;
        _roleData = GameInfoModel.Instance.GetRoleData(value.fighterID, currentSkinSkin);
        if (_roleData is null) DebugLog.Warning($"MechaPropertyPanel: no role row {(value.fighterID * 1000 + currentSkinSkin).ToString(CultureInfo.InvariantCulture)}; the bars keep their state");
        if (!isOpen) UIManager.Instance.OpenView<MechaPropertyPanel>(true);
        RefreshInfo(null);
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        var fighters = FighterController.Instance;
        fighters.addEventListener(FighterController.ABILITY_UPGRATE, RefreshInfo);
        fighters.addEventListener(FighterController.MECHA_UPDATE_SUCCESS, RefreshInfo);
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        var fighters = FighterController.Instance;
        fighters.removeEventListener(FighterController.ABILITY_UPGRATE, RefreshInfo);
        fighters.removeEventListener(FighterController.MECHA_UPDATE_SUCCESS, RefreshInfo);
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        RefreshInfo(null);
    }

    public void RefreshInfo(MyEvent? e)
    {
        if (_fighter is null || _roleData is null) return;
        for (int r = 0; r < _roleData.ability.Count && r < _propertyList.Count; r++)
            _propertyList[r].Refresh(_roleData.ability[r], r, _fighter, _roleData.skinID);
        _propertyList[ItemCount - 1].Refresh(null, ItemCount - 1, _fighter, _roleData.skinID);
    }
}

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

    public void Refresh(List<int>? info, int i, PFighter fighter, uint skin)
    {
        int type = MechaPropertyPanel.abilityList[i];
        if (_property is not null)
        {
            _property.text = type == AbilityType.wingcannons
                ? LanguageManager.GetWord("awaken_skill_name" + fighter.fighterID.ToString(CultureInfo.InvariantCulture))
                : LanguageManager.GetWord("Property" + type.ToString(CultureInfo.InvariantCulture));
        }
        if (i + 1 == MechaPropertyPanel.abilityList.Count)
        {
            float bonus = BattleModel.Instance.GetEnhance(fighter, skin, (uint)AbilityType.power);
            if (_propertyLv is not null) _propertyLv.text = PercentText(bonus);
            return;
        }
        if (info is { Count: > 0 } && info[0] == 1)
        {
            if (i >= MechaPropertyPanel.maxValue.Count)
            {
                DebugLog.Warning($"MechaPropertyItem: display index {i.ToString(CultureInfo.InvariantCulture)} is levelled but has no bar scale; its bar is left as it was");
                return;
            }
            int max = MechaPropertyPanel.GetLevel(i, GameInfoModel.Instance.GetRoleData(fighter.fighterID, fighter.skin));
            float bonus = BattleModel.Instance.GetEnhance(fighter, skin, (uint)type);
            uint level = GetShowValue(i, MechaPropertyPanel.LevelAt(fighter, i) + (uint)Math.Max(0, (int)bonus));
            percent = max > 0 ? level / (float)max : 0f;
            maxpercent = BarLength(max, MechaPropertyPanel.maxValue[i]);
            if (_sliderFore is not null) _sliderFore.width = 0;
            if (_sliderBack is not null) _sliderBack.width = 0;
            if (_propertyLv is not null) _propertyLv.text = level.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
            if (_slider is not null)
            {
                _slider.gameObject.SetActive(true);
                _slider.value = 0f;
            }
            _tween?.Kill();
            _tween = Tweens.Value(0f, 1f, Duration, SetNumVate).SetDelay(Delay).SetEase(Ease.Linear).SetUpdate(true);
            return;
        }
        if (_propertyLv is not null)
            _propertyLv.text = LanguageManager.GetWord(MechaPropertyPanel.LevelAt(fighter, i) != 0 ? "HangarPanel.hasactive" : "HangarPanel.notactive");
    }

    public void SetNumVate(float value)
    {
        int w = (int)(maxpercent * value);
        if (_sliderFore is not null) _sliderFore.width = w;
        if (_sliderBack is not null) _sliderBack.width = w + 1;
        if (_slider is not null) _slider.value = percent * value;
    }
}
