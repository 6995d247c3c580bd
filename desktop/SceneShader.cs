/*
 * Compiles one instanced GLSL program and feeds its uniforms. The constructor looks up attribute
 * slots and uniform locations by name; ShapeMesh lays out its instance buffer with the slots,
 * while SetCamera, SetUnlit and SetTexture write uniforms, which stay in the program until written
 * again. Order matters in the fragment stage: dissolve discards first, texture and charring set
 * the base colour, then either beam glow or lighting applies, followed by fill, hit flash, the
 * glowing dissolve edge and finally fog. Check IsValid before drawing.
 */
using System.Numerics;
using Engine;
using Raylib_cs;

namespace Rampart.Desktop;

/// <summary>
/// The scene shader: per-instance transform, colour and material effects (<see cref="DrawInstance"/>: dissolve
/// cut-out, charring, hit flash, fill, beam glow), an optional main texture per draw, flat shading from
/// screen-space derivatives, a directional sun with a sky/ground tinted ambient, up to four point lights, and
/// distance fog.
/// </summary>
public sealed class SceneShader : IDisposable
{
    /// <summary>
    /// The GLSL arrays pointPositions and pointColors are declared with a literal 4, so this
    /// constant and both declarations have to change together.
    /// </summary>
    public const int MaxPointLights = 4;

