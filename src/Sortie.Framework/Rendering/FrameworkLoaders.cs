namespace Sortie.Framework;

/// <summary>
/// The loaders of fonts, materials and sound clips. Every run's resource service has them from the
/// start; <see cref="Register"/> adds them again in front (a later loader takes precedence, so this
/// changes nothing) for code written before they were defaults.
/// </summary>
public static class FrameworkLoaders
{
    public static void Register(Run run)
    {
        run.resources.AddLoader(new FontLoader());
        run.resources.AddLoader(new MaterialLoader());
        run.resources.AddLoader(new AudioClipLoader());
    }
}
