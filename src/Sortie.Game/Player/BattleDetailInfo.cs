/*
 * Shows one line of the battle results and counts its gold up from zero. BattleDetailsPanel
 * creates the rows with indexes 1 to 4 and starts ShowOpenAnimat on a timer for those it needs.
 * That call activates the row, lets RefreshInfo work out name and gold from the battle's state,
 * and then tweens SetNumVate from 0 to 1. The amounts must be set before the tween, which only
 * scales them.
 */
using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;

namespace Sortie.Game.Player;

/// <summary>One reward row of the results: what it pays for, and its gold counting up.</summary>
public sealed class BattleDetailInfo
{
    public readonly GameObject gameObject;
    private readonly UILabel? _name;
    private readonly UILabel? _num;
    private readonly UISprite? _icon;
    private readonly UILabel? _max;
    private Animator? _animator;
    private readonly int _index;
    private uint _gold;
    private uint _extraGold;
    /// <summary>
    /// Bonus in percent, not gold; _extraGold holds the amount it comes to. Zero hides the bonus
    /// part of the text.
    /// </summary>
    private uint _extra;
    private readonly Action<float> _count;

    public UILabel? name => _name;
    public UILabel? num => _num;
    public UILabel? max => _max;
    public uint gold => _gold;
    public uint extraGold => _extraGold;
    public uint extra => _extra;

    public BattleDetailInfo(GameObject go, int index)
    {
        gameObject = go;
        _index = index;
        _name = go.transform.Find("taskItem/name")?.gameObject.GetComponent<UILabel>();
        _num = go.transform.Find("taskItem/num")?.gameObject.GetComponent<UILabel>();
        _icon = go.transform.Find("taskItem/icon")?.gameObject.GetComponent<UISprite>();
        _max = go.transform.Find("taskItem/max/max")?.gameObject.GetComponent<UILabel>();
        _count = SetNumVate;
        go.SetActive(false);
    }

    /// <summary>The row's kind: 1 record or first pass, 2 waves, 3 bosses, 4 picked-up gold.</summary>
    public int GetValueByIndex() => _index + (BattleDetailsPanel.FirstKindApplies() ? 0 : 1);

    public void RefreshInfo()
    {
        _gold = 0;
        _extra = 0;
        _extraGold = 0;
        // Clears the text of an earlier use at once, since the default case below returns without
        // writing a number.
        SetNumVate(0);
        var director = BattleContext.Current.Director;
        var model = GameInfoModel.Instance;
        bool withExtra = false;
        _max?.gameObject.SetActive(false);
        switch (GetValueByIndex())
        {
            // This kind comes up in these modes only when currentWave is above maxfloor, so the
            // difference shown is at least 1.
            case 1 when model.SelectMode != 0:
                SetName(LanguageManager.GetWord("BattleDetailInfo.upwave", director.currentWave - director.maxfloor));
                _gold = GameInfoModel.CaculateMaxFloorAward(director.maxfloor, director.currentWave);
                if (_max is not null)
                {
                    _max.text = LanguageManager.GetWord("BattleDetailInfo.max");
                    _max.gameObject.SetActive(true);
                }
                break;
            case 1:
                SetName(LanguageManager.GetWord("BattleDetailInfo.pass"));
                _gold = 100;
                break;
            case 2:
                SetName(LanguageManager.GetWord("BattleDetailInfo.wave", StringUtils.GetWaveString((int)director.currentWave, "-")));
                _gold = BattleDetailsPanel.WaveGold();
                withExtra = true;
                break;
            case 3:
                uint bosses = BattleModel.Instance.kill_boss;
                SetName(LanguageManager.GetWord("BattleDetailInfo.boss", bosses));
                _gold = bosses * 25;
                withExtra = true;
                break;
            case 4:
                SetName(LanguageManager.GetWord("BattleDetailInfo.pandora"));
                _gold = BattleDataManager.Instance.GetGold();
                break;
            default:
                return;
        }
        if (withExtra)
        {
            _extra = NetContext.Current.Affix.GetFighterExtraGold(model.SelectDiff);
            // Rounded down to whole gold: 75 gold with 20 percent gives 15.
            _extraGold = (uint)MathF.Floor(_gold * (float)_extra / 100f);
        }
        SetNumVate(0);
    }

    private void SetName(string text)
    {
        if (_name is not null) _name.text = text;
    }

    /// <summary>
    /// Writes the amounts at fraction v of the count. With 75 gold and a 20 percent bonus, v = 0.5
    /// shows 37 and 7; the percentage itself is not scaled.
    /// </summary>
    public void SetNumVate(float v)
    {
        if (_num is null) return;
        string text = GetValueString(_gold * v);
        if (_extra != 0)
            text += "+" + GetValueString(_extraGold * v) + "(" + _extra.ToString(CultureInfo.InvariantCulture) + "%)";
        _num.text = text;
    }

    /// <summary>The number padded to three digits with grey zeros: 7 → "[9F9F9F]00[-]7".</summary>
    public static string GetValueString(float x)
    {
        // Fractions are cut off, and negative, infinite or NaN input becomes 0, so the cast does
        // not see them. Numbers of three digits or more get an empty grey part.
        uint value = x <= 0 || !float.IsFinite(x) ? 0 : (uint)x;
        string digits = value.ToString(CultureInfo.InvariantCulture);
        return "[9F9F9F]" + new string('0', Math.Max(0, 3 - digits.Length)) + "[-]" + digits;
    }

    public void ShowOpenAnimat()
    {
        gameObject.SetActive(true);
        RefreshInfo();
        _animator = gameObject.GetComponentInChildren<Animator>(true);
        if (_animator is not null)
        {
            // The results open with time stopped, so the animator and the tween below both run on
            // unscaled time.
            _animator.updateMode = AnimatorUpdateMode.UnscaledTime;
            // With no controller the comparison with null is false, so the clip is skipped just as
            // for a missing state.
            if (_animator.runtimeAnimatorController?.FindState("jiesuan_xinxi_open") >= 0) _animator.Play("jiesuan_xinxi_open", 0, 0f);
        }
        // The number starts moving after 0.3 seconds and is complete 0.7 seconds after the row
        // opened.
        Tweens.Value(0f, 1f, 0.4f, _count).SetDelay(0.3f).SetUpdate(true).SetEase(Ease.Linear).SetRecyclable();
    }

    public void ShowCloseAnimat()
    {
        // The panel calls this for all its rows on closing; those that were not opened are
        // inactive or have no animator yet, and are passed over.
        if (!gameObject.activeInHierarchy || _animator is null) return;
        if (_animator.runtimeAnimatorController?.FindState("jiesuan_xinxi_close") >= 0) _animator.Play("jiesuan_xinxi_close", 0, 0f);
    }
}
