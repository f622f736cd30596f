/*
 * Fills one weapon slot of the pause menu and turns a tap on it into a jump to the handbook. The
 * constructor binds the node's icon, label and click; SetInfo then stores the weapon and either
 * draws it or hides the slot. ShowWeapon reads that stored weapon, so a tap before the first
 * SetInfo does nothing.
 */
using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;

namespace Sortie.Game.Player;

/// <summary>One weapon slot in the pause menu; a tap opens the weapon handbook on it.</summary>
public sealed class GamePauseWeaponItem
{
    public readonly GameObject gameObject;
    private readonly GamePausePanel _owner;
    private readonly UISprite? _weaponIcon;
    private readonly UILabel? _weaponName;
    private WeaponItem? _vo;

    public UISprite? weaponIcon => _weaponIcon;
    public UILabel? weaponName => _weaponName;

    public GamePauseWeaponItem(GameObject node, GamePausePanel owner)
    {
        gameObject = node;
        _owner = owner;
        node.SetActive(true);
        UIEventListener.Get(node).onClick = ShowWeapon;
        _weaponIcon = node.transform.Find("icon")?.gameObject.GetComponent<UISprite>();
        _weaponName = node.transform.Find("wenzi2")?.gameObject.GetComponent<UILabel>();
    }

    public void SetInfo(WeaponItem vo)
    {
        _vo = vo;
        if (vo.weaponID == 0 || vo.weaponData is not { } row)
        {
            // An id of 0 or a missing data row leaves the slot empty; a later SetInfo with a
            // weapon switches it on again.
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        string icon = row.icon.ToString(CultureInfo.InvariantCulture);
        // A skin adds a suffix: icon 12 with skin 3 gives "wuqi_a12_wg_3", with skin 0 just
        // "wuqi_a12".
        if (_weaponIcon is not null)
            _weaponIcon.spriteName = row.skin != 0 ? "wuqi_a" + icon + "_wg_" + row.skin.ToString(CultureInfo.InvariantCulture) : "wuqi_a" + icon;
        if (_weaponName is not null) _weaponName.text = LanguageManager.GetWord(row.name);
    }

    public void ShowWeapon(GameObject? go)
    {
        if (_vo is null || _owner.isClosing) return;
        NetContext.Current.Seams.MechaScreens.HandbookPanel.SetFocus(_vo.weaponID);
        _owner.CloseView(true, null);
    }
}
