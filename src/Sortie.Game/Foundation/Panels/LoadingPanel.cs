using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;

namespace Sortie.Game.Foundation;

/// <summary>The scene loading screen: a picture of the coming scene, a tip and a loading text.</summary>
public sealed class LoadingPanel : PanelBase
{
    private TweenAlpha? _tween;
    private SysSceneData? _preData;
    private List<SysTipsData> _tips = new();
    private UILabel? _tipsLabel;
    private UILabel? _captionLabel;
    private UITexture? _uiTexture;
    private UILabel? _loadingContent;
    private GameObject? LoadingAnimat;
    private GameObject? _go;
    private UISprite? _bg;
    private bool _closing;

    /// <summary>The fade-out before the close is running.</summary>
    public override bool isClosing => _closing;

    /// <summary>The picture last chosen (a resource name under "UI/Loading/"), or empty.</summary>
    public string pictureName { get; private set; } = "";

    protected override void Awake()
    {
        base.Awake();
        _go = FindChild("go");
        _bg = FindInChild<UISprite>("beijing_0");
        _captionLabel = FindInChild<UILabel>("go/label1");
        _tipsLabel = FindInChild<UILabel>("go/label2");
        _loadingContent = FindInChild<UILabel>("go/Loading/label1");
        _uiTexture = FindInChild<UITexture>("go/Loading/Loading");
        LoadingAnimat = FindChild("go/LoadingAnimat");
        if (DataCenter.Instance.getDicByType<SysTipsData>() is { } tips) _tips = new List<SysTipsData>(tips.Values);
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        SetWord("go/label1", "LoadingPanel.desc");
        SetWord("go/label2", "LoadingPanel.desc");
        SetWord("go/LoadingAnimat/zhujiashi/zhujiashi", "LoadingPanel.desc2");
        SetWord("go/LoadingAnimat/jijiaku1/jijiaku1", "LoadingPanel.desc3");
        SetWord("go/LoadingAnimat/jijiaku2/jijiaku2", "LoadingPanel.desc3");
        SetWord("go/LoadingAnimat/jijiaku3/jijiaku1", "LoadingPanel.desc4");
    }

    public override void OpenView(bool playAnimat)
    {
        _closing = false;
        base.OpenView(playAnimat);
        if (_go is not null)
        {
            _tween = TweenAlpha.Begin(_go, 0.3f, 1f);
            _tween.ignoreTimeScale = true;
            _tween.from = 0.2f;
            _tween.value = 0.2f;
            _tween.ClearOnFinished();
        }
        SettleBackground();
        if (_tips.Count > 0 && _tipsLabel is not null)
            _tipsLabel.text = LanguageManager.GetWord(_tips[EngineRandom.Range(0, _tips.Count)].desc);
    }

    /// <summary>Shows the coming scene. A picture list too short for a draw uses its only entry, or none.</summary>
    public void EnterMap(SysSceneData sceneData)
    {
        string picture = "";
        if (sceneData.type == 0 && _preData is not null)
        {
            if (_preData.loading.Count > 0) picture = _preData.loading[0];
        }
        else
        {
            var list = sceneData.loading;
            if (list.Count >= 2) picture = list[EngineRandom.Range(1, list.Count)];
            else if (list.Count == 1) picture = list[0];
        }
        _preData = sceneData;
        pictureName = picture;
        if (_uiTexture is not null)
            _uiTexture.mainTexture = picture.Length > 0 ? ResourcesManager.GetRes("UI/Loading/" + picture) as Texture : null;
        _tipsLabel?.gameObject.SetActive(sceneData.type != 2);
        if (_loadingContent is not null) _loadingContent.text = LanguageManager.GetWord(sceneData.loading_content);
        LoadingAnimat?.SetActive(sceneData.type == 0);
    }

    /// <summary>Stops a background fade still running and makes the background opaque black.</summary>
    private void SettleBackground()
    {
        if (_bg is null || !_bg.Exists()) return;
        if (_bg.GetComponent<TweenAlpha>() is { enabled: true } fade)
        {
            fade.ClearOnFinished();
            fade.enabled = false;
        }
        _bg.color = Color.black;
    }

    /// <summary>Fades out, then closes; the panel counts as open until the fade ends.</summary>
    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        if (_closing) return;
        if (!gameObject.activeInHierarchy || _go is null)
        {
            base.CloseView(true, null);
            return;
        }
        _closing = true;
        _tween = TweenAlpha.Begin(_go, 0.3f, 0f);
        _tween.ignoreTimeScale = true;
        _tween.from = 1f;
        _tween.value = 1f;
        _tween.SetOnFinished(() =>
        {
            _closing = false;
            // Both fades end in the same frame; the background's may not have had its last step when
            // the panel goes inactive, and a fade left running would flash the next open transparent.
            SettleBackground();
            base.CloseView(true, null);
        });
        if (_bg is not null)
        {
            var bgFade = TweenAlpha.Begin(_bg.gameObject, 0.3f, 0f);
            bgFade.ignoreTimeScale = true;
            bgFade.from = 1f;
            bgFade.value = 1f;
            bgFade.SetOnFinished(() => { if (_bg.Exists()) _bg.color = Color.black; });
        }
    }
}
