/*
 * Compiles one GLSL program for the UI material effects and feeds it a material's values as
 * uniforms. The constructor needs a live graphics context, since it loads the program and looks up
 * its uniform locations. For each batch the caller asks Applies, then flushes, calls Begin, emits
 * triangles and flushes again while the uniforms still hold, and calls End when done. If compiling
 * fails, Applies answers false and the caller draws without effects.
 */
using Engine;
using Raylib = Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;
using UniformType = Raylib_cs.ShaderUniformDataType;

namespace Rampart.Desktop;

/// <summary>
/// Draws UI graphics whose material sets properties this host reads (see <see cref="ShaderProperties"/>):
/// "_Percent" fills across, "_UnlockPercent" fills upwards (the rest darkened), "_ShineUI" sweeps a shine,
/// "_TopColor" / "_BottomColor" tint a vertical gradient, "_Colors" tints across from a colour texture, and the
/// "UI/Silhouette" shader draws the graphic's shape in its colour. Materials setting none of these draw as usual.
/// </summary>
internal sealed class UiMaterialShader : IDisposable
{
    public const string SilhouetteShader = "UI/Silhouette";

    /// <summary>
    /// The attribute names and mvp are the ones Raylib binds by default; renaming them here would
    /// cut the shader off from the batch's vertex data.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The order matters: the tints come first, then the darkening, then the shine, which therefore
    /// also crosses darkened parts. With percent 0.25, a pixel at uv.x 0.6 keeps 0.3 of its colour
    /// and its full alpha, while a negative percent skips the test. The sweep runs from -0.8 to
    /// 1.8, past both ends of uv.x + uv.y * 0.4 (0 to 1.4), so the band enters and leaves out of
    /// sight; at time 1 it stands at 0.5.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D colorsTexture;
        uniform vec4 colDiffuse;
        uniform int flipped;
        uniform int silhouette;
        uniform int gradient;
        uniform vec4 topColor;
        uniform vec4 bottomColor;
        uniform int hasColors;
        uniform float percent;
        uniform float unlockPercent;
        uniform int shine;
        uniform float time;
        out vec4 finalColor;
        void main()
        {
            // The graphic's own uv (origin bottom left), whichever way its texture is stored.
            vec2 uv = vec2(fragTexCoord.x, flipped == 1 ? fragTexCoord.y : 1.0 - fragTexCoord.y);
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 c = silhouette == 1 ? vec4(fragColor.rgb, texel.a * fragColor.a) : texel * fragColor;
            if (gradient == 1) c *= mix(bottomColor, topColor, clamp(uv.y, 0.0, 1.0));
            if (hasColors == 1) c.rgb *= texture(colorsTexture, vec2(clamp(uv.x, 0.0, 1.0), 0.5)).rgb;
            if (percent >= 0.0 && uv.x > percent) c.rgb *= 0.3;
            if (unlockPercent >= 0.0 && uv.y > unlockPercent) c.rgb *= 0.3;
            if (shine == 1)
            {
                // A gloss on the upper half and a band sweeping across every two seconds.
                float sweep = fract(time * 0.5) * 2.6 - 0.8;
                float band = smoothstep(0.14, 0.0, abs(uv.x + uv.y * 0.4 - sweep));
                c.rgb = mix(c.rgb, vec3(1.0), max(band * 0.65, smoothstep(0.45, 0.95, uv.y) * 0.3));
            }
            finalColor = c * colDiffuse;
        }
        """;

    private readonly RlShader m_shader;
    /// <summary>
    /// Uniform locations, looked up once in the constructor so that Begin needs no lookups by name.
    /// The names passed there must match the uniforms declared in FragmentSource.
    /// </summary>
    private readonly int m_flipped;
    private readonly int m_silhouette;
    private readonly int m_gradient;
    private readonly int m_topColor;
    private readonly int m_bottomColor;
    private readonly int m_hasColors;
    private readonly int m_colorsTexture;
    private readonly int m_percent;
    private readonly int m_unlockPercent;
    private readonly int m_shine;
    private readonly int m_time;

    public UiMaterialShader()
    {
        m_shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // Raylib falls back to its default shader when compiling fails, so a non-zero id alone
        // doesn't prove success; the id must also differ from the default one.
        IsValid = m_shader.Id != 0 && m_shader.Id != Raylib_cs.Rlgl.GetShaderIdDefault();
        if (!IsValid)
        {
            Log.Warning("The UI material shader could not be compiled; UI material effects are not drawn");
        }

        m_flipped = Raylib.GetShaderLocation(m_shader, "flipped");
        m_silhouette = Raylib.GetShaderLocation(m_shader, "silhouette");
        m_gradient = Raylib.GetShaderLocation(m_shader, "gradient");
        m_topColor = Raylib.GetShaderLocation(m_shader, "topColor");
        m_bottomColor = Raylib.GetShaderLocation(m_shader, "bottomColor");
        m_hasColors = Raylib.GetShaderLocation(m_shader, "hasColors");
        m_colorsTexture = Raylib.GetShaderLocation(m_shader, "colorsTexture");
        m_percent = Raylib.GetShaderLocation(m_shader, "percent");
        m_unlockPercent = Raylib.GetShaderLocation(m_shader, "unlockPercent");
        m_shine = Raylib.GetShaderLocation(m_shader, "shine");
        m_time = Raylib.GetShaderLocation(m_shader, "time");
    }

    /// <summary>
    /// Settled in the constructor; it gates both Applies and the unloading in Dispose.
    /// </summary>
    public bool IsValid { get; }

    /// <summary>Whether a material sets anything this shader draws.</summary>
    public bool Applies(UiMaterial? material)
    {
        // Having a property is enough, whatever its value: "_Percent" at 0 still needs this
        // shader, because it darkens nearly the whole graphic. The shader name must match exactly,
        // including case.
        return IsValid && material != null
            && (string.Equals(material.Shader, SilhouetteShader, StringComparison.Ordinal)
                || material.HasProperty(ShaderProperties.PercentName)
                || material.HasProperty(ShaderProperties.UnlockPercentName)
                || material.HasProperty(ShaderProperties.ShineUIName)
                || material.HasProperty(ShaderProperties.TopColorName)
                || material.HasProperty(ShaderProperties.BottomColorName)
                || material.HasProperty(ShaderProperties.ColorsName));
    }

    /// <summary>
    /// Switches to the shader with <paramref name="material"/>'s values; the batch must be flushed before (the
    /// values apply to the next flush). <paramref name="colors"/> is the "_Colors" texture, if it has one on the GPU.
    /// </summary>
    public void Begin(UiMaterial material, bool flipped, RlTexture? colors, float time)
    {
        Raylib.BeginShaderMode(m_shader);
        // Uniforms keep their values between draws, so each flag is written whether on or off;
        // setting only the active ones would carry the previous material's effects over to this
        // one.
        SetInt(m_flipped, flipped ? 1 : 0);
        SetInt(m_silhouette, string.Equals(material.Shader, SilhouetteShader, StringComparison.Ordinal) ? 1 : 0);
        // Either colour alone turns the gradient on, and both are then uploaded, so the one not
        // set is whatever GetColor returns for a missing property.
        var gradient = material.HasProperty(ShaderProperties.TopColorName) || material.HasProperty(ShaderProperties.BottomColorName);
        SetInt(m_gradient, gradient ? 1 : 0);
        if (gradient)
        {
            Raylib.SetShaderValue(m_shader, m_topColor, Vector(material.GetColor(ShaderProperties.TopColorName)), UniformType.Vec4);
            Raylib.SetShaderValue(m_shader, m_bottomColor, Vector(material.GetColor(ShaderProperties.BottomColorName)), UniformType.Vec4);
        }

        SetInt(m_hasColors, colors != null ? 1 : 0);
        // The extra texture is bound only for the next flush, which is why Begin is called again
        // for each chunk. Without a texture, hasColors is 0 and the shader never samples it.
        if (colors is { } texture)
        {
            Raylib.SetShaderValueTexture(m_shader, m_colorsTexture, texture);
        }

        SetFloat(m_percent, Fraction(material, ShaderProperties.PercentName));
        SetFloat(m_unlockPercent, Fraction(material, ShaderProperties.UnlockPercentName));
        // The switch may be stored as an int or a float, so a non-zero value read either way turns
        // the shine on; a property present but zero leaves it off.
        var shine = material.HasProperty(ShaderProperties.ShineUIName)
            && (material.GetInt(ShaderProperties.ShineUIName) != 0 || material.GetFloat(ShaderProperties.ShineUIName) != 0f);
        SetInt(m_shine, shine ? 1 : 0);
        SetFloat(m_time, time);
    }

    public static void End() => Raylib.EndShaderMode();

    public void Dispose()
    {
        // An invalid handle may be Raylib's own default shader, which other drawing relies on, so
        // only a program compiled here is unloaded.
        if (IsValid)
        {
            Raylib.UnloadShader(m_shader);
        }
    }

    /// <summary>A fill property 0 to 1 (ints too), or -1 when the material has none.</summary>
    private static float Fraction(UiMaterial material, string name)
    {
        // Absent and zero must stay apart: the shader skips negative values, while 0 means an
        // empty fill that darkens everything beyond the edge.
        if (!material.HasProperty(name))
        {
            return -1f;
        }

        var value = material.GetFloat(name);
        // A zero may mean the value was stored as an int, so it is read again that way; a true
        // zero stays zero. An int 1 becomes 1, a full fill, and the clamp brings 3 down to 1 as
        // well, so a present property can't turn into the "absent" -1.
        if (value == 0f)
        {
            value = material.GetInt(name);
        }

        return Math.Clamp(value, 0f, 1f);
    }

    private static System.Numerics.Vector4 Vector(Engine.Color c) => new(c.r, c.g, c.b, c.a);

    private void SetInt(int location, int value) => Raylib.SetShaderValue(m_shader, location, value, UniformType.Int);

    private void SetFloat(int location, float value) => Raylib.SetShaderValue(m_shader, location, value, UniformType.Float);
}
