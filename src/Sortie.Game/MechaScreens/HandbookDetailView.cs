using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// The handbook's stat sheet for one record: icon, rage cost, normal and rage fire (special effects,
/// damage, shots per second, weapon types) computed from the tables, and the two skin cells.
/// </summary>
public sealed class HandbookDetailView
{
    public const string Unknown = "?";
    public const string Missing = "-";

    private PHandbook? _vo;
    private readonly UISprite? _icon;
    private readonly GameObject? _active;
    private readonly GameObject? _select;
    private readonly UILabel? _power;
    private readonly UILabel?[] _ptValues = new UILabel?[4];
    private readonly UILabel?[] _violentValues = new UILabel?[4];
    private readonly WeaponSkinItem[] _weaponSkins;
    private readonly Transform _root;

    public HandbookDetailView(GameObject go)
    {
        var t = go.transform;
        _root = t;
        _icon = t.Find("icon")?.gameObject.GetComponent<UISprite>();
        if (_icon is not null) UIEventListener.Get(_icon.gameObject).onClick = _ => ClickIcon();
        _active = t.Find("icon/active")?.gameObject;
        _select = t.Find("icon/select")?.gameObject;
        _power = t.Find("power")?.gameObject.GetComponent<UILabel>();
        for (int i = 0; i < 4; i++)
        {
            _ptValues[i] = t.Find("normal/value" + i)?.gameObject.GetComponent<UILabel>();
            _violentValues[i] = t.Find("violent/value" + i)?.gameObject.GetComponent<UILabel>();
        }
        _weaponSkins = [new WeaponSkinItem(t.Find("skin1")?.gameObject), new WeaponSkinItem(t.Find("skin2")?.gameObject)];
    }

    public UISprite? icon => _icon;
    public GameObject? activeMark => _active;
    public GameObject? selectMark => _select;
    public UILabel? power => _power;
    public IReadOnlyList<UILabel?> normalValues => _ptValues;
    public IReadOnlyList<UILabel?> violentValues => _violentValues;
    public IReadOnlyList<WeaponSkinItem> weaponSkins => _weaponSkins;

    public void SetInfo(PHandbook record)
    {
        _vo = record;
        Refresh();
    }

    public PHandbook? GetVo() => _vo;

    public void Refresh()
    {
        if (_vo is null) return;
        SetCaptions();
        // The main icon stands for the base skin once the player owns skins; those sit in the skin cells.
        var row = DataCenter.Instance.GetWeaponData(_vo.id, _vo.skins.Count > 0 ? 0 : _vo.skin);
        if (row is null) return;
        bool active = _vo.active;
        if (_icon is not null)
        {
            _icon.spriteName = row.skin != 0 ? IconName(row.icon, (int)row.skin) : IconName(row.icon);
            _icon.color = active ? Color.white : HanbookItem.Silhouette;
        }
        if (_power is not null) _power.text = LanguageManager.GetWord("HandbookDetailView.power", active ? row.power.ToString(CultureInfo.InvariantCulture) : Unknown);
        RefreshValue(row, _ptValues, false);
        RefreshValue(row, _violentValues, true);
        _active?.SetActive(!active);
        var skins = SectorController.Instance.GetSkinList(row.id);
        for (int c = 0; c < _weaponSkins.Length; c++)
        {
            int i = c + 1;
            if (i < skins.Count && _vo.skins.Count > 0 && active)
                _weaponSkins[c].SetData(skins[i], _vo.skins.Contains(skins[i].skin) ? WeaponSkinItem.OWNED : WeaponSkinItem.NOT_OWNED, i);
            else
                _weaponSkins[c].SetData(row, WeaponSkinItem.HIDDEN, i);
        }
        _select?.SetActive(skins.Count >= 2 && _vo.skin == 0 && active && _vo.skins.Count > 1);
    }

    private static readonly (string Path, string Key)[] Captions =
    [
        ("normalTitle", "HandbookDetailView.normal"), ("violentTitle", "HandbookDetailView.violent"), ("row0", "HandbookDetailView.effect"),
        ("row1", "HandbookDetailView.damage"), ("row2", "HandbookDetailView.speed"), ("row3", "HandbookDetailView.type"),
    ];

    private void SetCaptions()
    {
        foreach (var (path, key) in Captions)
            if (_root.Find(path)?.gameObject.GetComponent<UILabel>() is { } label) label.text = LanguageManager.GetWord(key);
    }

    public static string IconName(int icon) => "wuqi_a" + icon.ToString(CultureInfo.InvariantCulture);

    public static string IconName(int icon, int skin) =>
        "wuqi_a" + icon.ToString(CultureInfo.InvariantCulture) + "_wg_" + skin.ToString(CultureInfo.InvariantCulture);

