using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;

namespace Sortie.Game.Platform;

/// <summary>The handler of a link tapped in a label: the link's target and the tap's UI world position.</summary>
public delegate void UrlTextIsClick(string ClickContent, Vector3 position);

/// <summary>
/// Makes the links of a label's text tappable: a tap on the label passes the link under the
/// finger to the handler its owner set; a tap on plain text calls nothing.
/// </summary>
public sealed class OpenUrlTextOnClick : Behaviour, IUIEventHandler
{
    public UrlTextIsClick? m_click;

    void IUIEventHandler.OnClick()
    {
        var label = gameObject.GetComponent<UILabel>();
        if (label is null) return;
        var position = UICamera.lastWorldPosition;
        string? link = label.GetUrlAtPosition(position);
        if (string.IsNullOrEmpty(link)) return;
        m_click?.Invoke(link, position);
    }
}
