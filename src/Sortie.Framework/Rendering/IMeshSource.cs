namespace Sortie.Framework;

/// <summary>
/// A <see cref="Renderer"/> that builds its own mesh each frame (lines, trails, particles) implements
/// this, and the backend draws that mesh with the renderer's material like a mesh renderer's.
/// </summary>
public interface IMeshSource
{
    /// <summary>The mesh to draw now, or null for nothing.</summary>
    Mesh? drawMesh { get; }

    /// <summary>True when the mesh's vertices are world positions; false when they are local to the object.</summary>
    bool drawInWorldSpace { get; }
}
