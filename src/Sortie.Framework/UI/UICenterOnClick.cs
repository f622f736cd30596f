namespace Sortie.Framework.UI;

/// <summary>A tap on its object centres it in the nearest <see cref="UICenterOnChild"/> above it (its parent's, usually).</summary>
public sealed class UICenterOnClick : Behaviour, IUIEventHandler
{
    public void OnClick()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<UICenterOnChild>() is { } center)
            {
                // The child of the centring object that holds this one.
                var child = transform;
                while (child.parent is not null && child.parent != t) child = child.parent;
                center.CenterOn(child);
                return;
            }
        }
        DebugLog.Warning($"UICenterOnClick '{UIWidget.PathOf(transform)}' has no UICenterOnChild above it");
    }
}
