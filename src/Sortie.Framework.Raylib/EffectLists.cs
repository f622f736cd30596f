using System.Reflection;
using Sortie.Framework.Effects;

namespace Sortie.Framework.Raylib;

/// <summary>
/// The particle systems and trails of a run, as the effects service keeps them. These two renderers
/// track their activity for the effects service without passing it on to the base renderer, so the
/// render registry never hears of them; the service's own lists are read instead. Should those lists
/// move, the registry is used (and works once the renderers report to it).
/// </summary>
internal static class EffectLists
{
    private static readonly FieldInfo? s_particles = typeof(EffectsService).GetField("_particles", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? s_trails = typeof(EffectsService).GetField("_trails", BindingFlags.Instance | BindingFlags.NonPublic);

    public static bool TryGet(Run? run, out List<ParticleSystem>? particles, out List<TrailRenderer>? trails)
    {
        particles = null;
        trails = null;
        var service = run?.FindService<EffectsService>();
        if (service is null)
        {
            // No effects service: no particle system or trail has been active in this run.
            particles = s_empty.particles;
            trails = s_empty.trails;
            return s_particles is not null && s_trails is not null;
        }
        particles = s_particles?.GetValue(service) as List<ParticleSystem>;
        trails = s_trails?.GetValue(service) as List<TrailRenderer>;
        return particles is not null && trails is not null;
    }

    private static readonly (List<ParticleSystem> particles, List<TrailRenderer> trails) s_empty = (new(), new());
}
