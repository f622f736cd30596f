using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Inventory;

/// <summary>
/// One affix row with its entrance: the row unfolds from a flat line to full height in 0.3 s of real
/// time under a pooled sparkle it keeps. Serves the affix panel, the affix list and the pause screen.
/// </summary>
public sealed class AffixItem : UIScrollItem<SysAffixData>
{
    public const string SparklePath = "UI/shuaxin_ylcc";
    public const float RowSpacing = 40f;
    public const float UnfoldTime = 0.3f;

    public Transform? _item;
    public UILabel? _content;
    public EffectItem? effect;
    private Tween? _unfold;

    public override void InitComponent(GameObject go)
    {
        gameObject = go;
        go.SetActive(true);
        _item = go.transform.Find("inner");
        if (_item is null) DebugLog.Error($"AffixItem: the row \"{go.name}\" has no \"inner\"");
        _content = go.transform.Find("inner/label")?.gameObject.GetComponent<UILabel>();
    }

    /// <summary>Row <paramref name="index"/> at (0, 90 − 40 × index): the word of the affix's text.</summary>
    public static Vector3 RowPosition(int index) => new(0f, 90f - RowSpacing * index, 0f);

    public override void SetInfo(SysAffixData info, int index)
    {
        if (gameObject is null) return;
        if (_content is not null) _content.text = LanguageManager.GetWord(info.desc);
        gameObject.transform.localPosition = RowPosition(index);
        gameObject.SetActive(true);
    }

    public override void Hide() => gameObject?.SetActive(false);

    public void ShowOpenAnimat()
    {
        if (gameObject is null) return;
        gameObject.SetActive(true);
        // A scene change takes pooled effects back: take a new one when the kept one is gone.
        if (effect?.go is null || !effect.go.Exists()) effect = EffectPool.Instance.GetEffect(SparklePath, false, false, 0);
        if (effect?.go is { } spark)
        {
            spark.SetActive(true);
            spark.transform.SetParent(gameObject.transform, false);
            MonsterDataExtend.Reset(spark.transform);
            spark.GetComponentInChildren<Animator>(true)?.Play("play", 0, 0f);
        }
        if (_item is not { } inner) return;
        _unfold?.Kill();
        inner.localScale = new Vector3(1f, 0f, 1f);
        _unfold = Tweens.Value(0f, 1f, UnfoldTime, y => inner.localScale = new Vector3(1f, y, 1f)).SetEase(Ease.Linear).SetUpdate(true);
    }

    public void ShowCloseAnimat() { }
}
