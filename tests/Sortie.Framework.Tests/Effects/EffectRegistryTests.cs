using Sortie.Framework.Effects;
using Sortie.Framework.Hosting;

namespace Sortie.Framework.Tests.Effects;

public class EffectRegistryTests
{
    // The drawing backend finds what to draw in the render registry: effects must be listed there
    // while their object is active, like every other renderer.
    [Fact]
    public void ParticlesAndTrailsAreListedForDrawingWhileActive()
    {
        using var host = new HeadlessHost();
        var registry = host.run.Service<RenderRegistry>();
        var go = new GameObject("fx");
        var particles = go.AddComponent<ParticleSystem>();
        var trail = go.AddComponent<TrailRenderer>();
        Assert.Contains(particles, registry.renderers);
        Assert.Contains(trail, registry.renderers);

        go.SetActive(false);
        Assert.DoesNotContain(particles, registry.renderers);
        Assert.DoesNotContain(trail, registry.renderers);

        go.SetActive(true);
        Objects.Destroy(go);
        host.Step();
        Assert.DoesNotContain(particles, registry.renderers);
        Assert.DoesNotContain(trail, registry.renderers);
    }
}
