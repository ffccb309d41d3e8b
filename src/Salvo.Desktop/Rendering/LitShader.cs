using Raylib_cs;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// Ambient light plus one directional light with a small highlight, so that shapes read as solid.
/// Honours unlit materials and emission. When the shader cannot be built, meshes are drawn in their
/// flat colours by the library's default shader.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 viewPosition;
        uniform float emission;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            if (unlit > 0.5)
            {
                finalColor = base;
                return;
            }
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPosition - fragPosition);
            // Faces seen from behind (open meshes, or custom meshes wound the other way) light as their front.
            if (dot(n, v) < -0.25) n = -n;
            vec3 l = normalize(-lightDirection);
            float diffuse = max(dot(n, l), 0.0);
            float highlight = pow(max(dot(n, normalize(l + v)), 0.0), 24.0) * 0.22;
            float fill = 0.15 * max(dot(n, v), 0.0);
            vec3 lit = base.rgb * (0.42 + 0.58 * diffuse + fill) + vec3(highlight) + base.rgb * emission;
            finalColor = vec4(min(lit, vec3(1.0)), base.a);
        }
        """;

    private readonly int lightLoc;
    private readonly int viewLoc;
    private readonly int emissionLoc;
    private readonly int unlitLoc;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Valid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid)
        {
            Engine.Log.Warning("The lighting shader could not be built; 3D shapes are drawn in flat colours.");
            return;
        }
        lightLoc = Raylib.GetShaderLocation(Shader, "lightDirection");
        viewLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
        emissionLoc = Raylib.GetShaderLocation(Shader, "emission");
        unlitLoc = Raylib.GetShaderLocation(Shader, "unlit");
    }

    public Shader Shader { get; }

    public bool Valid { get; }

    /// <summary>Sets the light (direction it travels) and the eye, both in library space.</summary>
    public void SetScene(Vector3 lightDirection, Vector3 viewPosition)
    {
        if (!Valid)
        {
            return;
        }
        Raylib.SetShaderValue(Shader, lightLoc, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewLoc, viewPosition, ShaderUniformDataType.Vec3);
    }

    public void SetSurface(bool unlit, float emission)
    {
        if (!Valid)
        {
            return;
        }
        Raylib.SetShaderValue(Shader, unlitLoc, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, emissionLoc, emission, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (Valid)
        {
            Raylib.UnloadShader(Shader);
        }
    }
}
