namespace Sortie.Framework.UI;

/// <summary>Lays the UI out and fills the draw list late in the frame, after LateUpdate.</summary>
internal sealed class UILayoutFrameService(UISystem ui) : IFrameService
{
    public FramePhase Phase => FramePhase.Late;

    public void Tick(Run run) => ui.BuildFrame(run);
}
