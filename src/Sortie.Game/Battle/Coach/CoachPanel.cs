using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.Battle;

/// <summary>
/// The tutorial's overlay on the TopUI layer: a running hint, a dimming layer with a rectangular
/// hole around what is explained, a label beside the hole, a frame and a pointer effect, one HUD
/// object lifted above the dimming, and a tap gate that lets the tutorial go on once a box has been
/// shown for its minimum time.
/// </summary>
public sealed class CoachPanel : PanelBase
{
    /// <summary>The size of the frame effect at scale 1.</summary>
    public const float FrameWidth = 121f, FrameHeight = 225f;

    public const float MaskAlpha = 0.7f;

    /// <summary>The fixed texts the tutorial shows that stand in no word table: their glyphs are asked for when the panel is made.</summary>
    public static readonly string[] FixedTexts =
    [
        CoachKill.SkillText, CoachKill.RageText,
        CoachAssist.Text1, CoachAssist.Text2, CoachAssist.Text3, CoachAssist.Text4, CoachAssist.Text5, CoachAssist.Text6, CoachAssist.Text7,
    ];

    private UILabel? _content;
    private UILabel? _content2;
    private UILabel? _content3;
    private GameObject? _contentBg;
    private GameObject? _effect;
    private GameObject? _effect2;
    private GameObject? _mask;
    private UITexture? _bg;
    private BoxCollider? _box;
    private UIPanel? _panel;
    private bool _showBox;
    private Transform? _preParent;
    private GameObject? _target;
    private int layer;
    private Action? _action;
    private bool _canNext;
    private int _gateTimer = -1;

    /// <summary>Whether a tap now runs the stored action.</summary>
    public bool canNext => _canNext;

    /// <summary>The dimming layer's own material (a copy made with the panel).</summary>
    public Material? maskMaterial => _bg?.material;

    public UITexture? maskLayer => _bg;
    public BoxCollider? box => _box;
    public UILabel? content => _content;
    public UILabel? content2 => _content2;
    public UILabel? prompt => _content3;
    public GameObject? pointerEffect => _effect;
    public GameObject? frameEffect => _effect2;
    public GameObject? blocker => _mask;
    public GameObject? liftedTarget => _target;

    protected override void Awake()
    {
        base.Awake();
        _content = FindInChild<UILabel>("label");
        _content2 = FindInChild<UILabel>("label2");
        _content3 = FindInChild<UILabel>("label3");
        _contentBg = FindChild("label/bg");
        _effect = FindChild("effect_tishi");
        _effect2 = FindChild("ui_new_tishi_chang");
        _mask = FindChild("mask/mask");
        _bg = FindInChild<UITexture>("panel/ditu1");
        _box = FindInChild<BoxCollider>("box");
        _panel = FindInChild<UIPanel>("panel");
        if (_bg is null || _box is null || _mask is null || _content is null || _content2 is null || _content3 is null)
            DebugLog.Error("CoachPanel: the template lacks one of \"label\", \"label2\", \"label3\", \"mask/mask\", \"panel/ditu1\", \"box\"; the tutorial overlay will be incomplete");
        if (_bg is not null)
        {
            // The hole's parameters belong to this panel alone, not to the template's material.
            _bg.material = _bg.material is { } shared ? new Material(shared) : new Material("Unlit/Transparent Colored");
            if (_bg.mainTexture is null) UseWhitePixel(_bg);
        }
        if (_mask is not null) UIEventListener.Get(_mask).onClick = ClickNext;
        HideEffect();
        Run.Current.Service<GlyphRequests>().Request(FixedTexts);
    }

