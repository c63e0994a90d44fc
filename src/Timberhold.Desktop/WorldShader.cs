using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop;

/// <summary>
/// Flat-shaded colours under one sun, with ambient light and distance fog. Every shape is drawn
/// instanced, and everything an instance needs travels in its matrix: the bottom row, unused by
/// placements, carries its colour (red, green and blue packed as one exact whole number, then
/// alpha, with the glow's hundredths riding on it as whole twos) and how much the wind sways it. The face normal comes from the screen-space derivatives
/// of the world position (low-poly look, no normals needed).
/// </summary>
internal sealed class WorldShader
{
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform float time;
        uniform vec3 wind;
        out vec3 worldPosition;
        out vec4 instanceColour;
        out float rim;
        out float glow;
        void main()
        {
            mat4 placement = instanceTransform;
            float rgb = placement[0][3];
            float red = floor(rgb / 65536.0);
            float green = floor((rgb - red * 65536.0) / 256.0);
            float blue = rgb - red * 65536.0 - green * 256.0;
            float glowSteps = floor(placement[1][3] / 2.0);
            glow = glowSteps / 100.0;
            instanceColour = vec4(vec3(red, green, blue) / 255.0, placement[1][3] - 2.0 * glowSteps);
            float sway = placement[2][3];
            placement[0][3] = 0.0;
            placement[1][3] = 0.0;
            placement[2][3] = 0.0;
            placement[3][3] = 1.0;
            vec4 world = placement * vec4(vertexPosition, 1.0);
            // Bends more with the height; the phase rolls across the ground like gusts.
            float height = max(world.y, 0.0) * 0.1;
            world.xz += wind.xz * (sway * height * height * sin(time * wind.y + dot(world.xz, vec2(0.21, 0.13))));
            worldPosition = world.xyz;
            rim = length(vertexPosition.xz) * 2.0;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec3 worldPosition;
        in vec4 instanceColour;
        in float rim;
        in float glow;
        uniform float fadeToRim;
        uniform vec3 sunDirection;
        uniform vec3 sunColour;
        uniform vec3 ambientColour;
        uniform vec3 viewPosition;
        uniform vec3 fogColour;
        uniform vec2 fogRange;
        uniform float darkness;
        out vec4 finalColor;
        void main()
        {
            vec3 normal = normalize(cross(dFdx(worldPosition), dFdy(worldPosition)));
            float diffuse = max(dot(normal, -sunDirection), 0.0);
            // A shape's own light shows as the day goes: by day the sun outshines it and the look is unchanged.
            float ownLight = glow * darkness;
            vec3 lit = max(instanceColour.rgb * (ambientColour + sunColour * diffuse), instanceColour.rgb * ownLight);
            float fog = clamp((distance(viewPosition, worldPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) * (1.0 - 0.6 * ownLight);
            float alpha = instanceColour.a * mix(1.0, 1.0 - smoothstep(0.3, 1.0, rim), fadeToRim);
            finalColor = vec4(mix(lit, fogColour, fog), alpha);
        }
        """;

    /// <summary>Metres the top of a 10 m tree sways either way, and the gusts' pace in radians a second.</summary>
    private static readonly Vector3 Wind = new(0.12f, 1.3f, 0.08f);

    private readonly int sunDirection;
    private readonly int sunColour;
    private readonly int ambientColour;
    private readonly int viewPosition;
    private readonly int fogColour;
    private readonly int fogRange;
    private readonly int time;
    private readonly int wind;
    private readonly int fadeToRim;
    private readonly int darkness;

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
        time = GetShaderLocation(Shader, "time");
        wind = GetShaderLocation(Shader, "wind");
        fadeToRim = GetShaderLocation(Shader, "fadeToRim");
        darkness = GetShaderLocation(Shader, "darkness");
    }

    /// <summary>Owned by the material that draws with it, which unloads it.</summary>
    public Shader Shader { get; }

    /// <summary>The frame's light and the wind's time, in game seconds so the trees stand still while the game is paused.</summary>
    public void SetFrame(in Lighting lighting, Vector3 eye, float seconds)
    {
        SetShaderValue(Shader, sunDirection, lighting.SunDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, sunColour, lighting.SunColour, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, ambientColour, lighting.Ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, viewPosition, eye, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fogColour, lighting.Fog, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fogRange, new Vector2(lighting.FogStart, lighting.FogEnd), ShaderUniformDataType.Vec2);
        SetShaderValue(Shader, time, seconds, ShaderUniformDataType.Float);
        SetShaderValue(Shader, wind, Wind, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, darkness, lighting.Darkness, ShaderUniformDataType.Float);
    }

    /// <summary>Whether the next meshes fade from opaque at their centre to clear at their rim (soft shadows).</summary>
    public void SetFadeToRim(bool fade) => SetShaderValue(Shader, fadeToRim, fade ? 1f : 0f, ShaderUniformDataType.Float);

    /// <summary>
    /// The transform with the instance's colour and sway in its bottom row, transposed the way
    /// raylib reads matrices (column by column; System.Numerics stores them row by row).
    /// </summary>
    public static Matrix4x4 Instance(Matrix4x4 transform, Colour colour, float sway, float glow = 0f)
    {
        transform.M14 = colour.R * 65536f + colour.G * 256f + colour.B;
        transform.M24 = colour.A / 255f + 2f * MathF.Round(Math.Clamp(glow, 0f, 1f) * 100f);
        transform.M34 = sway;
        transform.M44 = 1f;
        return Matrix4x4.Transpose(transform);
    }
}

/// <summary>
/// The frame's light: colours as linear RGB in [0, 1], distances in scene units; darkness 0 by day and
/// 1 at night, by which shapes' own light shows.
/// </summary>
internal readonly record struct Lighting(
    Vector3 SunDirection, Vector3 SunColour, Vector3 Ambient, Vector3 Fog, float FogStart, float FogEnd, float Darkness);
