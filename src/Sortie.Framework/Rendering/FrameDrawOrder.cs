namespace Sortie.Framework;

/// <summary>
/// The order a frame is drawn in: 3D cameras and UI cameras together, from the lowest depth up. The
/// UI draw list marks where each UI camera's widgets begin (<see cref="UIDrawList.MarkCamera"/>); a
/// 3D camera whose depth lies between two UI cameras' therefore draws over the first one's widgets
/// and under the second one's. At equal depths a 3D camera goes first (the UI over the scene), and
/// 3D cameras keep the order they were enabled in. Commands before the first mark (all of them when
/// the run has no UI camera) draw over every camera. Once warm, building the order allocates nothing.
/// </summary>
public sealed class FrameDrawOrder
{
    private DrawStep[] _steps = new DrawStep[16];
    private Camera[] _cameras = new Camera[8];

    public int count { get; private set; }

    public ReadOnlySpan<DrawStep> steps => _steps.AsSpan(0, count);

    public void Build(IReadOnlyList<Camera> cameras, UIDrawList list)
    {
        count = 0;
        int cameraCount = 0;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.isActiveAndEnabled) continue;
            if (cameraCount == _cameras.Length) Array.Resize(ref _cameras, _cameras.Length * 2);
            // Insertion by depth keeps cameras of equal depth in the order they were enabled.
            int at = cameraCount++;
            while (at > 0 && _cameras[at - 1].depth > c.depth)
            {
                _cameras[at] = _cameras[at - 1];
                at--;
            }
            _cameras[at] = c;
        }

        var commands = list.commands;
        int next = 0; // next 3D camera to place
        int start = 0;
        float depth = float.PositiveInfinity;
        // The commands before the first mark go last, over everything.
        int leadCount = 0;
        while (leadCount < commands.Length && commands[leadCount].kind != UIDrawKind.CameraStart) leadCount++;
        int i2 = leadCount;
        while (i2 < commands.Length)
        {
            // commands[i2] is a mark: its run goes to the next mark.
            depth = commands[i2].radius;
            start = i2 + 1;
            int end = start;
            while (end < commands.Length && commands[end].kind != UIDrawKind.CameraStart) end++;
            while (next < cameraCount && _cameras[next].depth <= depth) Add(new DrawStep(_cameras[next++]));
            if (end > start) Add(new DrawStep(depth, start, end - start));
            i2 = end;
        }
        while (next < cameraCount) Add(new DrawStep(_cameras[next++]));
        if (leadCount > 0) Add(new DrawStep(float.PositiveInfinity, 0, leadCount));
        Array.Clear(_cameras, 0, cameraCount);
    }

    private void Add(in DrawStep step)
    {
        if (count == _steps.Length) Array.Resize(ref _steps, _steps.Length * 2);
        _steps[count++] = step;
    }
}
