using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Inventory;

/// <summary>The reward popup: one goods cell per (goods, count) pair in a row at y 92, a title and OK.</summary>
public sealed class AwardsPanel : PanelBase, IInventorySeam.IAwardsPanel
{
    public const float CellY = 92f;

    private readonly List<AwardsItem> _awards = new();
    private UILabel? _title;
    private UILabel? _okLabel;

    public IReadOnlyList<AwardsItem> awards => _awards;

    public override int GetLayer() => LayerManager.TopUILayer;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        if (FindChild("ok/bt_OK") is { } ok) UIEventListener.Get(ok).onClick = OKHandle;
        else DebugLog.Error("AwardsPanel: the template has no \"ok/bt_OK\"");
        foreach (string path in new[] { "info/awardInfo/awardItem", "info/awardInfo/awardItem2" })
        {
            if (FindChild(path) is { } cell) _awards.Add(new AwardsItem(cell));
            else DebugLog.Error($"AwardsPanel: the template has no \"{path}\"");
        }
        _title = FindInChild<UILabel>("title");
        _okLabel = FindInChild<UILabel>("ok/bt_OK/OK");
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        if (_okLabel is not null) _okLabel.text = LanguageManager.GetWord("ConfirmPanel.OK");
        if (_title is not null) _title.text = LanguageManager.GetWord("AwardsPanel.title");
    }

    /// <summary>
    /// Shows the pairs of a flat (goods id, count, …) list, a trailing odd element ignored, and
    /// opens (or replays the opening). Lists longer than the template's two cells get copies of the
    /// second cell under the same parent, so every pair shows.
    /// </summary>
    public void Show(List<uint> content)
    {
        int n = content.Count / 2;
        while (_awards.Count < n && _awards.Count > 0)
        {
            var source = _awards[^1].gameObject;
            var copy = Objects.Instantiate(source, source.transform.parent);
            copy.name = source.name + "_" + _awards.Count;
            _awards.Add(new AwardsItem(copy));
        }
        for (int i = 0; i < _awards.Count; i++)
        {
            var cell = _awards[i];
            if (i >= n)
            {
                cell.gameObject.SetActive(false);
                continue;
            }
            cell.gameObject.SetActive(true);
            cell.gameObject.transform.localPosition = new Vector3(50f - 50f * n + 100f * i, CellY, 0f);
            cell.SetInfo(content[2 * i], content[2 * i + 1], true, true);
        }
        OpenView(true);
    }

    public void OKHandle(GameObject? go) => UIManager.Instance.CloseView<AwardsPanel>(true, null);
}
