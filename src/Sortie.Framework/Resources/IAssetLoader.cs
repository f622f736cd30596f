namespace Sortie.Framework;

/// <summary>Turns a resource file into an asset of one type. Registered with the run's resources.</summary>
public interface IAssetLoader
{
    /// <summary>The asset type this loader makes; loads asked for this type or a base of it use it.</summary>
    Type AssetType { get; }

    /// <summary>Whether the loader reads files of this kind extension.</summary>
    bool Accepts(string extension);

    /// <summary>Loads the asset; throws <see cref="ResourceException"/> with a clear message when the file is bad.</summary>
    object Load(ResourceFile file, ResourceService resources);
}