    /// <summary>The four labels of one fire mode; a shoot point, barrage or bullet row that is missing shows "-" where it counts.</summary>
    public void RefreshValue(SysWeaponData row, IReadOnlyList<UILabel?> labels, bool rage)
    {
        var texts = StatTexts(row, rage, _vo?.active ?? false);
        for (int i = 0; i < labels.Count && i < texts.Length; i++)
            if (labels[i] is { } label) label.text = texts[i];
    }

    /// <summary>Special effects, damage, shots per second and weapon types of one fire mode.</summary>
    public static string[] StatTexts(SysWeaponData row, bool rage, bool active)
    {
        if (!active) return [Unknown, Unknown, Unknown, Unknown];
        var points = rage ? row.violent_shootpoint : row.shootpoint;
        var types = rage ? row.violent_type : row.type;
        var p0 = points.Count > 0 ? ShootPoint(points[0]) : null;
        var bullet = GetBulletData(p0, out bool bulletMissing);
        var pair = GetPowerValue(points, p0, bullet);

        string effects;
        if (p0 is null || bulletMissing || pair is null) effects = Missing;
        else
        {
            string text = "";
            if (bullet is not null && bullet.crit != 0)
                text = LanguageManager.GetWord("HandbookDetailView.critType" + bullet.crit_type.ToString(CultureInfo.InvariantCulture),
                    (bullet.crit * 100f).ToString(CultureInfo.InvariantCulture));
            // At damage 0 there is no ratio to show.
            if (pair.Value.Boss != pair.Value.Damage && pair.Value.Damage != 0)
            {
                if (text.Length > 0) text += "\n";
                text += LanguageManager.GetWord("HandbookDetailView.bossRatio", (pair.Value.Boss / pair.Value.Damage).ToString("F1", CultureInfo.InvariantCulture));
            }
            effects = text.Length == 0 ? "无" : text;
        }
        string damage = pair is null ? Missing : pair.Value.Damage.ToString("F1", CultureInfo.InvariantCulture);
        string speed = p0 is null || p0.cd >= 10 || p0.cd <= 0 ? Missing : (1f / p0.cd).ToString("F1", CultureInfo.InvariantCulture);
        string kinds = string.Join("、", types.Select(t => LanguageManager.GetWord("WeaponType" + t.ToString(CultureInfo.InvariantCulture))));
        return [effects, damage, speed, kinds];
    }

    private static SysShootpointData? ShootPoint(uint id) => DataCenter.Instance.getSysVoByID<SysShootpointData>(id);

    /// <summary>
    /// The bullet of the first shoot point: its own, or the one its first barrage makes.
    /// <paramref name="missing"/> is set when a barrage or bullet row the chain names does not exist.
    /// </summary>
    public static SysBulletData? GetBulletData(SysShootpointData? p0, out bool missing)
    {
        missing = false;
        if (p0 is null) return null;
        uint bulletId;
        if (p0.barrage_list.Count == 0) bulletId = p0.bullet_id;
        else
        {
            var barrage = p0.barrage_list.Count > 1 ? DataCenter.Instance.getSysVoByID<SysBarrageData>((uint)p0.barrage_list[1]) : null;
            if (barrage is null)
            {
                missing = true;
                return null;
            }
            bulletId = (uint)AnalyzeConfig.GetValueByInfo(barrage.bullet_id, 0, 1, -1);
        }
        var bullet = DataCenter.Instance.getSysVoByID<SysBulletData>(bulletId);
        missing = bullet is null;
        return bullet;
    }

    /// <summary>
    /// [damage, boss damage]: the first shoot point with damage; else the shoot point the first
    /// bullet's first entry names; else the first shoot point's own. Null without any shoot point row.
    /// </summary>
    public static (float Damage, float Boss)? GetPowerValue(List<uint> points, SysShootpointData? p0, SysBulletData? bullet)
    {
        foreach (uint id in points)
        {
            if (ShootPoint(id) is { damage: not 0 } point) return (point.damage, point.damage_boss);
        }
        if (bullet is { shoot_point.Count: > 0 } && bullet.shoot_point[0].Count > 2
            && DataCenter.Instance.getSysVoByID<SysShootpointData>((uint)bullet.shoot_point[0][2]) is { } made)
            return (made.damage, made.damage_boss);
        return p0 is null ? null : (p0.damage, p0.damage_boss);
    }

    /// <summary>The sum of <c>length</c> over the barrages of the list's pairs (ids at 1, 3, 5 …).</summary>
    public static int GetBarrageBulletNum(List<float> barrageList)
    {
        int sum = 0;
        for (int i = 1; i < barrageList.Count; i += 2)
        {
            if (DataCenter.Instance.getSysVoByID<SysBarrageData>((uint)barrageList[i]) is { } barrage) sum += barrage.length;
        }
        return sum;
    }

    /// <summary>The main icon chooses the base skin; sent as it stands.</summary>
    public void ClickIcon()
    {
        if (_vo is null) return;
        Module_2.Send_C2S_2_18(NetContext.Current.Requests, _vo.id, 0);
    }
}
