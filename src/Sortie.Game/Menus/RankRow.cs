using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Menus;

/// <summary>What every ranking row shares: placement, the record it holds, its entry and its tap (the player's card).</summary>
public abstract class RankRow : UIScrollItem<PRank>
{
    public const string OpenState = "Item_pxxx_open";
    public const string CloseState = "Item_pxxx_close";
    public const float RowSpacing = 136f;

    protected Animator? _animator;
    public PRank? value;
    public UILabel? nameLabel;
    public UILabel? rankLabel;

    public bool isShown => value is not null && gameObject is not null;

    protected UILabel? Label(GameObject go, string path) => go.transform.Find(path)?.gameObject.GetComponent<UILabel>();

    protected UISprite? Sprite(GameObject go, string path) => go.transform.Find(path)?.gameObject.GetComponent<UISprite>();

    public override void InitComponent(GameObject go)
    {
        gameObject = go;
        _animator = go.GetComponent<Animator>();
        if (_animator is not null) _animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        nameLabel = Label(go, "name");
        rankLabel = Label(go, "rank");
        UIEventListener.Get(go).onClick = ShowPlayerInfo;
        Bind(go);
    }

    protected abstract void Bind(GameObject go);

    protected abstract void Fill(PRank info);

    public override void SetInfo(PRank info, int index)
    {
        value = info;
        if (info is null || gameObject is null) return;
        gameObject.transform.localPosition = new Vector3(-20f, 120f - index * RowSpacing, 0f);
        gameObject.SetActive(true);
        // Names are other players' own text: shown as typed, never as markup.
        if (nameLabel is not null) nameLabel.text = UILabel.EscapeMarkup(info.name);
        if (rankLabel is not null) rankLabel.text = info.rank.ToString(CultureInfo.InvariantCulture);
        Fill(info);
    }

    public override void Hide()
    {
        value = null;
        gameObject?.SetActive(false);
    }

    public void ShowOpenAnimat()
    {
        if (value is null || gameObject is null) return;
        gameObject.SetActive(true);
        _animator?.Play(OpenState, 0, 0f);
    }

    public void ShowCloseAnimat()
    {
        if (gameObject is { activeInHierarchy: true }) _animator?.Play(CloseState, 0, 0f);
    }

    public void ShowPlayerInfo(GameObject? go)
    {
        if (value is not null) Module_9.Send_C2S_9_11(NetContext.Current.Requests, value.id);
    }

    /// <summary>The stage text of a best wave.</summary>
    public static string StageText(uint wave) => LanguageManager.GetWord("RankPanel.wave", StringUtils.GetWaveString(unchecked((int)wave), "-"));

    /// <summary>The boss ratio in percent, nothing below wave 25, else the cleared word.</summary>
    public static string ScoreText(PDiffProgress progress)
    {
        if (progress.ratio != 0) return progress.ratio.ToString(CultureInfo.InvariantCulture) + "%";
        return progress.wave < 25 ? "" : LanguageManager.GetWord("SectorInfoPanel.hasFight");
    }

    public static string TimeText(int seconds) => TimeUtil.GetTimeHhmmss(seconds < 0 ? 0u : (uint)seconds);

    /// <summary>The mecha icon of a mecha key (fighter × 1000 + skin); false when it has no row.</summary>
    public static bool SetMechaIcon(UISprite? icon, uint key)
    {
        if (icon is null) return false;
        var row = DataCenter.Instance.getSysVoByID<SysRoleData>(key, false);
        icon.gameObject.SetActive(row is not null);
        if (row is null) return false;
        icon.atlas = UIAtlasManager.Instance.GetAtlas(UIAtlasManager.MECHA);
        icon.spriteName = row.iconID;
        return true;
    }

    /// <summary>The weapon icon "wuqi_a" + its number of a weapon key; false when it has no row.</summary>
    public static bool SetWeaponIcon(UISprite? icon, uint key)
    {
        if (icon is null) return false;
        var row = DataCenter.Instance.getSysVoByID<SysWeaponData>(key, false);
        icon.gameObject.SetActive(row is not null);
        if (row is null) return false;
        icon.atlas = UIAtlasManager.Instance.GetAtlas(UIAtlasManager.WUQI);
        icon.spriteName = "wuqi_a" + row.icon.ToString(CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>Gold, silver and bronze for the first three places, the accent colour below them.</summary>
    protected static void SetBadge(UISprite? badge, int rank)
    {
        if (badge is null) return;
        badge.color = rank switch
        {
            1 => new Color(1f, 0.824f, 0.235f, 1f),
            2 => new Color(0.82f, 0.86f, 0.92f, 1f),
            3 => new Color(0.86f, 0.55f, 0.3f, 1f),
            _ => new Color(0.235f, 0.878f, 1f, 0.6f),
        };
    }
}
