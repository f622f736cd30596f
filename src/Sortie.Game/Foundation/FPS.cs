using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>
/// The developer overlay's counters: frames per second over half-second windows and, every five
/// seconds, the managed memory. The engine has no immediate-mode interface, so nothing is drawn;
/// a debug screen may show <see cref="fpsNum"/> and <see cref="managedMemoryMB"/>.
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
    public static float ping;
    public bool extendView;
    public bool isGUIClose = true;

    protected override void Start()
    {
        lastFpsTime = Time.realtimeSinceStartup;
        lastMemoryTime = lastFpsTime - MEMORY_INTERVAL;
    }

    protected override void Update()
    {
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
        }
    }
}
