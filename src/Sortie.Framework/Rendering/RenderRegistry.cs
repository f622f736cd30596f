namespace Sortie.Framework;

/// <summary>
/// The run's drawable components that are on active objects: cameras (enabled ones), renderers and
/// lights. Components join when their object becomes active and leave when it becomes inactive or
/// they are destroyed, so the backend draws without walking the hierarchy. Removal swaps the last
/// entry into the freed slot: order is not kept (the backend sorts what it draws).
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly Dictionary<Renderer, int> _rendererSlots = new(ReferenceEqualityComparer.Instance);
    private int _cameraOrder;

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> cameras => _cameras;

    /// <summary>Renderers on active objects (enabled or not: check <see cref="Renderer.isVisible"/>).</summary>
    public IReadOnlyList<Renderer> renderers => _renderers;

    /// <summary>The renderers as a span, for the backend's walk (valid until one joins or leaves).</summary>
    internal ReadOnlySpan<Renderer> rendererSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_renderers);

    public IReadOnlyList<Light> lights => _lights;

    internal void Add(Camera camera)
    {
        if (_cameras.Contains(camera)) return;
        camera._enableOrder = ++_cameraOrder;
        _cameras.Add(camera);
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(Renderer renderer)
    {
        if (_rendererSlots.ContainsKey(renderer)) return;
        _rendererSlots[renderer] = _renderers.Count;
        _renderers.Add(renderer);
    }

    internal void Remove(Renderer renderer)
    {
        if (!_rendererSlots.Remove(renderer, out int slot)) return;
        int last = _renderers.Count - 1;
        if (slot != last)
        {
            var moved = _renderers[last];
            _renderers[slot] = moved;
            _rendererSlots[moved] = slot;
        }
        _renderers.RemoveAt(last);
    }

    internal void Add(Light light)
    {
        if (!_lights.Contains(light)) _lights.Add(light);
    }

    internal void Remove(Light light) => _lights.Remove(light);
}
