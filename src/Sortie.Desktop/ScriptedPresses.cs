using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.UI;

namespace Sortie.Desktop;

/// <summary>
/// Developer presses for screenshots of later screens (<c>--press FRAME:PATH</c>): at the frame, the
/// active UI object whose path ends with PATH ("LoginPanel/loginBtn") is clicked as a tap would
/// (every event handler on it gets its click). A path that matches nothing is logged.
/// <c>FRAME:PATH&gt;DX,DY</c> holds the object instead (its handlers get a press), and from 0.5 s later
/// drags it by DX, DY UI units over 20 frames and keeps holding, for screenshots of a drag.
/// </summary>
public sealed class ScriptedPresses(IReadOnlyList<(int Frame, string Path)> presses) : IFrameService
{
    public const int HoldFrames = 30, DragFrames = 20;

    private readonly List<(GameObject Target, int Start, System.Numerics.Vector2 Delta)> _drags = new();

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
        foreach (var (target, start, delta) in _drags)
        {
            int step = run.time.frameCount - start - HoldFrames;
            if (step < 0 || step >= DragFrames || !target.Exists()) continue;
            foreach (var handler in target.GetComponents<IUIEventHandler>()) handler.OnDrag(delta / DragFrames);
        }
        foreach (var (frame, spec) in presses)
        {
            if (frame != run.time.frameCount) continue;
            string path = spec;
            System.Numerics.Vector2? drag = null;
            int arrow = spec.LastIndexOf('>');
            if (arrow > 0)
            {
                path = spec[..arrow];
                string[] xy = spec[(arrow + 1)..].Split(',');
                if (xy.Length == 2 && float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float dx)
                    && float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float dy)) drag = new(dx, dy);
                else
                {
                    run.log.Warning($"--press: \"{spec}\" needs PATH>DX,DY for a drag");
                    continue;
                }
            }
            var target = Find(path);
            if (target is null)
            {
                run.log.Warning($"--press: nothing active at \"{path}\" in frame {frame}");
                continue;
            }
            run.log.Info($"--press: {spec} in frame {frame}");
            if (drag is { } d)
            {
                foreach (var handler in target.GetComponents<IUIEventHandler>()) handler.OnPress(true);
                _drags.Add((target, frame, d));
                continue;
            }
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
