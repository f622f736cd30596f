namespace Sortie.Framework.UI;

/// <summary>Routes input to widgets early in the frame, before Start and Update.</summary>
internal sealed class UIInputFrameService(UISystem ui) : IFrameService
{
    public FramePhase Phase => FramePhase.Early;

    public void Tick(Run run) => ui.ProcessInput(run);
}