    /// <summary>A dimming layer without a picture of its own is drawn from the shared atlas's white sprite.</summary>
    private static void UseWhitePixel(UITexture bg)
    {
        var atlas = Resources.Load<SpriteAtlas>("UI/Atlas/ui_gongyong");
        if (atlas?.GetSprite("white") is not { } white)
        {
            DebugLog.Error("CoachPanel: no white sprite in \"UI/Atlas/ui_gongyong\"; the screen is not dimmed");
            return;
        }
        var uv = white.uvRect;
        bg.mainTexture = white.texture;
        // The middle of the sprite, away from its filtered edges.
        bg.uvRect = new Rect(uv.center.X - uv.width * 0.25f, uv.center.Y - uv.height * 0.25f, uv.width * 0.5f, uv.height * 0.5f);
    }

    public override int GetLayer() => LayerManager.TopUILayer;

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        HideEffect();
    }

    /// <summary>The running hint text; opens the panel when it is not open.</summary>
    public void ShowContent(string content)
    {
        SetContent(content);
        if (!isOpen) OpenView(true);
    }

    /// <summary>The running hint; its backing shows only behind a text.</summary>
    private void SetContent(string text)
    {
        if (_content is not null) _content.text = text;
        _contentBg?.SetActive(text.Length > 0);
    }

    public void ShowMaskBg()
    {
        if (_panel is not null) _panel.gameObject.SetActive(true);
        if (_bg is null) return;
        var tween = TweenAlpha.Begin(_bg.gameObject, 0.5f, MaskAlpha);
        tween.from = 0f;
        tween.value = 0f;
        tween.delay = 0f;
        tween.ClearOnFinished();
    }

    public void ShowMaskCollider(bool value) => _mask?.SetActive(value);

    /// <summary>Explains one rectangle: the label at the target, the hole moving to it, the gate after the show time.</summary>
    public void ShowMaskCollider(float showTime, string content, Vector3 targePos, Vector3 labeloffset, Vector3 boxoffset, Action clickAction, Vector3 boxSize)
    {
        HideEffect();
        _canNext = false;
        SetContent("");
        var boxtarget = boxoffset;
        if (_content2 is not null)
        {
            _content2.text = content;
            var t = _content2.transform;
            t.position = targePos;
            boxtarget = t.localPosition + boxoffset;
            t.localPosition += labeloffset;
            PlaceHint(HoleAt(boxtarget, boxSize));
            _showBox = true;
            _content2.gameObject.SetActive(true);
        }
        else
        {
            _showBox = true;
        }
        maskMaterial?.SetVector(UITexture.ClipRangeProperty, Vector4.One);
        _holeTarget = boxtarget;
        if (_box is not null)
        {
            Tweens.Kill(_box.transform);
            Tweens.MoveLocal(_box.transform, boxtarget, 0.3f).OnComplete(() => ShowRectEffect(boxtarget, false, boxSize));
            _box.size = boxSize;
        }
        SetNextStep(showTime, clickAction);
    }

    /// <summary>The room kept between a hint and the hole, what else is shown and the screen's edges, in pixels.</summary>
    public const float HintGap = 8f;

    /// <summary>
    /// Moves the hint (label2, placed where its step asked) where it is whole on the screen and covers
    /// neither the hole nor anything else shown (the HUD's values, labels and icons): the asked place
    /// first, then beside the hole on the right, below it, on the left and above it, each a row
    /// further out in turn; where none is clear, the asked place kept on the screen.
    /// </summary>
    private void PlaceHint(Rect hole)
    {
        if (_content2 is null) return;
        var t = _content2.transform;
        var asked = HintRect();
        if (asked.width <= 0 || asked.height <= 0) return;
        var shown = ShownMarks();
        float w = asked.width, h = asked.height, g = HintGap;
        Rect best = OnScreen(asked);
        if (!Clear(best, hole, shown))
        {
            bool found = false;
            for (int row = 0; row < 6 && !found; row++)
            {
                float far = row * (h + g);
                Span<Rect> tries =
                [
                    new(hole.xMax + g + far, hole.center.Y - h / 2f, w, h),
                    new(hole.xMin, hole.yMin - g - h - far, w, h),
                    new(hole.xMin - g - w - far, hole.center.Y - h / 2f, w, h),
                    new(hole.xMin, hole.yMax + g + far, w, h),
                ];
                foreach (var r in tries)
                {
                    var on = OnScreen(r);
                    if (!Clear(on, hole, shown)) continue;
                    best = on;
                    found = true;
                    break;
                }
            }
        }
        var p = t.position;
        t.position = new Vector3(best.xMin, best.center.Y, p.Z);
    }

    private Rect HoleAt(Vector3 localCentre, Vector3 size)
    {
        var parent = _box?.transform.parent;
        var c = parent is null ? localCentre : parent.TransformPoint(localCentre);
        var scale = parent?.lossyScale ?? Vector3.One;
        float w = size.X * scale.X, h = size.Y * scale.Y;
        return new Rect(c.X - w / 2f, c.Y - h / 2f, w, h);
    }

    private static Rect OnScreen(Rect r)
    {
        float g = HintGap;
        float x = Math.Clamp(r.xMin, g, MathF.Max(g, Screen.width - g - r.width));
        float y = Math.Clamp(r.yMin, g, MathF.Max(g, Screen.height - g - r.height));
        return new Rect(x, y, r.width, r.height);
    }

    private static bool Clear(Rect r, Rect hole, List<Rect> shown)
    {
        if (Overlaps(r, hole)) return false;
        foreach (var s in shown)
            if (Overlaps(r, s)) return false;
        return true;
    }

    private static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    /// <summary>
    /// The screen rectangles of what other panels show that a hint must not hide: visible widgets with
    /// no visible widget below them (labels, icons, the parts of bars), leaving out backgrounds that
    /// hold others and anything as large as an eighth of the screen.
    /// </summary>
    private List<Rect> ShownMarks()
    {
        var marks = new List<Rect>();
        if (API.UIRoot is not { } root) return marks;
        float large = Screen.width * Screen.height / 8f;
        foreach (var w in root.GetComponentsInChildren<UIWidget>())
        {
            if (!w.gameObject.activeInHierarchy || !w.enabled || w.finalAlpha < 0.05f || w.transform.IsChildOf(transform)) continue;
            if (w is UILabel { text.Length: 0 }) continue;
            var r = w.screenRect;
            if (r.width <= 0 || r.height <= 0 || r.width * r.height >= large) continue;
            bool holds = false;
            foreach (var inner in w.GetComponentsInChildren<UIWidget>())
                if (inner != w && inner.gameObject.activeInHierarchy && inner.finalAlpha >= 0.05f) { holds = true; break; }
            if (!holds) marks.Add(r);
        }
        return marks;
    }

    /// <summary>The screen rectangle of the shown hint's printed text (label2), pivot at its left middle.</summary>
    public Rect HintRect()
    {
        if (_content2 is null) return default;
        var t = _content2.transform;
        var p = t.position;
        var size = _content2.printedSize;
        var scale = t.lossyScale;
        float w = size.X * scale.X, h = size.Y * scale.Y;
        return new Rect(p.X, p.Y - h / 2f, w, h);
    }

    /// <summary>The screen rectangle of the hole's box where it stops (its tween may still be on the way).</summary>
    public Rect HoleRect() => _box is null ? default : HoleAt(_holeTarget, _box.size);

    private Vector3 _holeTarget;

    public void HideMask()
    {
        _content2?.gameObject.SetActive(false);
        _showBox = false;
        if (_bg is not null)
        {
            var tween = TweenAlpha.Begin(_bg.gameObject, 0.5f, 0f);
            tween.from = MaskAlpha;
            tween.value = MaskAlpha;
            tween.ClearOnFinished();
        }
        TimerManager.Instance.AddOnce(0.5f, () => CloseView(true, null));
    }

    /// <summary>Lifts an object above the dimming so that it stays usable.</summary>
    public void SetToMask(GameObject? target)
    {
        if (target is null || _mask is null) return;
        _target = target;
        _preParent = target.transform.parent;
        layer = target.layer;
        target.transform.SetParent(_mask.transform.parent, true);
        Utility.SetObjectLayer(target, LayerManager.TopUILayer);
        target.SetActive(false);
        target.SetActive(true);
    }

    public void RecoverTarget()
    {
        if (_target is null || _preParent is null) return;
        var target = _target;
        target.transform.SetParent(_preParent, true);
        Utility.SetObjectLayer(target, layer);
        target.SetActive(false);
        target.SetActive(true);
        _target = null;
        _preParent = null;
    }

    public void ShowEffect(Vector3 pos, bool world)
    {
        if (_effect is null) return;
        _effect.SetActive(false);
        _effect.SetActive(true);
        if (world) _effect.transform.position = pos;
        else _effect.transform.localPosition = pos;
    }

    public void HideEffect()
    {
        _effect?.SetActive(false);
        _effect2?.SetActive(false);
    }

    /// <summary>
    /// Stores the action a tap runs and opens the gate after <paramref name="showTime"/> real seconds.
    /// A gate timer of an earlier rectangle is cancelled, so it cannot open this one early.
    /// </summary>
    public void SetNextStep(float showTime, Action clickAction)
    {
        _action = clickAction;
        _content3?.gameObject.SetActive(false);
        var timers = TimerManager.Instance;
        if (_gateTimer >= 0) timers.RemoveEvent(_gateTimer);
        _gateTimer = timers.AddOnce(showTime, ShowNextClick, true);
    }

    public void ShowNextClick()
    {
        _gateTimer = -1;
        _canNext = true;
        if (_content3 is null) return;
        _content3.text = LanguageManager.GetWord("CoachPanel.next");
        _content3.gameObject.SetActive(true);
    }

    public void ClickNext(GameObject? go)
    {
        if (!_canNext) return;
        _canNext = false;
        _content3?.gameObject.SetActive(false);
        _action?.Invoke();
    }

    public void ShowRectEffect(Vector3 boxtarget, bool b, Vector3 boxSize)
    {
        if (_effect2 is null) return;
        _effect2.SetActive(false);
        _effect2.SetActive(true);
        if (b) _effect2.transform.position = boxtarget;
        else _effect2.transform.localPosition = boxtarget;
        _effect2.transform.localScale = new Vector3(boxSize.X / FrameWidth, boxSize.Y / FrameHeight, 1f);
    }

    /// <summary>
    /// The tutorial was left: the lifted object goes back, the gate closes and the dimming, the hole,
    /// the blocker and the labels go, so that a later tutorial starts from a clear overlay.
    /// </summary>
    public void Clear()
    {
        RecoverTarget();
        if (_gateTimer >= 0) TimerManager.Instance.RemoveEvent(_gateTimer);
        _gateTimer = -1;
        _canNext = false;
        _action = null;
        _showBox = false;
        HideEffect();
        SetContent("");
        _content2?.gameObject.SetActive(false);
        _content3?.gameObject.SetActive(false);
        _mask?.SetActive(false);
        _panel?.gameObject.SetActive(false);
        if (_bg is not null) _bg.alpha = 0f;
        maskMaterial?.SetVector(UITexture.ClipRangeProperty, Vector4.One);
    }

    protected override void Update()
    {
        base.Update();
        if (!_showBox || _box is null || _bg is null || maskMaterial is not { } material) return;
        float hw = _box.size.X / 2f, hh = _box.size.Y / 2f;
        if (hw <= 0 || hh <= 0) return;
        var c = _bg.transform.InverseTransformPoint(_box.transform.position);
        material.SetVector(UITexture.ClipRangeProperty, new Vector4(-c.X / hw, -c.Y / hh, 1f / hw, 1f / hh));
    }
}
