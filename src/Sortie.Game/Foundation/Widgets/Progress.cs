/*
 * Drives a progress bar that trails a transform. Awake moves it under the layer's parent, finds
 * the slider and follower and hides it; SetTarget then ties it to an actor, and SetValue fills it
 * and toggles visibility through Show and Hide.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;

namespace Sortie.Game.Foundation;

/// <summary>A bar that follows an actor (in the low layer's follow-bar parent); hidden while its value is 0.</summary>
public sealed class Progress : Behaviour
{
    private UIFollowTarget? _followTarget;
    private bool _isShow;
    private UIProgressBar? _slider;

    public bool isShow => _isShow;

    protected override void Awake()
    {
        if (LayerManager.Instance.bloodParent is { } parent)
        {
            transform.SetParent(parent.transform, false);
            transform.localScale = Vector3.One;
        }
        _slider = GetComponentInChildren<UIProgressBar>(true);
        _followTarget = GetComponent<UIFollowTarget>();
        Hide();
    }

    public void SetTarget(Transform? value, Vector3 offSet)
    {
        // Ignored without a follower, which is found in Awake, so call this afterwards.
        if (value is null || _followTarget is null) return;
        _followTarget.target = value;
        _followTarget.offset = offSet;
    }

    public void SetValue(float v)
    {
        // Acts only when visibility changes, so frequent updates do not reactivate the object.
        if (v != 0 && !_isShow) Show();
        else if (v == 0 && _isShow) Hide();
        if (_slider is not null) _slider.value = v;
    }

    public void Show()
    {
        _isShow = true;
        gameObject.SetActive(true);
    }

    public void Hide()
    {
        _isShow = false;
        gameObject.SetActive(false);
    }
}
