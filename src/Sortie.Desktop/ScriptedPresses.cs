using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.UI;

namespace Sortie.Desktop;

/// <summary>
/// Developer presses for screenshots of later screens (<c>--press FRAME:PATH</c>): at the frame, the
/// active UI object whose path ends with PATH ("LoginPanel/loginBtn") is clicked as a tap would
/// (every event handler on it gets its click). A path that matches nothing is logged.
/// </summary>
public sealed class ScriptedPresses(IReadOnlyList<(int Frame, string Path)> presses) : IFrameService
{
    public FramePhase Phase => FramePhase.Early;

    /// <summary>Reads "FRAME:PATH"; null when it is not that.</summary>
    public static (int Frame, string Path)? Parse(string text)
    {
        int colon = text.IndexOf(':');
        if (colon <= 0 || colon == text.Length - 1) return null;
        if (!int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int frame)) return null;
        return (frame, text[(colon + 1)..]);
    }

    public void Tick(Run run)
    {
        foreach (var (frame, path) in presses)
        {
            if (frame != run.time.frameCount) continue;
            var target = Find(path);
            if (target is null)
            {
                run.log.Warning($"--press: nothing active at \"{path}\" in frame {frame}");
                continue;
            }
            run.log.Info($"--press: {path} in frame {frame}");
            foreach (var handler in target.GetComponents<IUIEventHandler>()) handler.OnClick();
        }
    }

    private static GameObject? Find(string path)
    {
        if (Sortie.Game.Foundation.API.UIRoot is not { } root) return null;
        foreach (var widget in root.GetComponentsInChildren<UIWidget>())
        {
            if (PathOf(widget.transform).EndsWith("/" + path, StringComparison.Ordinal)) return widget.gameObject;
        }
        return null;
    }

    private static string PathOf(Transform t)
    {
        string path = t.gameObject.name;
        for (var p = t.parent; p is not null; p = p.parent) path = p.gameObject.name + "/" + path;
        return "/" + path;
    }
}
