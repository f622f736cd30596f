/*
 * Common base for labels that track a battlefield Transform through a UIFollowTarget. A subclass
 * calls ParentToBloodLayer, normally in Awake, before SetTarget or Show, because that call
 * provides the follower; until then SetTarget does nothing.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>A UI element under the blood layer node that follows an object of the battlefield.</summary>
public abstract class FollowBase : Behaviour
{
    protected UIFollowTarget? _followTarget;
    protected bool _isShow;

    public bool isShow => _isShow;

    public virtual void SetTarget(Transform? value, Vector3 offSet)
    {
        if (value is null || _followTarget is null) return;
        _followTarget.target = value;
        _followTarget.offset = offSet;
        _followTarget.AutoSetCamera();
    }

    public virtual void Show()
    {
        _isShow = true;
        gameObject.SetActive(true);
        // Stepped after activation, so the follower runs once as part of showing.
        _followTarget?.Step();
    }

    public virtual void Hide()
    {
        _isShow = false;
        gameObject.SetActive(false);
    }

    protected void ParentToBloodLayer()
    {
        // Without a blood layer node the object keeps its parent and layer, but still gets its
        // scale reset and a follower.
        if (LayerManager.Instance.bloodParent is { } parent)
        {
            transform.SetParent(parent.transform, false);
            Utility.SetObjectLayer(gameObject, parent.layer);
        }
        transform.localScale = Vector3.One;
        // Reuses a follower already on the template rather than adding a second.
        _followTarget = gameObject.GetComponent<UIFollowTarget>() ?? gameObject.AddComponent<UIFollowTarget>();
    }

    protected static GameObject? Make(string path)
    {
        var template = ResourcesManager.GetRes<GameObject>(path);
        if (template is null) return null; // logged by the cache
        return Objects.Instantiate(template);
    }
}
