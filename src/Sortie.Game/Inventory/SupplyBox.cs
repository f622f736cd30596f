using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Net.Controllers;

namespace Sortie.Game.Inventory;

/// <summary>
/// The chest of the supply screen: present on the mecha tab only; it arrives when the count goes
/// from 0 to more, waits while chests are left, bursts open into five reward sparks and shuts again.
/// </summary>
public sealed class SupplyBox
{
    public readonly Animator? animator;
    public readonly GameObject? box;
    public readonly List<GameObject> cells = new();
    public readonly GameObject gameObject;
    public readonly ushort type;
    public uint _num;
    public readonly GameObject? yz;
    public readonly GameObject? yan;

    public SupplyBox(GameObject go, ushort type)
    {
        gameObject = go;
        this.type = type;
        animator = go.GetComponent<Animator>();
        if (animator is null) DebugLog.Error($"SupplyBox: \"{go.name}\" has no animator; the chest does not move");
        box = go.transform.Find("effect_baoxiang_1")?.gameObject;
        yz = go.transform.Find("yz")?.gameObject;
        yan = go.transform.Find("yan")?.gameObject;
        for (int i = 1; i <= 5; i++)
        {
            var cell = go.transform.Find("effect_jiangp" + i)?.gameObject;
            if (cell is null)
            {
                DebugLog.Error($"SupplyBox: \"{go.name}\" has no \"effect_jiangp{i}\"");
                continue;
            }
            cell.SetActive(false);
            cells.Add(cell);
        }
    }

    /// <summary>The state a refresh plays: "buy1" when a chest arrives (0 → more), "stand" while the box glows, else none.</summary>
    public static string? StateFor(uint previous, uint num, bool boxActive) =>
        num > 0 && previous == 0 ? "effect_baoxiang_buy1" : boxActive ? "effect_baoxiang_stand" : null;

    /// <summary>The state packing up plays: "close2" while chests are left, "close" after the last one.</summary>
    public static string PackUpState(uint left) => left > 0 ? "effect_baoxiang_close2" : "effect_baoxiang_close";

    public void Refresh(ushort currentType, uint num)
    {
        bool shown = currentType == type;
        gameObject.SetActive(shown);
        if (shown)
        {
            box?.SetActive(num > 0);
            yz?.SetActive(num > 0);
            yan?.SetActive(num > 0);
            if (animator is not null) animator.enabled = num > 0;
            if (StateFor(_num, num, box is { activeInHierarchy: true }) is { } state) animator?.Play(state, 0, 0f);
        }
        _num = num;
    }

    public void ShowOpenAnimation()
    {
        foreach (var cell in cells) cell.SetActive(true);
        animator?.Play("effect_baoxiang_open", 0, 0f);
    }

    public void PackUp()
    {
        var supply = SupplyController.Instance;
        _num = type == SupplyController.MECHA ? supply.box1Num : supply.box2Num;
        animator?.Play(PackUpState(_num), 0, 0f);
    }
}
