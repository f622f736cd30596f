/*
 * Forwards each call to the scene service of whichever run is current at that moment, so no scene
 * state is kept here.
 */
namespace Sortie.Framework;

/// <summary>The current run's scenes (see <see cref="SceneService"/>).</summary>
public static class Scenes
{
    public static Scene active => Run.Current.scenes.active;

    public static AsyncOperation LoadAsync(string name) => Run.Current.scenes.LoadAsync(name);

    public static AsyncOperation Load(string name) => Run.Current.scenes.Load(name);

    public static bool Exists(string name) => Run.Current.scenes.Exists(name);
}
