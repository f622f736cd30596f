using Sortie.Framework;
using Sortie.Framework.UI;

namespace Sortie.Game.Platform;

/// <summary>Makes the links of the label on its object tappable: a tap passes the link under the finger to <see cref="m_click"/>.</summary>
public sealed class OpenUrlTextOnClick : Behaviour, IUIEventHandler
{
    public UrlTextIsClick? m_click;

    public void OnClick()
    {
        if (gameObject.GetComponent<UILabel>() is not { } label) return;
        var position = UICamera.lastWorldPosition;
        string? url = label.GetUrlAtPosition(position);
        if (string.IsNullOrEmpty(url)) return;
        m_click?.Invoke(url, position);
    }
}
