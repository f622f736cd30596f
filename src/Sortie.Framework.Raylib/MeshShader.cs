using Raylib_cs;

namespace Sortie.Framework.Raylib;

/// <summary>A loaded mesh shader and the places of its own uniforms.</summary>
internal sealed class MeshShader
{
    public unsafe MeshShader(Shader shader, bool instanced)
    {
        this.shader = shader;
        // raylib's instanced draw feeds the per-copy matrices to the attribute at the model-matrix slot.
        if (instanced && shader.Id != 0)
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        uvTransform = Raylib_cs.Raylib.GetShaderLocation(shader, "uvTransform");
        emission = Raylib_cs.Raylib.GetShaderLocation(shader, "emission");
        lightDir = Raylib_cs.Raylib.GetShaderLocation(shader, "lightDir");
        lightColor = Raylib_cs.Raylib.GetShaderLocation(shader, "lightColor");
        ambient = Raylib_cs.Raylib.GetShaderLocation(shader, "ambient");
    }

    public readonly Shader shader;
    public readonly int uvTransform;
    public readonly int emission;
    public readonly int lightDir;
    public readonly int lightColor;
    public readonly int ambient;

    /// <summary>The light uniforms were set for this frame's camera (they change once a camera).</summary>
    public int lightStamp = -1;

    /// <summary>The material whose uniforms were set last, and its version then.</summary>
    public Material? lastMaterial;
    public int lastVersion;

    public bool isValid => shader.Id != 0;
}
