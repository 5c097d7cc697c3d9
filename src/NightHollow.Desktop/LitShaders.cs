using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace NightHollow.Desktop;

/// <summary>
/// The 3D shaders and their materials: directional plus ambient light, single and instanced, an
/// unlit instanced one for glowing batches, and raylib's default for single unlit meshes. Vertex
/// colours and the albedo texture multiply the material colour. Each material owns its shader.
/// </summary>
internal sealed unsafe class LitShaders : IDisposable
{
    private const string Vs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main() {
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string VsInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main() {
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FsLit = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main() {
            vec4 base = colDiffuse * fragColor * texture(texture0, fragTexCoord);
            float d = max(dot(normalize(fragNormal), -normalize(lightDir)), 0.0);
            finalColor = vec4(base.rgb * (ambient + d * lightColor * (vec3(1.0) - ambient)), base.a);
        }
        """;

    private const string FsUnlit = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            finalColor = colDiffuse * fragColor * texture(texture0, fragTexCoord);
        }
        """;

    private Vector3 _lightDir = new(float.NaN);
    private Vector3 _lightColor = new(float.NaN);
    private Vector3 _ambient = new(float.NaN);

    public LitShaders()
    {
        Lit = Load(Vs, FsLit, instanced: false);
        LitInstanced = Load(VsInstanced, FsLit, instanced: true);
        UnlitInstanced = Load(VsInstanced, FsUnlit, instanced: true);
        LitMaterial = MakeMaterial(Lit);
        LitInstancedMaterial = MakeMaterial(LitInstanced);
        UnlitInstancedMaterial = MakeMaterial(UnlitInstanced);
        DefaultMaterial = LoadMaterialDefault();
        WhiteTexture = DefaultMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    public Shader Lit { get; }

    public Shader LitInstanced { get; }

    public Shader UnlitInstanced { get; }

    public Material LitMaterial { get; }

    public Material LitInstancedMaterial { get; }

    public Material UnlitInstancedMaterial { get; }

    /// <summary>raylib's own shader, for single unlit meshes.</summary>
    public Material DefaultMaterial { get; }

    /// <summary>raylib's 1x1 white texture, the albedo when a material has none.</summary>
    public Texture2D WhiteTexture { get; }

    /// <summary>The material to draw with, its colour and albedo set.</summary>
    public static Material Prepare(Material m, Color color, Texture2D albedo)
    {
        m.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = albedo;
        return m;
    }

    /// <summary>Sets the light of both lit shaders (raylib world space), only when it changed.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        if (direction == _lightDir && color == _lightColor && ambient == _ambient)
        {
            return;
        }
        _lightDir = direction;
        _lightColor = color;
        _ambient = ambient;
        foreach (var s in new[] { Lit, LitInstanced })
        {
            SetShaderValue(s, GetShaderLocation(s, "lightDir"), direction, ShaderUniformDataType.Vec3);
            SetShaderValue(s, GetShaderLocation(s, "lightColor"), color, ShaderUniformDataType.Vec3);
            SetShaderValue(s, GetShaderLocation(s, "ambient"), ambient, ShaderUniformDataType.Vec3);
        }
    }

    public void Dispose()
    {
        // Unloading a material unloads its shader too (never the default one) and frees its maps.
        foreach (var m in new[] { LitMaterial, LitInstancedMaterial, UnlitInstancedMaterial, DefaultMaterial })
        {
            Prepare(m, Color.White, WhiteTexture);
            UnloadMaterial(m);
        }
    }

    private static Material MakeMaterial(Shader s)
    {
        Material m = LoadMaterialDefault();
        m.Shader = s;
        return m;
    }

    private static Shader Load(string vs, string fs, bool instanced)
    {
        Shader s = LoadShaderFromMemory(vs, fs);
        if (!IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("A 3D shader failed to compile.");
        }
        if (instanced)
        {
            // raylib has no default name for the per-instance matrix; point it at ours.
            s.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(s, "instanceTransform");
        }
        return s;
    }
}
