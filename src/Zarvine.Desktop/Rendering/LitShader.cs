using System.Numerics;
using Raylib_cs;

namespace Zarvine.Desktop.Rendering;

/// <summary>
/// The one lit shader: a directional light with a soft sky/ground ambient, a little emission, and
/// distance fog toward the sky's horizon colour. Faces are flat (each face carries its own normal). Moving
/// shapes are lit per pixel; merged still scenery comes lit in advance (<see cref="Bake"/>, the same
/// light) and only takes the fog per pixel.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The same surface for many copies of one shape in one draw: each copy's model matrix comes as an attribute.
    const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            // The copies are placed, turned and scaled (no shear): the inverse transpose of their 3×3 is the
            // same matrix with each column divided by its squared length, far cheaper than inverting per vertex.
            mat3 m = mat3(instanceTransform);
            fragNormal = normalize(m * (vertexNormal / vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]))));
            gl_Position = mvp * world;
        }
        """;

    // Merged one-sided scenery with its light worked out when it was merged (it stands still, and a flat face
    // has one colour): the normal attribute carries the lit colour, so the vertices (the software
    // rasteriser's serial work) are only moved and the pixels (its parallel work) only fogged.
    const string BakedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        out vec3 fragLit;
        out vec3 fragEye;
        void main()
        {
            fragLit = vertexNormal;
            fragEye = vertexPosition - viewPos;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Only the fog is left to each pixel, as it changes with the distance across a face.
    const string BakedFragment = """
        #version 330
        in vec3 fragLit;
        in vec3 fragEye;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec2 surface;
        out vec4 finalColor;
        void main()
        {
            vec3 c = fragLit;
            if (surface.y < 0.5) {
                float f = clamp((length(fragEye) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                c = mix(c, fogColor, f * f * (3.0 - 2.0 * f));
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform vec2 surface;
        out vec4 finalColor;
        void main()
        {
            vec3 base = colDiffuse.rgb;
            vec3 c;
            if (surface.y > 0.5) {
                c = base;
            } else {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float diffuse = max(dot(n, -lightDir), 0.0);
                // Sky light from above, a warmer bounce from below: keeps shadowed faces soft and pastel.
                vec3 hemi = mix(ambient * vec3(0.95, 0.9, 0.92), ambient * vec3(1.02, 1.02, 1.08), n.y * 0.5 + 0.5);
                c = base * (hemi + lightColor * diffuse * 0.62) + base * surface.x;
                float d = length(fragPos - viewPos);
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                c = mix(c, fogColor, f * f * (3.0 - 2.0 * f));
            }
            finalColor = vec4(c, colDiffuse.a);
        }
        """;

    // Merged two-sided scenery (custom meshes): the lit colour of each side rides on the vertex (the front's
    // in the normal, the back's in the tangent) and the pixel takes the one of the side it shows.
    const string BakedTwoSidedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        out vec3 fragLit;
        out vec3 fragBack;
        out vec3 fragEye;
        void main()
        {
            fragLit = vertexNormal;
            fragBack = vertexTangent.rgb;
            fragEye = vertexPosition - viewPos;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    static readonly string BakedTwoSidedFragment = BakedFragment
        .Replace("in vec3 fragLit;", "in vec3 fragLit;\nin vec3 fragBack;")
        .Replace("vec3 c = fragLit;", "vec3 c = gl_FrontFacing ? fragLit : fragBack;");

    /// <summary>Merged scenery carries its emission in a vertex colour's alpha as emission × this, up to 1.</summary>
    public const float EmissionScale = 0.5f;

    public readonly Shader Shader;
    public readonly string VertexSource, FragmentSource;
    readonly int locLightDir, locLightColor, locAmbient, locFogColor, locFogRange, locViewPos, locSurface;

    /// <param name="instanced">The variant drawn by <c>DrawMeshInstanced</c>: model matrices per copy.</param>
    /// <param name="baked">The variant for merged scenery lit in advance (<see cref="Bake"/>): one-sided, or with <paramref name="twoSided"/> both sides.</param>
    public LitShader(bool instanced = false, bool baked = false, bool twoSided = false)
    {
        (VertexSource, FragmentSource) = baked ? twoSided ? (BakedTwoSidedVertex, BakedTwoSidedFragment) : (BakedVertex, BakedFragment)
            : (instanced ? InstancedVertex : Vertex, Fragment);
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (instanced && Shader.Id != 0)
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        locLightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(Shader, "ambient");
        locFogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        locViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        locSurface = Raylib.GetShaderLocation(Shader, "surface");
    }

    public bool Valid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange, Vector3 viewPos)
    {
        Set3(locLightDir, Vector3.Normalize(lightDir), ref sentLightDir);
        Set3(locLightColor, lightColor, ref sentLightColor);
        Set3(locAmbient, ambient, ref sentAmbient);
        Set3(locFogColor, fogColor, ref sentFogColor);
        Set2(locFogRange, fogRange, ref sentFogRange);
        Set3(locViewPos, viewPos, ref sentViewPos);
    }

    /// <summary>
    /// The colour the lit shaders give a face of colour <paramref name="paint"/> (RGB bytes, emission × <see
    /// cref="EmissionScale"/> in the alpha) facing <paramref name="normal"/>, before the fog: what the baked
    /// variant is handed per vertex.
    /// </summary>
    public static Vector3 Bake(uint paint, Vector3 normal, in SceneLight light)
    {
        var b = new Vector3((paint >> 24) & 0xFF, (paint >> 16) & 0xFF, (paint >> 8) & 0xFF) / 255f;
        float emission = (paint & 0xFF) / 255f / EmissionScale;
        var n = Vector3.Normalize(normal);
        float diffuse = MathF.Max(Vector3.Dot(n, -light.Direction), 0);
        var hemi = Vector3.Lerp(light.Ambient * new Vector3(0.95f, 0.9f, 0.92f), light.Ambient * new Vector3(1.02f, 1.02f, 1.08f), n.Y * 0.5f + 0.5f);
        return b * (hemi + light.Color * (diffuse * 0.62f)) + b * emission;
    }

    public void SetSurface(float emission, bool unlit) => Set2(locSurface, new Vector2(emission, unlit ? 1 : 0), ref sentSurface);

    // What each uniform was last given: the program keeps it, and each setting costs the renderer a
    // program switch, so a value already there is not sent again (most stay the same all level).
    Vector3 sentLightDir = new(float.NaN), sentLightColor = new(float.NaN), sentAmbient = new(float.NaN), sentFogColor = new(float.NaN), sentViewPos = new(float.NaN);
    Vector2 sentFogRange = new(float.NaN), sentSurface = new(float.NaN);

    void Set3(int loc, Vector3 v, ref Vector3 sent)
    {
        if (v.Equals(sent)) return;
        sent = v;
        Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    void Set2(int loc, Vector2 v, ref Vector2 sent)
    {
        if (v.Equals(sent)) return;
        sent = v;
        Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec2);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
