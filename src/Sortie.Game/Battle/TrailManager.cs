/*
 * Drifts a carrier object along world +Z at 10 units per second and holds the trail as its child;
 * each frame the trail's local position is copied from the current mecha's while that mecha is
 * alive.
 */
using System.Numerics;
using Sortie.Framework;

namespace Sortie.Game.Battle;

/// <summary>Carries a trail forward so that it streams behind the mecha.</summary>
public sealed class TrailManager : Behaviour
{
    private Transform? _trailParent;
    private Vector3 _speedVec = new(0, 0, 10);

    /// <summary>
    /// Leaves the parent but keeps the world pose, so the parent's later motion does not move the
    /// carrier.
    /// </summary>
    protected override void Start() => transform.SetParent(null, true);

    public void SetTrail(Transform value)
    {
        _trailParent = value;
        value.SetParent(transform, true);
        for (int i = 0; i < value.childCount; i++) value.GetChild(i).gameObject.SetActive(true);
    }

    protected override void Update()
    {
        transform.Translate(_speedVec * Time.deltaTime, Space.World);
        if (_trailParent is not null && _trailParent.Exists() && Sortie.Game.Foundation.API.CurrentMecha is { } mecha && Sortie.Game.Foundation.BattleActorExtensions.IsAlive(mecha))
            _trailParent.localPosition = mecha.transform.localPosition;
    }
}
