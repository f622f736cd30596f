using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;

namespace Sortie.Game.Foundation;

/// <summary>
/// Base of every screen: attached at run time to a copy of the template "UI/" + the class name.
/// Open and close sounds come from the panel table; animated panels play the states
/// class name + "_open" / "_close" on an animator that runs in unscaled time, so panels open and
/// close while the game is paused.
/// </summary>
public abstract class PanelBase : Behaviour
{
    public static readonly Vector3 OffSet = new(3000, 0, 0);

    protected bool _isOpen;
    protected bool _isAnimatOpen;
    protected bool _waitToClose;
    protected Animator? _animator;
    protected Action? _animatclose;
    protected string _openAniamt = "";
    protected string _closeAniamt = "";
    public SysPanelData? panelData;

    public bool isOpen => _isOpen;

    /// <summary>An animated close is running.</summary>
    public virtual bool isClosing => _waitToClose;

    /// <summary>Creation set-up: pushes top anchors down on tall screens. Subclasses call it first.</summary>
    protected override void Awake()
    {
        if (Screen.width > 0 && (float)Screen.height / Screen.width > 2f)
        {
            foreach (var anchor in gameObject.GetComponentsInChildren<UIAnchor>(false))
            {
                if (anchor.side is UIAnchorSide.TopLeft or UIAnchorSide.Top or UIAnchorSide.TopRight)
                    anchor.relativeOffset = new Vector2(0, -0.033f);
            }
        }
    }

    public virtual int GetLayer() => LayerManager.NormalUILayer;

    /// <summary>Sets the UI font on every label below the panel; subclasses then set their texts.</summary>
    public virtual void RefreshLanguage()
    {
        var font = API.font;
        if (font is null) return;
        foreach (var label in gameObject.GetComponentsInChildren<UILabel>(true)) label.font = font;
    }

    public virtual float GetScale() => 1f;

    public virtual void OpenView(bool playAnimat)
    {
        _isOpen = true;
        _waitToClose = false;
        if (panelData is { } row && !string.IsNullOrEmpty(row.open_music)) PlayPanelSound(row.open_music);
        gameObject.SetActive(true);
        if (playAnimat && _isAnimatOpen && _animator is not null && HasState(_openAniamt)) _animator.Play(_openAniamt, 0, 0f);
    }

    public virtual void CloseView(bool playAnimat, Action? animatclose)
    {
        _isOpen = false;
        _animatclose = animatclose;
        if (panelData is { } row && !string.IsNullOrEmpty(row.close_music)) PlayPanelSound(row.close_music);
        // A close state the controller lacks would never end: close at once instead.
        if (playAnimat && _isAnimatOpen && _animator is not null && gameObject.activeInHierarchy && HasState(_closeAniamt))
        {
            _animator.Play(_closeAniamt, 0, 0f);
            _waitToClose = true;
        }
        else
        {
            HandleClose();
        }
    }

    protected override void Update()
    {
        if (!_waitToClose || _animator is null) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (info.shortNameHash == Animator.StringToHash(_closeAniamt) && info.normalizedTime >= 1f)
        {
            _waitToClose = false;
            HandleClose();
        }
    }

    public virtual void PreInit() { }

    public GameObject? FindChild(string name) => transform.Find(name)?.gameObject;

    public T? FindInChild<T>(string path) where T : class => transform.Find(path)?.gameObject.GetComponent<T>();

    /// <summary>Hands taps on the child at <paramref name="path"/> to <paramref name="onClick"/>; a missing child is logged.</summary>
    public GameObject? BindClick(string path, Action<GameObject> onClick)
    {
        var go = FindChild(path);
        if (go is null)
        {
            DebugLog.Error($"{GetType().Name}: the template has no \"{path}\"");
            return null;
        }
        UIEventListener.Get(go).onClick = onClick;
        return go;
    }

    /// <summary>Shows <paramref name="text"/> on the label at <paramref name="path"/>, when the template has one.</summary>
    public void SetLabel(string path, string text)
    {
        if (FindInChild<UILabel>(path) is { } label) label.text = text;
    }

    /// <summary>Shows the word of <paramref name="key"/> in the current language on the label at <paramref name="path"/>, when the template has one.</summary>
    public void SetWord(string path, string key) => SetLabel(path, LanguageManager.GetWord(key));

    public void InitAnimat()
    {
        _animator = gameObject.GetComponentInChildren<Animator>(true);
        if (_animator is not null) _animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        string name = GetType().Name;
        _openAniamt = name + "_open";
        _closeAniamt = name + "_close";
    }

    public void HandleClose()
    {
        _animatclose?.Invoke();
        gameObject.SetActive(false);
    }

    private bool HasState(string state) =>
        _animator?.runtimeAnimatorController is { } c && c.FindState(state) >= 0;

    private static void PlayPanelSound(string path)
    {
        var sound = SoundManager.Instance;
        sound.PlayClip(path, EnumSoundType.Effect, false, sound.EffectVolumn, sound.EffectMute);
    }
}
