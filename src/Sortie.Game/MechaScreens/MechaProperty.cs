/*
 * Builds one marker from a template picked by element number, hangs it under a slot and switches
 * it between three states. SetStatus drives what moves: it stops the running scale tween, starts
 * another, plays an animator state and shows or hides the info block, while SetVo and
 * RefreshLanguage write the percentage labels. The opening animation depends on the previous
 * status, so the order of SetStatus calls matters. Without a slot or template the object still
 * records its status but shows nothing.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Protocol.Records;

namespace Sortie.Game.MechaScreens;

/// <summary>One element marker of the details' ring: selected (the mecha's element), lit (the two it meets) or dark.</summary>
public sealed class MechaProperty
{
    public const int DARK = 0, LIGHT = 1, SELECT = 2;
    public const float ScaleTime = 0.5f;
    public const int RelationValue = 25;

    public readonly int _property;
    public readonly GameObject? slot;
    public readonly GameObject? gameObject;
    private readonly Animator? _animator;
    private readonly GameObject? _info;
    private readonly UILabel? _kezhi1, _kezhi2;
    private PFighter? _currentSkin;
    private Tween? _tween;
    /// <summary>
    /// Starts as LIGHT, so a first SetStatus(SELECT) only scales the marker up; "open" is played
    /// only when leaving DARK.
    /// </summary>
    private int _status = LIGHT;

    public int status => _status;
    public bool infoShown => _info is { activeSelf: true };
    public string relationText => _kezhi1?.text ?? "";
    public bool animatorOn => _animator is { enabled: true };
    public string? lastState { get; private set; }

    public MechaProperty(int element, GameObject? slot)
    {
        _property = element;
        this.slot = slot;
        if (slot is null) return;
        string path = "UI/property/property" + element.ToString(CultureInfo.InvariantCulture);
        if (Resources.Load<GameObject>(path) is not { } template)
        {
            DebugLog.Error($"MechaProperty: no template \"{path}\"");
            return;
        }
        gameObject = Objects.Instantiate(template, slot.transform);
        gameObject.transform.localPosition = Vector3.Zero;
        gameObject.transform.localRotation = Quaternion.Identity;
        gameObject.transform.localScale = Vector3.One;
        // Inactive children are included, so the info block, hidden below, is on the slot's layer
        // too when it is shown later.
        foreach (var t in gameObject.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = slot.layer;
        if (gameObject.GetComponent<UICenterOnClick>() is null) gameObject.AddComponent<UICenterOnClick>();
        _animator = gameObject.transform.Find("animat")?.gameObject.GetComponent<Animator>();
        // Matches SetUpdate(true) on the scale tween: both keep running when the game's time scale
        // is 0.
        if (_animator is not null) _animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        _info = gameObject.transform.Find("info")?.gameObject;
        _kezhi1 = gameObject.transform.Find("info/kezhi1")?.gameObject.GetComponent<UILabel>();
        _kezhi2 = gameObject.transform.Find("info/kezhi2")?.gameObject.GetComponent<UILabel>();
        _info?.SetActive(false);
    }

    public void SetVo(PFighter fighter)
    {
        _currentSkin = fighter;
        RefreshLanguage();
    }

    public int GetUpValue() => _currentSkin is null ? 0 : RelationValue;

    public int GetDownValue() => _currentSkin is null ? 0 : RelationValue;

    public void RefreshLanguage()
    {
        string word = LanguageManager.GetWord("MechaDetailsPanel.kezhi");
        if (_kezhi1 is not null) _kezhi1.text = word + "\n" + GetUpValue().ToString(CultureInfo.InvariantCulture) + "%";
        if (_kezhi2 is not null) _kezhi2.text = word + "\n" + GetDownValue().ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>
    /// The status is stored before the gameObject check, so it stays right for a marker without a
    /// template. Going from SELECT to LIGHT plays no state and only shrinks from 2 to 1, while DARK
    /// plays "close" even when the marker was dark already.
    /// </summary>
    public void SetStatus(int s)
    {
        _tween?.Kill();
        _tween = null;
        int old = _status;
        _status = s;
        if (gameObject is null) return;
        switch (s)
        {
            case SELECT:
                ScaleTo(2f);
                Animate(old == DARK ? "open" : null);
                _info?.SetActive(true);
                break;
            case LIGHT:
                ScaleTo(1f);
                Animate(old == DARK ? "open" : null);
                _info?.SetActive(false);
                break;
            case DARK:
                ScaleTo(1f);
                Animate("close");
                _info?.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// A null state only enables the animator: nothing restarts and lastState keeps its earlier
    /// value.
    /// </summary>
    private void Animate(string? state)
    {
        if (_animator is null) return;
        _animator.enabled = true;
        if (state is null) return;
        lastState = state;
        _animator.Play(state, 0, 0f);
    }

    private void ScaleTo(float scale)
    {
        var t = gameObject!.transform;
        // Starting from the current scale lets an interrupted change go on without a jump. The
        // completion reads _status when it runs, and turns the animator off for LIGHT only; SELECT
        // and DARK leave it on.
        _tween = Tweens.Value(t.localScale, new Vector3(scale, scale, 1), ScaleTime, v => t.localScale = v)
            .SetEase(Ease.OutQuad).SetUpdate(true).SetTarget(t)
            .OnComplete(() => { if (_animator is not null) _animator.enabled = _status != LIGHT; });
    }

    /// <summary>
    /// Leaves _status and a running tween untouched, so the next SetStatus still compares with the
    /// status held before this call.
    /// </summary>
    public void Close()
    {
        if (_animator is null) return;
        _animator.enabled = true;
        lastState = "close";
        _animator.Play("close", 0, 0f);
    }
}
