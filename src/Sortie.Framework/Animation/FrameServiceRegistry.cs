namespace Sortie.Framework.Animation;

/// <summary>Finds a run's frame service of a kind, making and registering it on first use.</summary>
internal static class FrameServiceRegistry
{
    public static T Get<T>(Run run) where T : class, IFrameService, new()
    {
        var service = run.FindService<T>();
        if (service is not null) return service;
        service = run.Service<T>();
        run.AddFrameService(service);
        return service;
    }
}