    /// <summary>
    /// The constructor finds these inputs by their exact names, so a rename has to be made in both
    /// places. localPosition is passed on before the instance transform, which keeps the dissolve
    /// grain, fill line and texture projection fixed to the shape as it moves or turns.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        in vec4 instanceColor;
        in vec4 instanceEffect;
        in vec4 instanceBurnt;
        uniform mat4 viewProjection;
        out vec3 worldPosition;
        out vec3 localPosition;
        out vec4 tint;
        out vec4 effect;
        out vec4 burnt;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            worldPosition = world.xyz;
            localPosition = vertexPosition;
            tint = instanceColor;
            effect = instanceEffect;
            burnt = instanceBurnt;
            gl_Position = viewProjection * world;
        }
        """;

    // effect: x dissolve (1 whole), y hit flash, z fill along local x (-1 none), w char towards burnt.rgb;
    // burnt.w: beam flicker cycles along the beam (0 not a beam).
    private const string FragmentSource = """
        #version 330
        in vec3 worldPosition;
        in vec3 localPosition;
        in vec4 tint;
        in vec4 effect;
        in vec4 burnt;
        uniform vec3 cameraPosition;
        uniform vec3 cameraForward;
        uniform int orthographic;
        uniform int unlit;
        uniform int textured;
        uniform sampler2D mainTex;
        uniform float time;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        uniform int pointCount;
        uniform vec4 pointPositions[4];
        uniform vec4 pointColors[4];
        out vec4 finalColor;
        float hash(vec3 p)
        {
            return fract(sin(dot(p, vec3(127.1, 311.7, 74.7))) * 43758.5453);
        }
        float noise(vec3 p)
        {
            vec3 i = floor(p);
            vec3 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x), mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x), mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }
        void main()
        {
            float cut = 1.0 - effect.x;
            float grain = 0.0;
            if (cut > 0.0)
            {
                grain = 0.65 * noise(localPosition * 5.0) + 0.35 * noise(localPosition * 13.0);
                if (grain < cut * 1.08) discard;
            }
            // One normal per face, whatever the mesh: flat shading.
            vec3 n = normalize(cross(dFdx(worldPosition), dFdy(worldPosition)));
            vec3 toEye = orthographic == 1 ? -cameraForward : normalize(cameraPosition - worldPosition);
            if (dot(n, toEye) < 0.0) n = -n;
            vec3 color = tint.rgb;
            float alpha = tint.a;
            if (textured == 1)
            {
                vec3 ln = abs(normalize(cross(dFdx(localPosition), dFdy(localPosition))));
                vec2 uv = ln.x > ln.y && ln.x > ln.z ? localPosition.zy : (ln.y > ln.z ? localPosition.xz : localPosition.xy);
                vec4 texel = texture(mainTex, uv + 0.5);
                color *= texel.rgb;
                alpha *= texel.a;
            }
            if (effect.w > 0.5) color = mix(color, burnt.rgb, clamp(cut * 3.0, 0.0, 1.0));
            if (burnt.w > 0.0)
            {
                // Beam: a white-hot core where the surface faces the eye, flickering along its length.
                float facing = abs(dot(n, toEye));
                float flicker = noise(vec3(localPosition.y * burnt.w - time * 7.0, time * 3.0, 0.0));
                color = mix(color, vec3(1.0), pow(facing, 4.0) * 0.9) * (0.75 + 0.5 * flicker);
            }
            else if (unlit == 0)
            {
                vec3 light = ambientColor * mix(0.75, 1.1, 0.5 + 0.5 * n.y);
                light += sunColor * max(dot(n, -sunDirection), 0.0);
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPositions[i].xyz - worldPosition;
                    float falloff = clamp(1.0 - length(d) / pointPositions[i].w, 0.0, 1.0);
                    light += pointColors[i].rgb * falloff * falloff * max(dot(n, normalize(d)), 0.0);
                }
                color *= light;
            }
            if (effect.z >= 0.0 && localPosition.x + 0.5 > effect.z) color *= 0.25;
            color = mix(color, vec3(1.0), effect.y * 0.85);
            if (cut > 0.0) color = mix(color, vec3(1.0, 0.55, 0.15) * 1.6, smoothstep(cut * 1.08 + 0.07, cut * 1.08, grain));
            float fog = 0.0;
            if (fogColor.a > 0.5)
            {
                float dist = orthographic == 1 ? max(dot(worldPosition - cameraPosition, cameraForward), 0.0) : length(worldPosition - cameraPosition);
                if (fogParams.x < 0.5) fog = clamp((dist - fogParams.y) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
                else if (fogParams.x < 1.5) fog = 1.0 - exp(-fogParams.w * dist);
                else fog = 1.0 - exp(-(fogParams.w * dist) * (fogParams.w * dist));
            }
            finalColor = vec4(mix(color, fogColor.rgb, fog), alpha);
        }
        """;

    /// <summary>
    /// Looked up once, so the setters need no search by name. A uniform the driver optimised away
    /// gives -1, and OpenGL ignores writes to that location, so these take no part in IsValid.
    /// </summary>
    private readonly int m_viewProjection;
    private readonly int m_cameraPosition;
    private readonly int m_cameraForward;
    private readonly int m_orthographic;
    private readonly int m_unlit;
    private readonly int m_textured;
    private readonly int m_mainTex;
    private readonly int m_time;
    private readonly int m_sunDirection;
    private readonly int m_sunColor;
    private readonly int m_ambientColor;
    private readonly int m_fogColor;
    private readonly int m_fogParams;
    private readonly int m_pointCount;
    private readonly int m_pointPositions;
    private readonly int m_pointColors;
    /// <summary>
    /// Scratch space that SetCamera refills from index 0 without allocating. Slots past the current
    /// count can hold an earlier camera's lights; the shader loop stops at pointCount and does not
    /// read them.
    /// </summary>
    private readonly Vector4[] m_pointPositionValues = new Vector4[MaxPointLights];
    private readonly Vector4[] m_pointColorValues = new Vector4[MaxPointLights];

    public SceneShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // When compiling or linking fails, raylib hands back its default shader, so the id has to
        // be compared with that one as well as with 0.
        IsValid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        PositionAttribute = Raylib.GetShaderLocationAttrib(Shader, "vertexPosition");
        TransformAttribute = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        ColorAttribute = Raylib.GetShaderLocationAttrib(Shader, "instanceColor");
        EffectAttribute = Raylib.GetShaderLocationAttrib(Shader, "instanceEffect");
        BurntAttribute = Raylib.GetShaderLocationAttrib(Shader, "instanceBurnt");
        // ShapeMesh casts these slots to uint, where a missing attribute's -1 would become a huge
        // index, so one missing input makes the whole shader invalid.
        IsValid &= PositionAttribute >= 0 && TransformAttribute >= 0 && ColorAttribute >= 0 && EffectAttribute >= 0 && BurntAttribute >= 0;
        m_viewProjection = Raylib.GetShaderLocation(Shader, "viewProjection");
        m_cameraPosition = Raylib.GetShaderLocation(Shader, "cameraPosition");
        m_cameraForward = Raylib.GetShaderLocation(Shader, "cameraForward");
        m_orthographic = Raylib.GetShaderLocation(Shader, "orthographic");
        m_unlit = Raylib.GetShaderLocation(Shader, "unlit");
        m_textured = Raylib.GetShaderLocation(Shader, "textured");
        m_mainTex = Raylib.GetShaderLocation(Shader, "mainTex");
        m_time = Raylib.GetShaderLocation(Shader, "time");
        m_sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        m_sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        m_ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        m_fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        m_fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        m_pointCount = Raylib.GetShaderLocation(Shader, "pointCount");
        m_pointPositions = Raylib.GetShaderLocation(Shader, "pointPositions");
        m_pointColors = Raylib.GetShaderLocation(Shader, "pointColors");
    }

    public Shader Shader { get; }

    /// <summary>False when the GPU refused the shader; the host then draws no 3D scene.</summary>
    public bool IsValid { get; }

    public int PositionAttribute { get; }

    /// <summary>First of the four consecutive attribute slots of the instance matrix.</summary>
    public int TransformAttribute { get; }

    public int ColorAttribute { get; }

    /// <summary>
    /// Dissolve discards pixels whose noise grain is below (1 - x) * 1.08: at x 0.75 the limit is
    /// 0.27, and at x 0 it is 1.08, above the highest possible grain, so nothing is left. Fill at z
    /// 0.25 darkens everything beyond local x -0.25 to a quarter. Fill is off only for a negative
    /// z; 0 darkens all that lies beyond local x -0.5.
    /// </summary>
    public int EffectAttribute { get; }

    /// <summary>
    /// Charring needs effect.w above 0.5 and follows the dissolve: the share of burnt.rgb is (1 -
    /// effect.x) * 3, so 30% at effect.x 0.9 and all of it from about 0.67 down. A w above 0
    /// selects the beam branch, which replaces the lighting whatever unlit says.
    /// </summary>
    public int BurntAttribute { get; }

    /// <summary>Sets the per-camera uniforms: view, sun, ambient, point lights and fog.</summary>
    public void SetCamera(Camera camera, Matrix4x4 glViewProjection, RenderingSystem rendering, float time)
    {
        Raylib.SetShaderValue(Shader, m_time, time, ShaderUniformDataType.Float);
        var env = rendering.Environment;
        // Column-vector GLSL wants the transpose of a System.Numerics (row-vector) matrix.
        Raylib.SetShaderValueMatrix(Shader, m_viewProjection, Matrix4x4.Transpose(glViewProjection));
        Raylib.SetShaderValue(Shader, m_cameraPosition, camera.Transform.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, m_cameraForward, camera.Transform.Forward, ShaderUniformDataType.Vec3);
        // Orthographic view rays are parallel, so the shader then uses -cameraForward as the
        // direction to the eye and measures fog as depth along cameraForward instead of distance
        // from the camera position.
        Raylib.SetShaderValue(Shader, m_orthographic, camera.Orthographic ? 1 : 0, ShaderUniformDataType.Int);
        // The shader negates this direction before comparing it with the normal, so it has to
        // point the way the light travels.
        rendering.GetSun(out var sunDirection, out var sunColor);
        Raylib.SetShaderValue(Shader, m_sunDirection, sunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, m_sunColor, Rgb(sunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, m_ambientColor, Rgb(env.AmbientColor), ShaderUniformDataType.Vec3);
        var fog = env.FogColor;
        // The alpha slot carries the fog switch, not the fog colour's own alpha; the shader tests
        // it against 0.5.
        Raylib.SetShaderValue(Shader, m_fogColor, new Vector4(fog.r, fog.g, fog.b, env.Fog ? 1f : 0f), ShaderUniformDataType.Vec4);
        // The shader tells the modes apart with limits at 0.5 and 1.5. Linear, also the fallback,
        // gives half fog at distance 30 for start 10 and end 50. With density 0.02 at distance 25,
        // exponential gives 1 - e^-0.5, about 0.39, and squared 1 - e^-0.25, about 0.22.
        var mode = env.FogMode switch
        {
            FogMode.Exponential => 1f,
            FogMode.ExponentialSquared => 2f,
            _ => 0f,
        };
        Raylib.SetShaderValue(Shader, m_fogParams, new Vector4(mode, env.FogStartDistance, env.FogEndDistance, env.FogDensity), ShaderUniformDataType.Vec4);

        // Takes the first point lights in list order, not the nearest or brightest; lights of
        // other types use up no slot.
        var count = 0;
        var lights = rendering.Lights;
        for (var i = 0; i < lights.Count && count < MaxPointLights; i++)
        {
            var light = lights[i];
            if (light.Type != LightType.Point)
            {
                continue;
            }

            var c = light.Color * light.Intensity;
            // The shader divides by w, so the 0.001 floor prevents a division by zero. Falloff is
            // (1 - distance / range) squared: a light of range 10 keeps a quarter of its strength
            // at distance 5 and none from 10 on.
            m_pointPositionValues[count] = new Vector4(light.Transform.Position, MathF.Max(light.Range, 0.001f));
            m_pointColorValues[count] = new Vector4(c.r, c.g, c.b, 1f);
            count++;
        }

        // Written even when 0, since the program would otherwise keep the previous count and go on
        // using old lights.
        Raylib.SetShaderValue(Shader, m_pointCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Raylib.SetShaderValue(Shader, m_pointPositions, m_pointPositionValues, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, m_pointColors, m_pointColorValues, ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>
    /// Unlit drops only sun, ambient and point lights; texture, fill, flash and fog still apply.
    /// The value lasts until the next call.
    /// </summary>
    public void SetUnlit(bool unlit) => Raylib.SetShaderValue(Shader, m_unlit, unlit ? 1 : 0, ShaderUniformDataType.Int);

    /// <summary>Samples <paramref name="textureId"/> as the main texture, or none when 0.</summary>
    public void SetTexture(uint textureId)
    {
        Raylib.SetShaderValue(Shader, m_textured, textureId != 0 ? 1 : 0, ShaderUniformDataType.Int);
        if (textureId != 0)
        {
            // The sampler uniform holds a texture unit number, not a texture id: the 0 written
            // below refers to the slot activated here.
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(textureId);
            Raylib.SetShaderValue(Shader, m_mainTex, 0, ShaderUniformDataType.Int);
        }
    }

    public void Dispose()
    {
        // A failed load can leave raylib's own default shader here, which this object does not own
        // and must not unload.
        if (IsValid)
        {
            Raylib.UnloadShader(Shader);
        }
    }

    private static Vector3 Rgb(Engine.Color c) => new(c.r, c.g, c.b);
}
