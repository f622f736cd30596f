/*
 * Drives one tab: its state animation, the scale of its dark plate and its caption. The
 * constructor looks up the child objects, SetStatus stores a changed status and passes on to
 * RefreshStatus, which plays the animation and tweens the plate. RefreshLanguage writes the
 * caption from the ability at this index and needs SetFighter first if it is to name the mecha's
 * own skill.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Records;

namespace Sortie.Game.MechaScreens;

/// <summary>One tab of the strengthening ring: dark, lit (centred) or selected.</summary>
public sealed class HangarProperty
{
    public const int DARK = 0, LIGHT = 1, SELECT = 2;
    public const float ScaleTime = 0.5f;

    public readonly GameObject? gameObject;
    public readonly int _index;
    private int _status = LIGHT;
    private readonly Animator? _animator;
    private readonly GameObject? dark;
    private readonly UILabel? _properDark;
    private PFighter? _pFighter;

    public int status => _status;
    public string nameText => _properDark?.text ?? "";
    public float darkScale => dark?.transform.localScale.X ?? 0f;
    public string? lastState { get; private set; }

    public HangarProperty(int index, GameObject? go)
    {
        _index = index;
        gameObject = go;
        if (go is null) return;
        if (go.GetComponent<UICenterOnClick>() is null) go.AddComponent<UICenterOnClick>();
        _animator = go.transform.Find("animat/mesh")?.gameObject.GetComponent<Animator>();
        if (_animator is not null) _animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        dark = go.transform.Find("dark")?.gameObject;
        _properDark = go.transform.Find("dark/name")?.gameObject.GetComponent<UILabel>();
    }

    public void SetFighter(PFighter fighter) => _pFighter = fighter;

    public void SetStatus(int s)
    {
        // The field starts as LIGHT, so a first SetStatus(LIGHT) draws nothing; RefreshStatus has
        // to be called for that.
        if (s == _status) return;
        _status = s;
        RefreshStatus();
    }

    public void RefreshStatus()
    {
        // An inactive tab keeps its new status undrawn, and repeating SetStatus with it returns
        // early, so call RefreshStatus after activation.
        if (gameObject is null || !gameObject.activeInHierarchy || dark is null) return;
        float scale = _status switch { LIGHT => 1f, DARK => 0.8f, _ => -1f };
        // SELECT maps to -1 and leaves scale and animation as they stand.
        if (scale < 0) return;
        string state = _status == LIGHT ? "open" : "close";
        lastState = state;
        _animator?.Play(state, 0, 0f);
        var t = dark.transform;
        if (MathF.Abs(t.localScale.X - scale) < 1e-4f) return;
        Tweens.Kill(t);
        Tweens.Value(t.localScale, new Vector3(scale, scale, 1), ScaleTime, v => t.localScale = v).SetEase(Ease.OutQuad).SetUpdate(true).SetTarget(t);
    }

    public void RefreshLanguage()
    {
        if (_properDark is null) return;
        int type = MechaPropertyPanel.abilityList[_index];
        // For wingcannons, fighter 12 reads "awaken_skill_name12"; without a fighter the general
        // "Property" word is used.
        _properDark.text = type == AbilityType.wingcannons && _pFighter is not null
            ? LanguageManager.GetWord("awaken_skill_name" + _pFighter.fighterID.ToString(CultureInfo.InvariantCulture))
            : LanguageManager.GetWord("Property" + type.ToString(CultureInfo.InvariantCulture));
    }
}
