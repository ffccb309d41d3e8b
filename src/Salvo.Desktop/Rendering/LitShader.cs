using Raylib_cs;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// Ambient light plus one directional light with a small highlight, so that shapes read as solid. Draws
/// many copies of one mesh at once: each instance brings its model matrix, its colour and its surface
/// (unlit, emission). When the shader cannot be built nothing 3D is drawn, and a warning says so.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>First of the four attribute locations of the instance's model matrix (library space, columns).</summary>
    public const int ModelLocation = 4;
    public const int ColorLocation = 8;
    public const int SurfaceLocation = 9;

    /// <summary>
    /// The light at a point, as the factor and the highlight of lit = base × factor + highlight: ambient,
    /// diffuse, a little fill from the eye, the highlight, and the material's emission; unlit surfaces keep
    /// their colour. Shared by both stages: flat meshes are lit at their corners, curved ones at every pixel.
    /// </summary>
    private const string LightFunction = """
        uniform vec3 lightDirection;
        uniform vec3 viewPosition;
        vec2 lightAt(vec3 normal, vec3 position, vec2 surface)
        {
            if (surface.x > 0.5) return vec2(1.0, 0.0);
            vec3 n = normalize(normal);
            vec3 v = normalize(viewPosition - position);
            // Faces seen from behind (open meshes) light as their front.
            if (dot(n, v) < -0.25) n = -n;
            vec3 l = normalize(-lightDirection);
            float diffuse = max(dot(n, l), 0.0);
            float highlight = pow(max(dot(n, normalize(l + v)), 0.0), 24.0) * 0.22;
            float fill = 0.15 * max(dot(n, v), 0.0);
            return vec2(0.42 + 0.58 * diffuse + fill + surface.y, highlight);
        }
        """;

    private const string VertexSource = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 4) in mat4 instanceModel;
        layout(location = 8) in vec4 instanceColor;
        layout(location = 9) in vec4 instanceSurface;
        uniform mat4 viewProjection;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec2 fragLight;
        flat out vec4 fragColor;
        flat out vec2 fragSurface;
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            // The inverse transpose of the model's 3x3 part, up to its determinant: columns b×c, c×a, a×b.
            mat3 m = mat3(instanceModel);
            vec3 n = cross(m[1], m[2]) * vertexNormal.x + cross(m[2], m[0]) * vertexNormal.y + cross(m[0], m[1]) * vertexNormal.z;
            float det = dot(m[0], cross(m[1], m[2]));
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(det < 0.0 ? -n : n);
            fragColor = instanceColor;
            fragSurface = instanceSurface.xy;
            fragLight = VERTEX_LIT ? lightAt(fragNormal, fragPosition, fragSurface) : vec2(1.0, 0.0);
            gl_Position = viewProjection * world;
        }
        """;

    private const string FragmentSource = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec2 fragLight;
        flat in vec4 fragColor;
        flat in vec2 fragSurface;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 base = TEXTURED ? texture(texture0, fragTexCoord) * fragColor : fragColor;
            vec2 k = VERTEX_LIT ? fragLight : lightAt(fragNormal, fragPosition, fragSurface);
            finalColor = vec4(min(base.rgb * k.x + vec3(k.y), vec3(1.0)), base.a);
        }
        """;

    private readonly Program?[] programs = new Program?[4];
    private Matrix4x4 viewProjection;
    private Vector3 light;
    private Vector3 eye;
    private Program? current;

    /// <summary>
    /// Each program is built the first time a surface needs it: a level draws with two or three of the four, and
    /// building one holds up the frame that first needs it by a few milliseconds.
    /// </summary>
    public LitShader()
    {
    }

    /// <summary>False once a program could not be built: nothing 3D is drawn from then on.</summary>
    public bool Valid { get; private set; } = true;

    private static string Bool(bool value) => value ? "true" : "false";

    // Most materials have no texture: their program skips the texture fetch, which a software
    // rasteriser pays for at every pixel.
    // Flat faces are lit at their corners: their normal is the same all over, and the light hardly
    // changes across them, so the per-pixel work is left to curved meshes.
    private Program? Build(int variant)
    {
        var defines = $"#version 330\n#define TEXTURED {Bool((variant & 1) != 0)}\n#define VERTEX_LIT {Bool((variant & 2) != 0)}\n";
        var program = new Program(defines + LightFunction + VertexSource, defines + LightFunction + FragmentSource);
        if (program.Valid)
        {
            return program;
        }
        program.Dispose();
        Valid = false;
        Engine.Log.Warning("The lighting shader could not be built; the 3D scene is not drawn.");
        return null;
    }

    /// <summary>
    /// Makes the shader current with the view and projection (library matrices, as the library's matrix
    /// stack holds them), the light (the direction it travels) and the eye, both in library space.
    /// </summary>
    public void Begin(in Matrix4x4 view, in Matrix4x4 projection, Vector3 lightDirection, Vector3 viewPosition)
    {
        // The library's matrices are stored for column vectors: the product applies the view first.
        viewProjection = projection * view;
        light = lightDirection;
        eye = viewPosition;
        current = null;
    }

    /// <summary>
    /// Makes the program for a textured or a plain surface, of flat or curved faces, current with the scene's uniforms;
    /// false when it cannot be built.
    /// </summary>
    public bool Use(bool hasTexture, bool flatFaces)
    {
        var variant = (hasTexture ? 1 : 0) | (flatFaces ? 2 : 0);
        if (programs[variant] is null && Valid)
        {
            programs[variant] = Build(variant);
        }
        if (programs[variant] is not { } program)
        {
            return false;
        }
        if (current == program)
        {
            return true;
        }
        current = program;
        program.Enable(viewProjection, light, eye);
        return true;
    }

    public void Dispose()
    {
        foreach (var p in programs)
        {
            p?.Dispose();
        }
    }

    private sealed unsafe class Program : IDisposable
    {
        private readonly Shader shader;
        private readonly int viewProjectionLoc;
        private readonly int lightLoc;
        private readonly int viewLoc;

        public Program(string vertex, string fragment)
        {
            shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            Valid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
            viewProjectionLoc = Raylib.GetShaderLocation(shader, "viewProjection");
            lightLoc = Raylib.GetShaderLocation(shader, "lightDirection");
            viewLoc = Raylib.GetShaderLocation(shader, "viewPosition");
        }

        public bool Valid { get; }

        public void Enable(in Matrix4x4 viewProjection, Vector3 light, Vector3 eye)
        {
            Rlgl.EnableShader(shader.Id);
            Rlgl.SetUniformMatrix(viewProjectionLoc, viewProjection);
            Rlgl.SetUniform(lightLoc, &light, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniform(viewLoc, &eye, (int)ShaderUniformDataType.Vec3, 1);
        }

        public void Dispose()
        {
            if (Valid)
            {
                Raylib.UnloadShader(shader);
            }
        }
    }
}
