/*
 * Forwards each call to the resource service of Run.Current, looked up anew every time, so cached
 * assets and pending loads belong to that run and no state is kept here.
 */
namespace Sortie.Framework;

/// <summary>The current run's resources (see <see cref="ResourceService"/>).</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Run.Current.resources.Load<T>(path);

    public static object? Load(string path, Type type) => Run.Current.resources.Load(path, type);

    public static ResourceRequest LoadAsync<T>(string path) where T : class => Run.Current.resources.LoadAsync<T>(path);

    public static List<T> LoadAll<T>(string folder) where T : class => Run.Current.resources.LoadAll<T>(folder);

    public static AsyncOperation UnloadUnusedAssets() => Run.Current.resources.UnloadUnusedAssets();
}
