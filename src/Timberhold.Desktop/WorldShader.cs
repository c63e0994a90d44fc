using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop;

/// <summary>
/// Flat-shaded colours under one sun, with ambient light and distance fog. Every shape is drawn
/// instanced, so the vertex stage takes a per-instance matrix and the face normal comes from the
/// screen-space derivatives of the world position (low-poly look, no normals needed).
/// </summary>
internal sealed class WorldShader
{
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 worldPosition;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            worldPosition = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec3 worldPosition;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColour;
        uniform vec3 ambientColour;
        uniform vec3 viewPosition;
        uniform vec3 fogColour;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 normal = normalize(cross(dFdx(worldPosition), dFdy(worldPosition)));
            float diffuse = max(dot(normal, -sunDirection), 0.0);
            vec3 lit = colDiffuse.rgb * (ambientColour + sunColour * diffuse);
            float fog = clamp((distance(viewPosition, worldPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColour, fog), colDiffuse.a);
        }
        """;

    private readonly int sunDirection;
    private readonly int sunColour;
    private readonly int ambientColour;
    private readonly int viewPosition;
    private readonly int fogColour;
    private readonly int fogRange;

    public unsafe WorldShader()
    {
        Shader = LoadShaderFromMemory(VertexCode, FragmentCode);
        if (!IsShaderValid(Shader)) throw new InvalidOperationException("The world shader did not compile");
        // raylib 5.5 takes the instance matrix attribute from the model-matrix slot.
        Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(Shader, "mvp");
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
        sunDirection = GetShaderLocation(Shader, "sunDirection");
        sunColour = GetShaderLocation(Shader, "sunColour");
        ambientColour = GetShaderLocation(Shader, "ambientColour");
        viewPosition = GetShaderLocation(Shader, "viewPosition");
        fogColour = GetShaderLocation(Shader, "fogColour");
        fogRange = GetShaderLocation(Shader, "fogRange");
    }

    /// <summary>Owned by the material that draws with it, which unloads it.</summary>
    public Shader Shader { get; }

    public void SetLighting(in Lighting lighting, Vector3 eye)
    {
        SetShaderValue(Shader, sunDirection, lighting.SunDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, sunColour, lighting.SunColour, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, ambientColour, lighting.Ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, viewPosition, eye, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fogColour, lighting.Fog, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fogRange, new Vector2(lighting.FogStart, lighting.FogEnd), ShaderUniformDataType.Vec2);
    }
}

/// <summary>The frame's light: colours as linear RGB in [0, 1], distances in scene units.</summary>
internal readonly record struct Lighting(
    Vector3 SunDirection, Vector3 SunColour, Vector3 Ambient, Vector3 Fog, float FogStart, float FogEnd);
