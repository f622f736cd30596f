using System.Numerics;
using System.Runtime.CompilerServices;
using RaylibApi = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Sortie.Framework.Raylib;

internal sealed class GpuMesh
{
    public RlMesh mesh;
    public int version;
    public bool valid;
    public bool uploaded;

    public void Unload()
    {
        if (!uploaded) return;
        // Frees the GL buffers and the arrays made with MemAlloc.
        RaylibApi.UnloadMesh(mesh);
        mesh = default;
        uploaded = false;
        valid = false;
    }
}
