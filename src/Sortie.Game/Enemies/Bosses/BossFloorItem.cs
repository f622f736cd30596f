/*
 * Looks up a slab's animator and side pieces once, in the constructor, so that BossFloor can move,
 * open and shake the slab without searching the model again. A missing side leaves its object null
 * and its list empty, so shaking that side loops over nothing.
 */
using Sortie.Framework;
using Sortie.Framework.Animation;

namespace Sortie.Game.Enemies;

/// <summary>One slab of the boss floor with its right ("youbian") and left ("zuobian") side pieces.</summary>
public sealed class BossFloorItem
{
    public readonly GameObject gameObject;
    public readonly Transform transform;
    public readonly Animator? animator;
    public readonly GameObject? rightGo;
    public readonly List<Transform> rightGoList = new();
    public readonly GameObject? leftGo;
    public readonly List<Transform> leftGoList = new();

    public BossFloorItem(GameObject go)
    {
        gameObject = go;
        transform = go.transform;
        animator = go.GetComponent<Animator>();
        rightGo = transform.Find("youbian")?.gameObject;
        leftGo = transform.Find("zuobian")?.gameObject;
        // Only direct children are listed; anything deeper moves along with its parent piece.
        if (rightGo is not null)
            for (int i = 0; i < rightGo.transform.childCount; i++) rightGoList.Add(rightGo.transform.GetChild(i));
        if (leftGo is not null)
            for (int i = 0; i < leftGo.transform.childCount; i++) leftGoList.Add(leftGo.transform.GetChild(i));
    }
}
