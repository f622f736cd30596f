namespace Sortie.Framework.Raylib;

/// <summary>
/// Copies its text to the clipboard when it starts and, a few frames later, logs what the clipboard
/// gives back ("clipboard read back: ..."): a look at the desktop clipboard from a scene.
/// </summary>
public sealed class SampleClipboard : Behaviour
{
    public string text = "";
    public int readAfterFrames = 3;

    private int _frames;
    private bool _read;

    protected internal override void Start()
    {
        bool copied = Clipboard.SetText(text);
        string kind = gameObject.World.Run.application.clipboard.GetType().Name;
        DebugLog.Info(copied ? $"clipboard ({kind}) set: \"{text}\"" : $"clipboard ({kind}) set: refused");
    }

    protected internal override void Update()
    {
        if (_read || ++_frames < readAfterFrames) return;
        _read = true;
        DebugLog.Info($"clipboard read back: \"{Clipboard.GetText()}\"");
    }
}
