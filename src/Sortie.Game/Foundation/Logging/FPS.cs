using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.ImmediateUI;

namespace Sortie.Game.Foundation;

/// <summary>
/// The developer overlay: frames per second over half-second windows and, every five seconds, the
/// memory in use, shown in the top right corner over everything. Collapsed it is one button; open,
/// it shows the readings and, unless <see cref="isGUIClose"/>, buttons that tune the battle camera.
/// Whoever reads the camera values applies them when <see cref="isCameraParamDirty"/> is set.
/// Outside developer mode it measures and draws nothing.
/// </summary>
public sealed class FPS : Behaviour
{
    public const float FPS_INTERVAL = 0.5f;
    public const float MEMORY_INTERVAL = 5.0f;

    public float lastFpsTime;
    public int frames;
    public float fpsNum;
    public float lastMemoryTime;
    public float managedMemoryMB;
    public float engineMemoryMB;
    public float memoryMB;
    public static float ping;

    public float dist2HeroBase;
    public float eulerAngleX;
    public float eulerAngleY;
    public float bossRotation;
    public bool showCopyStoryCameraUI;
    public bool lockBoss;
    public bool isCameraParamDirty;

    public bool extendView;
    public bool isGUIClose = true;

    private const float Width = 220f;
    private const float CollapsedWidth = 110f;
    private const float RowHeight = 40f;
    private const float Gap = 4f;
    private const float Margin = 10f;

    // The texts are made again only when their values change, not every frame.
    private readonly CachedText _fpsText = new(" FPS: ", "F2", "");
    private readonly CachedText _managedText = new("", "F2", " MB");
    private readonly CachedText _engineText = new("", "F2", " MB");
    private readonly CachedText _pingText = new("PING: ", null, "");
    private readonly CachedText _distText = new("", "F2", "");
    private readonly CachedText _angleXText = new("", "F2", "");
    private readonly CachedText _angleYText = new("", "F2", "");
    private string _copyText = "";
    private (int, int, int) _copyValues = (int.MinValue, 0, 0);

    protected override void Start()
    {
        lastFpsTime = Time.realtimeSinceStartup;
        lastMemoryTime = lastFpsTime - MEMORY_INTERVAL;
    }

    protected override void Update()
    {
        // Outside developer mode nothing is measured either: the memory reading forces a collection.
        if (!DeveloperMode.IsOn) return;
        frames++;
        float now = Time.realtimeSinceStartup;
        float elapsed = now - lastFpsTime;
        if (elapsed > FPS_INTERVAL)
        {
            fpsNum = frames / elapsed;
            frames = 0;
            lastFpsTime = now;
        }
        if (now - lastMemoryTime > MEMORY_INTERVAL)
        {
            lastMemoryTime = now;
            managedMemoryMB = GC.GetTotalMemory(true) / (1024 * 1024);
            // What the process holds beyond the managed heap: the engine's native side (window,
            // textures, sound, the runtime itself).
            const float mb = 1024f * 1024f;
            memoryMB = Environment.WorkingSet / mb;
            engineMemoryMB = System.Math.Max(0f, (Environment.WorkingSet - GC.GetGCMemoryInfo().HeapSizeBytes) / mb);
        }
    }

    protected override void OnGUI()
    {
        if (!DeveloperMode.IsOn) return;
        if (!extendView)
        {
            if (Gui.Button(new Rect(Screen.width - CollapsedWidth - Margin, Margin, CollapsedWidth, RowHeight), "打开FPS")) extendView = true;
            return;
        }
        var row = new Rect(Screen.width - Width - Margin, Margin, Width, RowHeight);
        if (Gui.Button(row, "关闭FPS")) extendView = false;
        Gui.Box(Down(ref row), _fpsText.For(fpsNum));
        Gui.Box(Down(ref row), _managedText.For(managedMemoryMB));
        Gui.Box(Down(ref row), _engineText.For(engineMemoryMB));
        Gui.Box(Down(ref row), _pingText.For(ping));
        if (isGUIClose) return;

        dist2HeroBase = Tune(Down(ref row), "距离+", "距离-", dist2HeroBase, 0.5f, _distText);
        eulerAngleX = Tune(Down(ref row), "角度+", "角度-", eulerAngleX, 0.5f, _angleXText);
        eulerAngleY = Tune(Down(ref row), "y角度+", "y角度-", eulerAngleY, 10f, _angleYText);
        if (Gui.Button(Down(ref row), "锁定boss") && showCopyStoryCameraUI) lockBoss = true;
        if (showCopyStoryCameraUI) Gui.TextField(Down(ref row), CopyText());
        if (Gui.Button(Down(ref row), "关闭")) isGUIClose = true;
    }

    /// <summary>A row of a "+" button, the value, and a "-" button; either button marks the camera values changed.</summary>
    private float Tune(Rect row, string plus, string minus, float value, float step, CachedText text)
    {
        float side = (Width - 2 * Gap) * 0.3f;
        if (Gui.Button(new Rect(row.x, row.y, side, row.height), plus))
        {
            value += step;
            isCameraParamDirty = true;
        }
        Gui.Box(new Rect(row.x + side + Gap, row.y, Width - 2 * (side + Gap), row.height), text.For(value));
        if (Gui.Button(new Rect(row.xMax - side, row.y, side, row.height), minus))
        {
            value -= step;
            isCameraParamDirty = true;
        }
        return value;
    }

    /// <summary>The camera values as story data: "{distance,angle,yaw}" × 10, the yaw relative to the boss's turned-round yaw.</summary>
    private string CopyText()
    {
        var values = ((int)(dist2HeroBase * 10), (int)(eulerAngleX * 10), (int)((eulerAngleY - (bossRotation + 180)) * 10));
        if (values != _copyValues)
        {
            _copyValues = values;
            _copyText = "{" + values.Item1.ToString(CultureInfo.InvariantCulture) + "," + values.Item2.ToString(CultureInfo.InvariantCulture)
                + "," + values.Item3.ToString(CultureInfo.InvariantCulture) + "}";
        }
        return _copyText;
    }

    private static Rect Down(ref Rect row)
    {
        row.y += RowHeight + Gap;
        return row;
    }

    private sealed class CachedText(string prefix, string? format, string suffix)
    {
        private float _value = float.NaN;
        private string _text = "";

        public string For(float value)
        {
            if (value.Equals(_value) && _text.Length > 0) return _text;
            _value = value;
            string number = format is null ? value.ToString(CultureInfo.InvariantCulture) : value.ToString(format, CultureInfo.InvariantCulture);
            _text = prefix + number + suffix;
            return _text;
        }
    }
}
