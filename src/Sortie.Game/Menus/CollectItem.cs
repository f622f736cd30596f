/*
 * Shows one skin in the gathering grid. InitComponent looks up the cell's parts once, SetInfo
 * fills and places them for a skin, and Hide empties the cell again. Parts missing from the
 * template stay null and are skipped, so a partial template still works.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Records;

namespace Sortie.Game.Menus;

/// <summary>One gathering cell: the skin's icon, its gold and the gathered marker.</summary>
public sealed class CollectItem : UIScrollItem<PSkin>
{
    public const float Spacing = 100f;

    private GameObject? _done;
    private UILabel? _doneLabel;
    private UILabel? _gold;
    private UISprite? _icon;
    private Animator? _animator;
    public PSkin? info;

    public GameObject? doneMarker => _done;
    public UILabel? goldLabel => _gold;
    public UISprite? icon => _icon;

    /// <summary>The local position of cell <paramref name="index"/> in the four-column grid.</summary>
    public static Vector3 Place(int index) => new(index % 4 * Spacing - 180f, 33f - index / 4 * Spacing, 0f);

    public override void InitComponent(GameObject go)
    {
        gameObject = go;
        _done = go.transform.Find("done")?.gameObject;
        _doneLabel = go.transform.Find("done/label")?.gameObject.GetComponent<UILabel>();
        _gold = go.transform.Find("gold")?.gameObject.GetComponent<UILabel>();
        _icon = go.transform.Find("icon")?.gameObject.GetComponent<UISprite>();
        _animator = go.GetComponent<Animator>();
        // Unscaled time keeps the cell's animation running while the game's time scale is 0.
        if (_animator is not null) _animator.updateMode = AnimatorUpdateMode.UnscaledTime;
    }

    public void RefreshLanguage()
    {
        if (_doneLabel is not null) _doneLabel.text = LanguageManager.GetWord("CollectItem.hascollect");
    }

    public override void SetInfo(PSkin value, int index)
    {
        info = value;
        // info is stored before this check, so it is set even when the cell has no object to draw
        // on.
        if (gameObject is null) return;
        gameObject.transform.localPosition = Place(index);
        gameObject.SetActive(true);
        var row = NetContext.Current.Model.GetRoleData(value.fighterID, value.skin);
        if (row is null) DebugLog.Warning($"CollectItem: mecha {value.fighterID}/{value.skin} has no role row; the cell shows no icon");
        if (_icon is not null)
        {
            _icon.atlas = UIAtlasManager.Instance.GetAtlas(UIAtlasManager.MECHA);
            _icon.spriteName = row?.iconID ?? "";
        }
        // Set in both directions, so a cell used again for another skin does not keep the old
        // marker. A skin without a role row shows 0 gold.
        _done?.SetActive(value.isCollect);
        if (_gold is not null) _gold.text = (row?.collect_value ?? 0).ToString(CultureInfo.InvariantCulture);
        RefreshLanguage();
    }

    public override void Hide()
    {
        info = null;
        gameObject?.SetActive(false);
    }
}
