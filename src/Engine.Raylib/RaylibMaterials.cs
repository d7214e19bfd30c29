/*
 * Draws a quad through the shader its material names, with raylib's shader mode wrapped around
 * that one draw. Begin picks the texture, gets the program from a cache keyed by shader name,
 * enters shader mode and uploads the uniforms. When it returns true, the caller draws the quad and
 * then calls End; when it returns false, no mode was entered and there is nothing to end. The
 * cache keeps failures as well as working programs, and Dispose unloads the valid ones.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The shader programs materials name, built on first use, and the upload of a draw's values: every uniform a
/// program declares is set on each draw (block over material over the program's default), so one sprite's
/// flash never leaks into the next. A shader that does not build is logged once and its draws go plain.
/// </summary>
internal sealed unsafe class RaylibMaterials : IDisposable
{
    private sealed class Program
    {
        public Shader Shader;
        /// <summary>
        /// False keeps a failed build in the cache, so Get neither compiles it again nor repeats
        /// the warning.
        /// </summary>
        public bool Valid;
        public Uniform[] Uniforms = [];
        /// <summary>
        /// Location of the shader's texel size uniform; -1 means absent, as 0 is a real location.
        /// </summary>
        public int TexelSize = -1;
    }

    /// <summary>
    /// A scalar uniform (IsVector false) carries its value in X alone; the other three components
    /// are ignored.
    /// </summary>
    private readonly record struct Uniform(string Name, int Location, bool IsVector, Vector4 Default);

    /// <summary>
    /// A null value records a name with no known shader, which differs from a name not yet asked
    /// for.
    /// </summary>
    private readonly Dictionary<string, Program?> _programs = new(StringComparer.Ordinal);

    /// <summary>Starts the material's shader for one quad; false draws it plainly. <paramref name="texture"/> may be swapped for the material's main texture.</summary>
    public bool Begin(in RenderCommand c, ref Texture2D texture)
    {
        var m = c.Material;
        if (m is null) return false;
        // The block's texture wins over the material's. The swap comes before the shader lookup,
        // so a draw that falls back to plain still shows the chosen texture.
        var main = c.Properties?.Properties.GetTexture(Shaders.MainTex) ?? m.MainTexture;
        if (main is RaylibTexture { IsLive: true } mt) texture = mt.Handle;
        var p = Get(m.Shader);
        if (p is null) return false;
        RL.BeginShaderMode(p.Shader);
        var block = c.Properties?.Properties;
        var own = m.Properties;
        foreach (var u in p.Uniforms)
        {
            // With a default saturation of 0, a material's 0.2 and a block's 0.5, the shader gets
            // 0.5; without the block it gets 0.2, and with neither it gets 0.
            var v = u.Default;
            var i = block?.IndexOf(u.Name) ?? -1;
            if (i >= 0) v = block!.ValueAt(i);
            else if ((i = own.IndexOf(u.Name)) >= 0) v = own.ValueAt(i);
            if (u.IsVector) RL.SetShaderValue(p.Shader, u.Location, v, ShaderUniformDataType.Vec4);
            else RL.SetShaderValue(p.Shader, u.Location, v.X, ShaderUniformDataType.Float);
        }
        // Computed after the swap above, so it fits the texture really drawn: 64 by 32 gives
        // (0.015625, 0.03125). Max keeps a zero size from dividing by zero.
        if (p.TexelSize >= 0)
            RL.SetShaderValue(p.Shader, p.TexelSize, new Vector2(1f / Math.Max(1, texture.Width), 1f / Math.Max(1, texture.Height)), ShaderUniformDataType.Vec2);
        return true;
    }

    /// <summary>
    /// Leaving the mode makes raylib flush its batch, so the quad is rendered while its own uniform
    /// values are still set.
    /// </summary>
    public static void End() => RL.EndShaderMode();

    private Program? Get(string name)
    {
        if (_programs.TryGetValue(name, out var p)) return p is { Valid: true } ? p : null;
        // Unlit means a plain draw, so it returns before the lookup that would warn about an
        // unknown shader.
        if (name == Shaders.Unlit) return null;
        p = name switch
        {
            Shaders.ColorGradation => Build(name, ColorGradationSource,
            [
                (Shaders.GrayScale, false, new Vector4(1, 0, 0, 0)),
                (Shaders.Value, false, Vector4.Zero),
                (Shaders.Saturation, false, Vector4.Zero),
                (Shaders.Hue, false, Vector4.Zero),
                (Shaders.Color, true, Vector4.One),
                (Shaders.ColorType, false, new Vector4(-1, 0, 0, 0)),
                (Shaders.EnabledOutline, false, Vector4.Zero),
                (Shaders.OutlineColor, true, new Vector4(1f, 0.95f, 0.4f, 1f)),
            ]),
            _ => null,
        };
        if (p is null) EngineLog.Warning($"No shader \"{name}\"; its materials draw plainly.");
        // Stored even when null or invalid, which is what limits the warning to one per name.
        _programs[name] = p;
        return p is { Valid: true } ? p : null;
    }

    private static Program Build(string name, string fragment, (string Name, bool IsVector, Vector4 Default)[] uniforms)
    {
        // The null vertex source selects raylib's default vertex shader, which supplies
        // fragTexCoord and fragColor.
        var p = new Program { Shader = RL.LoadShaderFromMemory(null, fragment) };
        p.Valid = RL.IsShaderValid(p.Shader);
        if (!p.Valid)
        {
            EngineLog.Warning($"The shader \"{name}\" could not be built; its materials draw plainly.");
            return p;
        }
        var list = new List<Uniform>();
        foreach (var (n, vec, def) in uniforms)
        {
            var loc = RL.GetShaderLocation(p.Shader, n);
            // A negative location means the linked shader has no such active uniform; it is
            // dropped here, so Begin uploads only to real locations.
            if (loc >= 0) list.Add(new Uniform(n, loc, vec, def));
        }
        p.Uniforms = list.ToArray();
        p.TexelSize = RL.GetShaderLocation(p.Shader, "_TexelSize");
        return p;
    }

    /// <summary>
    /// The outline is decided first: a pixel under half alpha with a neighbour above half, one
    /// texel left, right, up or down, takes the outline colour and skips the grading. Others go
    /// through hue, saturation and value, then grey, then the colour blend. Hue is in degrees and
    /// wraps: 0.75 plus 180/360 gives 0.25. _GrayScale 1 keeps full colour and 0 is grey.
    /// _ColorType 0 multiplies, 1 mixes by alpha, 2 adds; the default -1 matches none and leaves
    /// the colour alone.
    /// </summary>
    private const string ColorGradationSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _GrayScale;
        uniform float _Value;
        uniform float _Saturation;
        uniform float _Hue;
        uniform vec4 _Colora;
        uniform float _ColorType;
        uniform float _EnabledOutline;
        uniform vec4 _OutlineColor;
        uniform vec2 _TexelSize;
        out vec4 finalColor;

        vec3 toHsv(vec3 c)
        {
            vec4 K = vec4(0.0, -1.0 / 3.0, 2.0 / 3.0, -1.0);
            vec4 p = mix(vec4(c.bg, K.wz), vec4(c.gb, K.xy), step(c.b, c.g));
            vec4 q = mix(vec4(p.xyw, c.r), vec4(c.r, p.yzx), step(p.x, c.r));
            float d = q.x - min(q.w, q.y);
            float e = 1.0e-10;
            return vec3(abs(q.z + (q.w - q.y) / (6.0 * d + e)), d / (q.x + e), q.x);
        }

        vec3 toRgb(vec3 c)
        {
            vec4 K = vec4(1.0, 2.0 / 3.0, 1.0 / 3.0, 3.0);
            vec3 p = abs(fract(c.xxx + K.xyz) * 6.0 - K.www);
            return c.z * mix(K.xxx, clamp(p - K.xxx, 0.0, 1.0), c.y);
        }

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (_EnabledOutline > 0.5 && c.a < 0.5)
            {
                float a = max(max(texture(texture0, fragTexCoord + vec2(_TexelSize.x, 0.0)).a,
                                  texture(texture0, fragTexCoord - vec2(_TexelSize.x, 0.0)).a),
                              max(texture(texture0, fragTexCoord + vec2(0.0, _TexelSize.y)).a,
                                  texture(texture0, fragTexCoord - vec2(0.0, _TexelSize.y)).a));
                if (a > 0.5)
                {
                    finalColor = vec4(_OutlineColor.rgb, _OutlineColor.a * fragColor.a);
                    return;
                }
            }
            vec3 hsv = toHsv(c.rgb);
            hsv.x = fract(hsv.x + _Hue / 360.0);
            hsv.y = clamp(hsv.y + _Saturation, 0.0, 1.0);
            hsv.z = clamp(hsv.z + _Value, 0.0, 1.0);
            vec3 rgb = toRgb(hsv);
            float g = dot(rgb, vec3(0.299, 0.587, 0.114));
            rgb = mix(vec3(g), rgb, clamp(_GrayScale, 0.0, 1.0));
            int type = int(floor(_ColorType + 0.5));
            if (type == 0) rgb *= _Colora.rgb;
            else if (type == 1) rgb = mix(rgb, _Colora.rgb, _Colora.a);
            else if (type == 2) rgb = clamp(rgb + _Colora.rgb * _Colora.a, 0.0, 1.0);
            finalColor = vec4(rgb, c.a);
        }
        """;

    public void Dispose()
    {
        // Needs the window's graphics context still open, since unloading a shader calls into it.
        foreach (var p in _programs.Values)
            if (p is { Valid: true }) RL.UnloadShader(p.Shader);
        _programs.Clear();
    }
}
