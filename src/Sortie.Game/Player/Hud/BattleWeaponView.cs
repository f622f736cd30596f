/*
 * Shows the second weapon's icon and name on a button, and a tap asks BattleModel to switch. The
 * tap does not redraw anything itself; Refresh runs on the HERO_CHANGE_WEAPON event. The
 * constructor does not call Refresh, so the first content comes from that event or a direct call.
 */
using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>The weapon-switch button: shows the weapon a switch would select.</summary>
public sealed class BattleWeaponView
{
    public readonly GameObject gameObject;
    public readonly UIButton? changeBtn;
    private readonly UISprite? _weaponIcon;
    private readonly UILabel? _weaponName;

    public BattleWeaponView(GameObject go)
    {
        gameObject = go;
        go.SetActive(true);
        changeBtn = go.GetComponent<UIButton>();
        UIEventListener.Get(go).onClick = ChangeWeapon;
        _weaponName = go.transform.Find("wenzi2")?.gameObject.GetComponent<UILabel>();
        _weaponIcon = go.transform.Find("icon")?.gameObject.GetComponent<UISprite>();
        CommonDispatcher.Instance.addEventListener(CommonEnum.HERO_CHANGE_WEAPON, _ => Refresh());
    }

    public UISprite? weaponIcon => _weaponIcon;

    public void ChangeWeapon(GameObject? go)
    {
        // Time scale is reset only when the model reports that the switch happened.
        if (BattleModel.Instance.ChangeWeapon()) BattleModel.Hero?.NormalTimeScale();
    }

    public void Refresh()
    {
        var model = BattleModel.Instance;
        // A second weapon id of 0 means there is nothing to switch to, so the button is hidden.
        gameObject.SetActive(model.weapon2.weaponID != 0);
        var row = model.GetSecondWeapon().weaponData;
        // Without a data row the previous icon and name stay.
        if (row is null) return;
        if (_weaponIcon is not null) _weaponIcon.spriteName = "wuqi_a" + row.icon.ToString(CultureInfo.InvariantCulture);
        if (_weaponName is not null) _weaponName.text = LanguageManager.GetWord(row.name);
    }

    /// <summary>
    /// Updates only the fixed caption; the weapon name is translated in Refresh.
    /// </summary>
    public void RefreshLanguage()
    {
        if (gameObject.transform.Find("wenzi1")?.gameObject.GetComponent<UILabel>() is { } label)
            label.text = LanguageManager.GetWord("BattleControlPanel.change");
    }
}
