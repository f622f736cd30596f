using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>Base of every list item filled from data by <see cref="UIScrollCreate"/>.</summary>
public abstract class UIScrollItem<T>
{
    public GameObject? gameObject;

    public abstract void InitComponent(GameObject go);

    public abstract void SetInfo(T info, int index);

    public abstract void Hide();
}
