namespace Sortie.Game.Menus;

/// <summary>The backdrop of the affix screens; it takes the sector close-up out of the capsule's backdrop while shown.</summary>
public sealed class Affix : MainUIBase<Affix>
{
    public override void Init()
    {
        _showTweenTime = 0.3f;
        _hideTweenTime = 0.3f;
    }

    public override void Show()
    {
        base.Show();
        if (SectorInfo.instance is { } info) info.gameObject.SetActive(false);
    }

    public override void HideComplete()
    {
        base.HideComplete();
        if (SectorInfo.instance is { } info) info.gameObject.SetActive(true);
    }
}
