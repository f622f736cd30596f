/*
 * Shows one affix in the pause menu and plays its opening animation on request. InitComponent
 * finds the label and animator, SetInfo binds and places the row, and ShowOpenAnimat reveals it.
 * Hide unbinds the row, so it cannot be revealed again before the next SetInfo.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>An affix row of the pause menu: the affix's text, revealed one after another.</summary>
public sealed class PauseAffixRow : UIScrollItem<SysAffixData>
{
    private UILabel? _label;
    private Animator? _animator;
    private SysAffixData? _row;

    public SysAffixData? row => _row;

    public override void InitComponent(GameObject go)
    {
        gameObject = go;
        _label = go.GetComponentInChildren<UILabel>(true);
        _animator = go.GetComponentInChildren<Animator>(true);
        // Unscaled time lets the animation run even when the game's time scale is 0.
        if (_animator is not null) _animator.updateMode = AnimatorUpdateMode.UnscaledTime;
    }

    public override void SetInfo(SysAffixData info, int index)
    {
        _row = info;
        if (gameObject is null) return;
        // Rows are stacked downwards 26 units apart, so index 2 stands at -52.
        gameObject.transform.localPosition = new Vector3(0, -index * 26, 0);
        if (_label is not null) _label.text = LanguageManager.GetWord(info.desc, info.data.Count > 0 ? info.data[0] : 0);
    }

    public void ShowOpenAnimat()
    {
        if (_row is null || gameObject is null) return;
        gameObject.SetActive(true);
        // A missing animator or controller makes the comparison with null false, so the row is
        // still shown, only without the animation.
        if (_animator?.runtimeAnimatorController?.FindState("AffixItem_open") >= 0) _animator.Play("AffixItem_open", 0, 0f);
    }

    public override void Hide()
    {
        _row = null;
        gameObject?.SetActive(false);
    }
}
