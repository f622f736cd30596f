namespace Sortie.Framework;

/// <summary>
/// Adds the loaders of fonts, materials and sound clips to a run's resources. Hosts call it once
/// when they make a run (the desktop host does).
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
