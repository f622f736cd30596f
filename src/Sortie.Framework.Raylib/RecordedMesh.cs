using System.Numerics;
using Raylib_cs;

namespace Sortie.Framework.Raylib;

/// <summary>
/// A mesh draw: the uploaded mesh, the shader (for instanced draws, its instanced build), the albedo
/// texture and colour, and the values of the shader's uniforms at the draw (location below 0: none).
/// </summary>
public readonly record struct RecordedMesh(
    Raylib_cs.Mesh mesh, Shader shader, uint texture, Raylib_cs.Color color,
    int uvTransformLoc, Vector4 uvTransform, int emissionLoc, Vector4 emission,
    int lightDirLoc, Vector3 lightDir, int lightColorLoc, Vector3 lightColor, int ambientLoc, Vector3 ambient);
