using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace NightHollow.Desktop;

/// <summary>
/// The 3D shaders and their materials. Light is worked out per vertex (software GL pays for every
/// pixel, and the surfaces are smooth enough): the directional light, the ambient, a soft light
/// from the eye so that whatever the camera looks at is lit and curved worlds fall off toward
/// their edge, and a cool rim along outlines. Single and instanced, with and without an albedo
/// texture; an unlit instanced one for glowing batches, raylib's default for single unlit meshes,
/// and camera-facing glows added to the picture. Vertex colours and the texture multiply the
/// material colour. Each material owns its shader.
/// </summary>
internal sealed unsafe class LitShaders : IDisposable
{
    // The light of one vertex: sun, ambient, a light from the eye, a rim along the outline.
    private const string Shade = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        vec3 shade(vec3 n, vec3 p) {
            vec3 v = normalize(viewPos - p);
            float sun = max(dot(n, -lightDir), 0.0);
            float eye = max(dot(n, v), 0.0);
            float rim = 1.0 - eye;
            rim = rim * rim * rim;
            return ambient * 0.8 + lightColor * (sun * 0.6) + vec3(0.32 * eye) + vec3(0.3, 0.4, 0.7) * rim;
        }
        """;

    private const string Vs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        """ + Shade + """
        void main() {
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            vec3 p = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec4 base = colDiffuse * vertexColor;
            fragColor = vec4(base.rgb * shade(n, p), base.a);
            fragTexCoord = vertexTexCoord;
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
        uniform vec4 colDiffuse;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        """ + Shade + """
        void main() {
            // Pieces are turned and scaled, never sheared: dividing by the squared scale per
            // axis is the inverse transpose without an inverse per vertex.
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / s2));
            vec3 p = (instanceTransform * vec4(vertexPosition, 1.0)).xyz;
            vec4 base = colDiffuse * vertexColor;
            fragColor = vec4(base.rgb * shade(n, p), base.a);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    private const string VsUnlitInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main() {
            fragColor = colDiffuse * vertexColor;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    // A unit quad turned to the camera at each instance's place, as wide as the instance's scale.
    private const string VsGlow = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 viewRight;
        uniform vec3 viewUp;
        out vec2 fragTexCoord;
        void main() {
            float size = length(instanceTransform[0].xyz);
            vec3 p = instanceTransform[3].xyz + (viewRight * vertexPosition.x + viewUp * vertexPosition.y) * size;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    private const string FsPlain = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() {
            finalColor = fragColor;
        }
        """;

    private const string FsTextured = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() {
            finalColor = fragColor * texture(texture0, fragTexCoord);
        }
        """;

    private const string FsGlow = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            finalColor = colDiffuse * texture(texture0, fragTexCoord);
        }
        """;

    private readonly Shader[] _lit;
    private Vector3 _lightDir = new(float.NaN);
    private Vector3 _lightColor = new(float.NaN);
    private Vector3 _ambient = new(float.NaN);

    public LitShaders()
    {
        var lit = Load(Vs, FsPlain, instanced: false);
        var litTextured = Load(Vs, FsTextured, instanced: false);
        var litInstanced = Load(VsInstanced, FsPlain, instanced: true);
        var litInstancedTextured = Load(VsInstanced, FsTextured, instanced: true);
        var unlitInstanced = Load(VsUnlitInstanced, FsTextured, instanced: true);
        Glow = Load(VsGlow, FsGlow, instanced: true);
        _lit = [lit, litTextured, litInstanced, litInstancedTextured];
        LitMaterial = MakeMaterial(lit);
        LitTexturedMaterial = MakeMaterial(litTextured);
        LitInstancedMaterial = MakeMaterial(litInstanced);
        LitInstancedTexturedMaterial = MakeMaterial(litInstancedTextured);
        UnlitInstancedMaterial = MakeMaterial(unlitInstanced);
        GlowMaterial = MakeMaterial(Glow);
        DefaultMaterial = LoadMaterialDefault();
        WhiteTexture = DefaultMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _viewPos = [.. _lit.Select(s => GetShaderLocation(s, "viewPos"))];
        _glowRight = GetShaderLocation(Glow, "viewRight");
        _glowUp = GetShaderLocation(Glow, "viewUp");
    }

    private readonly int[] _viewPos;
    private readonly int _glowRight;
    private readonly int _glowUp;

    public Shader Glow { get; }

    public Material LitMaterial { get; }

    public Material LitTexturedMaterial { get; }

    public Material LitInstancedMaterial { get; }

    public Material LitInstancedTexturedMaterial { get; }

    public Material UnlitInstancedMaterial { get; }

    /// <summary>Camera-facing spots of light, instanced, added to the picture.</summary>
    public Material GlowMaterial { get; }

    /// <summary>raylib's own shader, for single unlit meshes.</summary>
    public Material DefaultMaterial { get; }

    /// <summary>raylib's 1x1 white texture, the albedo when a material has none.</summary>
    public Texture2D WhiteTexture { get; }

    /// <summary>The lit material for a batch: one or many, textured or not.</summary>
    public Material LitFor(bool instanced, bool textured) => instanced
        ? textured ? LitInstancedTexturedMaterial : LitInstancedMaterial
        : textured ? LitTexturedMaterial : LitMaterial;

    /// <summary>The material to draw with, its colour and albedo set.</summary>
    public static Material Prepare(Material m, Color color, Texture2D albedo)
    {
        m.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = albedo;
        return m;
    }

    /// <summary>Sets the light of the lit shaders (raylib world space), only when it changed.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        if (direction == _lightDir && color == _lightColor && ambient == _ambient)
        {
            return;
        }
        _lightDir = direction;
        _lightColor = color;
        _ambient = ambient;
        foreach (var s in _lit)
        {
            SetShaderValue(s, GetShaderLocation(s, "lightDir"), direction, ShaderUniformDataType.Vec3);
            SetShaderValue(s, GetShaderLocation(s, "lightColor"), color, ShaderUniformDataType.Vec3);
            SetShaderValue(s, GetShaderLocation(s, "ambient"), ambient, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>The camera of the pass (raylib world space): where the eye is, and its right and up for the glows.</summary>
    public void SetView(Vector3 position, Vector3 right, Vector3 up)
    {
        for (int i = 0; i < _lit.Length; i++)
        {
            SetShaderValue(_lit[i], _viewPos[i], position, ShaderUniformDataType.Vec3);
        }
        SetShaderValue(Glow, _glowRight, right, ShaderUniformDataType.Vec3);
        SetShaderValue(Glow, _glowUp, up, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        // Unloading a material unloads its shader too (never the default one) and frees its maps.
        foreach (var m in new[] { LitMaterial, LitTexturedMaterial, LitInstancedMaterial, LitInstancedTexturedMaterial, UnlitInstancedMaterial, GlowMaterial, DefaultMaterial })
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
