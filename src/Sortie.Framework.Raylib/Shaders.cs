/*
 * Builds four shader programs on the GPU by pairing two vertex sources (single and instanced) with
 * two fragment sources (lit and plain), and holds them until disposal. The constructor compiles
 * them through raylib, so it has to run once a window with its GL context exists. Both fragment
 * sources take the same three inputs, which lets either vertex source feed either of them. The
 * static tests work on shader names alone and need no instance.
 */
using Raylib_cs;

namespace Sortie.Framework.Raylib;

/// <summary>
/// The two mesh shaders: lit (one directional light, an ambient share, emission added on top) and
/// plain (colour, texture and emission, no light). Both take the main texture's scale and offset.
/// </summary>
internal sealed class Shaders : IDisposable
{
    /// <summary>
    /// A uv of 0.5 with scale 2 and offset 0.25 becomes 1.25. The normal goes in with w = 0, so a
    /// translation in the matrix cannot shift it. The out names must match the fragment sources' in
    /// names, or the programs will not link.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The same for many copies in one draw: each copy's model matrix comes as a vertex attribute.
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDir points the way the light travels, hence the minus, and it is not normalised here,
    /// so it must arrive with length 1. Faces turned away clamp to 0 and keep only the ambient
    /// share. With ambient 0.2, light 0.8 and 60° between normal and light, the base colour is
    /// scaled by 0.2 + 0.8 × 0.5 = 0.6.
    /// </summary>
    private const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 rgb = base.rgb * (ambient + lightColor * diffuse) + emission.rgb;
            finalColor = vec4(rgb, base.a);
        }
        """;

    private const string PlainFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(base.rgb + emission.rgb, base.a);
        }
        """;

    public Shaders()
    {
        // The instanced flag has to agree with the vertex source: true goes with the one that
        // reads instanceTransform.
        lit = new MeshShader(Raylib_cs.Raylib.LoadShaderFromMemory(Vertex, LitFragment), instanced: false);
        plain = new MeshShader(Raylib_cs.Raylib.LoadShaderFromMemory(Vertex, PlainFragment), instanced: false);
        litInstanced = new MeshShader(Raylib_cs.Raylib.LoadShaderFromMemory(InstancedVertex, LitFragment), instanced: true);
        plainInstanced = new MeshShader(Raylib_cs.Raylib.LoadShaderFromMemory(InstancedVertex, PlainFragment), instanced: true);
    }

    public readonly MeshShader lit;
    public readonly MeshShader plain;
    public readonly MeshShader litInstanced;
    public readonly MeshShader plainInstanced;

    /// <summary>
    /// Dispose unloads what this yields, so a shader added as a field must be listed here too.
    /// </summary>
    public IEnumerable<MeshShader> all => [lit, plain, litInstanced, plainInstanced];

    /// <summary>Shader names that draw without light: unlit, sprite, particle and UI shaders.</summary>
    /// <summary>The shader of the see-through look: alpha-blended, alpha × "_AlphaScale", writing depth.</summary>
    public const string AlphaWithDepth = "Alpha Blending With ZWrite";

    public const string AlphaScaleProperty = "_AlphaScale";

    /// <summary>
    /// Exact and case-sensitive; a null name gives false.
    /// </summary>
    public static bool IsAlphaWithDepth(string shaderName) => string.Equals(shaderName, AlphaWithDepth, StringComparison.Ordinal);

    /// <summary>
    /// "UI" counts only at the start, because it turns up inside ordinary words: "Custom/Build"
    /// contains it and is still lit. The other words match anywhere, whatever their case.
    /// </summary>
    public static bool IsPlain(string shaderName) =>
        shaderName.Contains("Unlit", StringComparison.OrdinalIgnoreCase)
        || shaderName.Contains("Particle", StringComparison.OrdinalIgnoreCase)
        || shaderName.Contains("Sprite", StringComparison.OrdinalIgnoreCase)
        || shaderName.StartsWith("UI", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Has to run while the GL context still exists.
    /// </summary>
    public void Dispose()
    {
        foreach (var s in all) Raylib_cs.Raylib.UnloadShader(s.shader);
    }
}
