/*
 * Draws one skin of a weapon in a cell and sends the choice when the cell is tapped. The
 * constructor looks up the cell's parts once and hooks the tap. SetData then stores the row and
 * status, which ChangeWeaponSkin reads at the tap, so a cell does nothing until it has been given
 * data. Parts the template lacks stay null and are skipped.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Messages;

namespace Sortie.Game.MechaScreens;

/// <summary>One skin cell of the sheet: hidden, not owned (black) or owned (white, choosable).</summary>
public sealed class WeaponSkinItem
{
    public const int HIDDEN = 0;
    public const int NOT_OWNED = 1;
    public const int OWNED = 2;

    private readonly GameObject? _go;
    private readonly UISprite? _icon;
    private readonly UILabel? _name;
    private readonly GameObject? _select;
    private int _status;
    private SysWeaponData? _data;

    public WeaponSkinItem(GameObject? go)
    {
        _go = go;
        if (go is null) return;
        _icon = go.transform.Find("icon")?.gameObject.GetComponent<UISprite>();
        _name = go.transform.Find("name")?.gameObject.GetComponent<UILabel>();
        _select = go.transform.Find("select")?.gameObject;
        UIEventListener.Get(go).onClick = _ => ChangeWeaponSkin();
    }

    public GameObject? gameObject => _go;
    public UISprite? icon => _icon;
    public UILabel? name => _name;
    public GameObject? selectMark => _select;
    public int status => _status;
    public SysWeaponData? data => _data;

    /// <summary>The icon and the chosen mark use the cell's position <paramref name="i"/>, not the row's skin number.</summary>
    public void SetData(SysWeaponData row, int status, int i)
    {
        _data = row;
        _status = status;
        // The row and status are stored before this return, so a tap reads the hidden status and
        // sends nothing. Icon, name and mark keep what they showed before.
        if (status == HIDDEN)
        {
            _go?.SetActive(false);
            return;
        }
        _go?.SetActive(true);
        if (_icon is not null)
        {
            _icon.spriteName = HandbookDetailView.IconName(row.icon, i);
            _icon.color = status == OWNED ? Color.white : HanbookItem.Silhouette;
        }
        if (_name is not null) _name.text = LanguageManager.GetWord(row.name);
        // A weapon without a handbook entry gives null here, which equals no position, so its mark
        // stays off.
        _select?.SetActive(status == OWNED && SectorController.Instance.GetHandbook(row.id)?.skin == (uint)i);
    }

    /// <summary>An owned skin is chosen by request 2_18.</summary>
    public void ChangeWeaponSkin()
    {
        if (_status != OWNED || _data is null) return;
        // The mark is not moved here; it changes when SetData next runs.
        Module_2.Send_C2S_2_18(NetContext.Current.Requests, _data.id, _data.skin);
    }
}
