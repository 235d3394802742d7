/*
 * Compiles three fragment shaders once and keeps them with the locations of their own uniforms.
 * The renderer picks one by the material's shader name, opens it around a single sprite and sets
 * its uniforms through these locations before drawing. The programs live on the graphics card, so
 * an instance must be created and disposed while raylib's window is open.
 */
using Raylib_cs;

namespace LittleWheels.Engine.Raylib;

/// <summary>The named materials as small fragment shaders over the default vertex stage; colours in and out are premultiplied.</summary>
internal sealed class Shaders : IDisposable
{
    /// <summary>
    /// Placed first in each program because GLSL wants the version line before any other code. The
    /// inputs, texture0 and colDiffuse carry the names that raylib's default vertex stage and batch
    /// drawing use; renaming one would cut that link.
    /// </summary>
    private const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """;

    // A flat silhouette in the tint colour with a darker rim, for "put the piece here" targets.
    private const string OutlineFs = Header + """
        uniform vec2 texel;
        uniform vec4 outlineColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord);
            float a = c.a;
            float m = 1.0;
            for (int i = 0; i < 12; i++) {
                float ang = 6.2831853 * float(i) / 12.0;
                m = min(m, texture(texture0, fragTexCoord + vec2(cos(ang), sin(ang)) * texel * 6.0).a);
            }
            float rim = clamp(a - m, 0.0, 1.0);
            // The tint comes premultiplied; the flat colour needs it straight, the output premultiplied again.
            vec3 tint = fragColor.a > 0.0 ? fragColor.rgb / fragColor.a : vec3(0.0);
            vec3 rgb = mix(tint * colDiffuse.rgb, outlineColor.rgb, rim);
            float alpha = a * fragColor.a * colDiffuse.a;
            finalColor = vec4(rgb * alpha, alpha);
        }
        """;

    // Sparkles that twinkle across the picture, for a freshly washed body.
    private const string GlitterFs = Header + """
        uniform float time;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            vec2 cell = floor(fragTexCoord * 18.0);
            vec2 f = fract(fragTexCoord * 18.0) - 0.5;
            float h = hash(cell);
            float blink = pow(max(0.0, sin(time * (2.0 + 3.0 * h) + h * 40.0)), 12.0);
            float star = max(0.0, 1.0 - (abs(f.x) + abs(f.y)) * 3.0) * step(0.55, h) * blink;
            finalColor = vec4(c.rgb + vec3(star) * 0.9 * c.a, c.a);
        }
        """;

    // Shows the picture up to "_FillProgress" from the bottom and a dim ghost above it (the fuel gauge).
    private const string FillFs = Header + """
        uniform float fillProgress;
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            float filled = step(1.0 - fragTexCoord.y, fillProgress);
            float k = mix(0.5, 1.0, filled);
            finalColor = vec4(mix(c.rgb * 0.35, c.rgb, filled) * k, c.a * k);
        }
        """;

    public Shader Outline { get; }
    public Shader Glitter { get; }
    public Shader Fill { get; }
    /// <summary>
    /// Locations are numbers valid only for the shader they were asked from, so each must be set
    /// together with its own shader.
    /// </summary>
    public int OutlineTexel { get; }
    public int OutlineColor { get; }
    public int GlitterTime { get; }
    public int FillProgress { get; }

    public Shaders()
    {
        // A null vertex source makes raylib use its default vertex stage.
        Outline = Raylib_cs.Raylib.LoadShaderFromMemory(null!, OutlineFs);
        Glitter = Raylib_cs.Raylib.LoadShaderFromMemory(null!, GlitterFs);
        Fill = Raylib_cs.Raylib.LoadShaderFromMemory(null!, FillFs);
        // These strings must match the uniform names in the sources above. raylib answers -1 for a
        // name it cannot find and then ignores values set there, so a mistyped name shows up only
        // as a wrong picture.
        OutlineTexel = Raylib_cs.Raylib.GetShaderLocation(Outline, "texel");
        OutlineColor = Raylib_cs.Raylib.GetShaderLocation(Outline, "outlineColor");
        GlitterTime = Raylib_cs.Raylib.GetShaderLocation(Glitter, "time");
        FillProgress = Raylib_cs.Raylib.GetShaderLocation(Fill, "fillProgress");
    }

    /// <summary>
    /// Shader is a struct holding handles, so copies of it taken elsewhere are dead after this.
    /// </summary>
    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadShader(Outline);
        Raylib_cs.Raylib.UnloadShader(Glitter);
        Raylib_cs.Raylib.UnloadShader(Fill);
    }
}
