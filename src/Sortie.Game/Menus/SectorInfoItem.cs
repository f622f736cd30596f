/*
 * Shows one planet position of the sector detail and plays its animations. SetVo is called on
 * every widget with the same position, and the one whose number matches stays visible. Close and
 * ShowEffect then do nothing on the hidden ones.
 */
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Foundation;
using Sortie.Protocol.Records;

namespace Sortie.Game.Menus;

/// <summary>One planet widget of the sector detail (positions 1 to 5).</summary>
public sealed class SectorInfoItem(int pos, GameObject root)
{
    public int pos => _pos;
    private readonly int _pos = pos;
    public GameObject root { get; } = root;
    public PSector? data { get; private set; }

    public void SetVo(PSector? value, uint pos1)
    {
        if (pos1 != _pos)
        {
            // A widget that does not match returns before data is written, so it keeps its earlier
            // value.
            root.SetActive(false);
            return;
        }
        root.SetActive(true);
        if (root.transform.Find("info") is { } info)
            foreach (var t in info.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = LayerManager.ModelLayer;
        data = value;
        // The animator named effect is left out because ShowEffect plays it separately, on an
        // activation.
        foreach (var a in root.GetComponentsInChildren<Animator>(true)) if (a.gameObject.name != "effect") a.Play("open", 0, 0f);
    }

    public void Close()
    {
        if (!root.activeInHierarchy) return;
        foreach (var a in root.GetComponentsInChildren<Animator>(true)) if (a.gameObject.name != "effect") a.Play("close", 0, 0f);
    }

    public void ShowEffect()
    {
        if (!root.activeInHierarchy) return;
        root.transform.Find("effect")?.gameObject.GetComponent<Animator>()?.Play("open", 0, 0f);
    }
}
