using Sortie.Game.Foundation;

namespace Sortie.Game.Platform;

/// <summary>The screen-recording gate: recording is never available, so its screens show it as such.</summary>
public sealed class ReplaykitManager : Singleton<ReplaykitManager>
{
    public bool APIAvailable => false;
    public bool recordingAvailable => false;
    public bool isRecording => false;
    public bool broadcastingAPIAvailable => false;
    public bool isBroadcasting => false;

    public void StartRecording(bool microphone) { }
    public void StopRecording() { }
    public void Preview() { }
    public void Discard() { }
    public void StopBroadcasting() { }
}
