using System.Numerics;
using Raylib_cs;

namespace Sortie.Framework.Raylib;

public enum RecordedStepKind
{
    /// <summary>Viewport a, b, c, d (x, y, width, height from the bottom left).</summary>
    Viewport,
    /// <summary>Scissor box a, b, c, d; with c below 0, the scissor test off.</summary>
    Scissor,
    /// <summary>Clear colour and depth to the colour a (RGBA bytes, red lowest); with b = 1, depth only.</summary>
    Clear,
    /// <summary>Projection matrix (index a).</summary>
    Projection,
    /// <summary>Model-view matrix (index a).</summary>
    ModelView,
    /// <summary>Depth test a (0 off, 1 on), depth writes b (0 off, 1 on).</summary>
    Depth,
    /// <summary>Back faces culled when a is 1.</summary>
    Culling,
    /// <summary>Blend mode a (raylib's <see cref="Raylib_cs.BlendMode"/>); custom factors b (source), c (destination).</summary>
    Blend,
    /// <summary>Quads of texture a: b the first vertex, c the vertices, in 3D.</summary>
    Quads,
    /// <summary>The same, 2D vertices at the batch's own depth (the UI's).</summary>
    Quads2D,
    /// <summary>The pending batch drawn (where the engine flushed).</summary>
    Flush,
    /// <summary>Mesh draw a (<see cref="FrameRecording.Meshes"/>) with c model matrices from b; more than one is instanced.</summary>
    Mesh,
}
