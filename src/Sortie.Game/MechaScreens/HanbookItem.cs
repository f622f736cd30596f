/*
 * Drives one handbook cell from a record and a selection status. InitComponent must come first,
 * since it finds the label, icon, mark and animator that the other methods use. SetInfo then fills
 * the cell, while SetStatus and Close change the selection and replay the matching animation.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Protocol.Records;

namespace Sortie.Game.MechaScreens;

/// <summary>One weapon cell of the handbook's carousel: name, icon (a black silhouette while unknown) and the locked mark.</summary>
public sealed class HanbookItem : UIScrollItem<PHandbook>
{
    public const int UNSELECT = 1;
    public const int SELECT = 2;
    public const string OpenState = "wuqi_yulan_open";
    public const string CloseState = "wuqi_yulan_close";
    public const float CellScale = 0.8f;
    /// <summary>
    /// Multiplies the icon's colour down to almost black while alpha stays 1, so the outline
    /// remains visible.
    /// </summary>
    public static readonly Color Silhouette = new(0.001f, 0f, 0f, 1f);

    public PHandbook? vo;
    public UILabel? title;
    public UISprite? icon;
    public GameObject? active;
    private int _status = UNSELECT;
    private Animator? _animator;

    public int status => _status;

    public override void InitComponent(GameObject go)
    {
        gameObject = go;
        title = go.transform.Find("title")?.gameObject.GetComponent<UILabel>();
        icon = go.transform.Find("icon")?.gameObject.GetComponent<UISprite>();
        active = go.transform.Find("active")?.gameObject;
        _animator = go.GetComponent<Animator>();
        // Keeps the open and close animations at normal speed when game time is slowed or stopped.
        if (_animator is not null) _animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        _status = UNSELECT;
        go.SetActive(true);
        go.transform.localScale = new Vector3(CellScale);
    }

    public override void SetInfo(PHandbook info, int index)
    {
        // Places the cell only while it holds no record, so later updates do not move it. Index 0
        // lands at x -280, index 3 at 20.
        if (vo is null && gameObject is not null) gameObject.transform.localPosition = new Vector3(index * 100 - 280, 0, 0);
        vo = info;
        if (info is null) return;
        var row = DataCenter.Instance.GetWeaponData(info.id, 0);
        // Without a weapon row the cell holds the new record but still shows the earlier name and
        // icon.
        if (row is null) return;
        if (title is not null) title.text = info.active ? LanguageManager.GetWord(row.name) : "?";
        active?.SetActive(!info.active);
        if (icon is not null)
        {
            icon.spriteName = "wuqi_a" + row.icon.ToString(System.Globalization.CultureInfo.InvariantCulture);
            icon.color = info.active ? Color.white : Silhouette;
        }
    }

    /// <summary>Surplus cells keep what they showed.</summary>
    public override void Hide() { }

    public void SetStatus(int value)
    {
        // An unchanged status returns here, so the animation does not restart.
        if (_status == value) return;
        _status = value;
        RefreshStatus();
    }

    /// <summary>Replays the state of the status, only while the cell is in the scene.</summary>
    public void RefreshStatus()
    {
        // A status set while the cell is inactive is stored but not played; calling RefreshStatus
        // once it is active catches up.
        if (gameObject is null || !gameObject.activeInHierarchy || _animator is null) return;
        _animator.Play(_status == SELECT ? OpenState : CloseState, 0, 0f);
    }

    /// <summary>A chosen cell is no longer chosen.</summary>
    public void Close()
    {
        // An unselected cell plays no closing animation.
        if (_status != SELECT) return;
        _status = UNSELECT;
        RefreshStatus();
    }

    /// <summary>Scales the cell to <paramref name="scale"/> over 0.2 s of real time, when it differs.</summary>
    public void TweenScale(float scale)
    {
        // Skips the tween when the cell already has the wanted scale.
        if (gameObject is null || gameObject.transform.localScale == new Vector3(scale)) return;
        TweenScaleTo(gameObject, scale);
    }

    private static void TweenScaleTo(GameObject go, float scale)
    {
        var tween = Sortie.Framework.UI.TweenScale.Begin(go, 0.2f, new Vector3(scale));
        // Makes the 0.2 s count in real time, whatever the time scale.
        tween.ignoreTimeScale = true;
    }

    public void ShowOpenAnimat() => gameObject?.SetActive(true);

    public void ShowCloseAnimat() { }
}
