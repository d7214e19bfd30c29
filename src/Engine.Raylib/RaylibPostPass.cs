using System.Numerics;
using Engine.Effects;
using Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// The post pass over a picture in a render texture: bloom (the bright parts blurred across at a quarter of the size
/// in one pass, then down in another) and one composite shader for the glow, colour filter, contrast and flash. The
/// result goes into a scratch texture that is swapped with the source, so the caller keeps drawing on top.
/// Shaders that do not build are logged once and the picture is left as it is.
/// </summary>
internal sealed unsafe class RaylibPostPass : IDisposable
{
    private Shader _composite;
    private Shader _brightBlur;
    private Shader _blur;
    private Shader _glowAdd;
    private bool _glowAddTried;
    private bool _tried;
    private bool _ok;
    private readonly Dictionary<(int, int), RenderTexture2D> _outs = new();
    private RenderTexture2D _bloomA;
    private RenderTexture2D _bloomB;

    private int _filter, _contrast, _flash, _flashAmount, _bloomAmount, _bloomColour, _hasBloom, _bloomTex;
    private int _threshold, _knee, _brightStep, _brightSigma;
    private int _blurStep, _blurSigma;
    private int _addAmount, _addColour;
    // What the glow in _bloomA was worked out for, while the screen's pass keeps it.
    private (int, int, float, float, float)? _kept;

    /// <summary>
    /// Runs the pass over <paramref name="picture"/>. With <paramref name="swap"/> the result takes the picture's
    /// place (the screen's frame target); without, it is copied back into the same texture (a camera's target,
    /// which others hold). With <paramref name="toScreen"/> the result is drawn into the window and the picture is
    /// left as it is. False when nothing was drawn (no effect, or the shaders did not build).
    /// <para>With <paramref name="keepGlow"/> (the screen's pass) the glow worked out is kept, and with
    /// <paramref name="reuseGlow"/> a kept glow of the same size and bloom settings is taken instead of working it out
    /// again; any other pass's glow takes the kept one's place.</para>
    /// </summary>
    public bool Apply(ref RenderTexture2D picture, in PostEffectSettings s, bool swap, bool toScreen = false, bool keepGlow = false, bool reuseGlow = false)
    {
        if (!s.IsActive || !Ready()) return false;
        var w = picture.Texture.Width;
        var h = picture.Texture.Height;
        var output = default(RenderTexture2D);
        if (!toScreen)
        {
            if (!_outs.TryGetValue((w, h), out output)) output = default;
            Ensure(ref output, w, h);
        }
        var bloom = s.Bloom;
        var (qw, qh) = Quarter(w, h);
        var glow = GlowOf(s, w, h);
        if (bloom && !(reuseGlow && _kept == glow && _bloomA.Id != 0))
        {
            _kept = keepGlow ? glow : null;
            Ensure(ref _bloomA, qw, qh);
            Ensure(ref _bloomB, qw, qh);
            // One wide pass each way blurs as far as the iterations of the narrow kernel would: their spreads add
            // (sigma grows with the square root of the count). Each pass through a target costs the driver a
            // flush, which on a software rasteriser under load is most of the pass whatever its kernel, so the
            // bright parts are picked out inside the first pass rather than in one of their own.
            var sigma = Sigma(s);
            RL.BeginTextureMode(_bloomB);
            RL.BeginShaderMode(_brightBlur);
            RL.SetShaderValue(_brightBlur, _threshold, s.BloomThreshold, ShaderUniformDataType.Float);
            RL.SetShaderValue(_brightBlur, _knee, s.BloomKnee, ShaderUniformDataType.Float);
            RL.SetShaderValue(_brightBlur, _brightStep, new Vector2(1f / qw, 0f), ShaderUniformDataType.Vec2);
            RL.SetShaderValue(_brightBlur, _brightSigma, sigma, ShaderUniformDataType.Float);
            Rlgl.DisableColorBlend();
            RL.DrawTexturePro(picture.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, qw, qh), Vector2.Zero, 0f, RlColor.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            RL.EndShaderMode();
            RL.EndTextureMode();
            Blur(_bloomB, _bloomA, new Vector2(0f, 1f / qh), sigma);
        }
        if (toScreen)
        {
            Composite(picture, s, bloom, w, h);
            return true;
        }
        RL.BeginTextureMode(output);
        RL.ClearBackground(new RlColor(0, 0, 0, 255));
        Composite(picture, s, bloom, w, h);
        RL.EndTextureMode();
        if (swap)
        {
            // Read as the frame target it replaces is, one texel a pixel: the bright pass reads the picture between
            // texels, so with the other filter every other frame's glow came out a few levels apart.
            RL.SetTextureFilter(output.Texture, TextureFilter.Point);
            _outs[(w, h)] = picture;
            picture = output;
            return true;
        }
        _outs[(w, h)] = output;
        RL.BeginTextureMode(picture);
        Rlgl.DisableColorBlend();
        RL.DrawTexturePro(output.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        RL.EndTextureMode();
        return true;
    }

    private static (int W, int H) Quarter(int w, int h) => (Math.Max(1, w / 4), Math.Max(1, h / 4));

    private static (int, int, float, float, float) GlowOf(in PostEffectSettings s, int w, int h)
    {
        var (qw, qh) = Quarter(w, h);
        return (qw, qh, s.BloomThreshold, s.BloomKnee, Sigma(s));
    }

    /// <summary>
    /// Whether the pass over a <paramref name="w"/> x <paramref name="h"/> picture would only add the glow the screen's
    /// pass kept (its bloom settings unchanged, no filter, contrast or flash): then <see cref="AddKeptGlow"/> over the
    /// picture drawn in place gives the same pixels, without drawing the picture into a texture first.
    /// </summary>
    public bool AddsKeptGlow(in PostEffectSettings s, int w, int h) =>
        s.Bloom && s.ColorFilter.X == 1f && s.ColorFilter.Y == 1f && s.ColorFilter.Z == 1f && s.Contrast == 0f && s.FlashStrength <= 0f
        && Ready() && _bloomA.Id != 0 && _kept == GlowOf(s, w, h) && GlowAddReady();

    // Built at its first use; one that does not build leaves every frame to the whole pass.
    private bool GlowAddReady()
    {
        if (!_glowAddTried)
        {
            _glowAddTried = true;
            _glowAdd = RL.LoadShaderFromMemory(null, GlowAddSource);
            if (!RL.IsShaderValid(_glowAdd)) return false;
            _addAmount = RL.GetShaderLocation(_glowAdd, "_BloomAmount");
            _addColour = RL.GetShaderLocation(_glowAdd, "_BloomColor");
        }
        return RL.IsShaderValid(_glowAdd);
    }

    /// <summary>
    /// The kept glow added over the bound target, as the composite adds it to the picture. Both round once to the
    /// target's levels (the picture's own are whole levels already); the clamp at white is the blend's.
    /// </summary>
    public void AddKeptGlow(in PostEffectSettings s, int w, int h)
    {
        RL.BeginShaderMode(_glowAdd);
        RL.SetShaderValue(_glowAdd, _addAmount, s.BloomAmount, ShaderUniformDataType.Float);
        RL.SetShaderValue(_glowAdd, _addColour, ToVector(s.BloomColor), ShaderUniformDataType.Vec4);
        RL.BeginBlendMode(BlendMode.Additive);
        var (qw, qh) = Quarter(w, h);
        RL.DrawTexturePro(_bloomA.Texture, new Rectangle(0, 0, qw, -qh), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);
        RL.EndBlendMode();
        RL.EndShaderMode();
    }

    // The picture with its glow, filter, contrast and flash, drawn over whatever target is bound (no blending).
    private void Composite(RenderTexture2D picture, in PostEffectSettings s, bool bloom, int w, int h)
    {
        RL.BeginShaderMode(_composite);
        RL.SetShaderValue(_composite, _filter, s.ColorFilter, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_composite, _contrast, s.Contrast, ShaderUniformDataType.Float);
        RL.SetShaderValue(_composite, _flash, ToVector(s.FlashColor), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_composite, _flashAmount, s.FlashStrength, ShaderUniformDataType.Float);
        RL.SetShaderValue(_composite, _bloomAmount, s.BloomAmount, ShaderUniformDataType.Float);
        RL.SetShaderValue(_composite, _bloomColour, ToVector(s.BloomColor), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_composite, _hasBloom, bloom ? 1f : 0f, ShaderUniformDataType.Float);
        if (bloom) RL.SetShaderValueTexture(_composite, _bloomTex, _bloomA.Texture);
        Rlgl.DisableColorBlend();
        RL.DrawTexturePro(picture.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        RL.EndShaderMode();
    }

    private static float Sigma(in PostEffectSettings s) => NarrowSigma * MathF.Max(0.25f, s.BloomDiffusion) * MathF.Sqrt(Math.Clamp(s.BloomIterations, 1, 8));

    /// <summary>
    /// How far in screen pixels the glow of a bright pixel reaches (0 without bloom): the blurs' taps out to three
    /// sigmas (at most 24) at a quarter of the size, a texel more for the paired fetches, one for the composite's
    /// filtered read and one for the quarter-size pick.
    /// </summary>
    public static float GlowReach(in PostEffectSettings s) =>
        s.IsActive && s.Bloom ? (MathF.Min(MathF.Ceiling(Sigma(s) * 3f), 24f) + 3f) * 4f : 0f;

    // The spread (sigma, in steps) of one pass of the narrow nine-tap kernel the bloom's settings were tuned on.
    private const float NarrowSigma = 1.637f;

    private void Blur(RenderTexture2D from, RenderTexture2D to, Vector2 texel, float sigma)
    {
        RL.BeginTextureMode(to);
        RL.ClearBackground(new RlColor(0, 0, 0, 255));
        RL.BeginShaderMode(_blur);
        RL.SetShaderValue(_blur, _blurStep, texel, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_blur, _blurSigma, sigma, ShaderUniformDataType.Float);
        var w = from.Texture.Width;
        var h = from.Texture.Height;
        RL.DrawTexturePro(from.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);
        RL.EndShaderMode();
        RL.EndTextureMode();
    }

    private static Vector4 ToVector(Engine.Rendering.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    private static void Ensure(ref RenderTexture2D rt, int w, int h)
    {
        if (rt.Id != 0 && rt.Texture.Width == w && rt.Texture.Height == h) return;
        if (rt.Id != 0) RL.UnloadRenderTexture(rt);
        rt = RaylibGraphicsDevice.ColourTarget(w, h);
        if (rt.Id == 0) return;
        RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        // The blur's taps past an edge read the edge, not the far side: a glow at the top stays at the top.
        RL.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
    }

    private bool Ready()
    {
        if (_tried) return _ok;
        _tried = true;
        _composite = RL.LoadShaderFromMemory(null, CompositeSource);
        _brightBlur = RL.LoadShaderFromMemory(null, BrightBlurSource);
        _blur = RL.LoadShaderFromMemory(null, BlurSource);
        _ok = RL.IsShaderValid(_composite) && RL.IsShaderValid(_brightBlur) && RL.IsShaderValid(_blur);
        if (!_ok)
        {
            EngineLog.Warning("The post-effect shaders could not be built; pictures show without post effects.");
            return false;
        }
        _filter = RL.GetShaderLocation(_composite, "_Filter");
        _contrast = RL.GetShaderLocation(_composite, "_Contrast");
        _flash = RL.GetShaderLocation(_composite, "_Flash");
        _flashAmount = RL.GetShaderLocation(_composite, "_FlashAmount");
        _bloomAmount = RL.GetShaderLocation(_composite, "_BloomAmount");
        _bloomColour = RL.GetShaderLocation(_composite, "_BloomColor");
        _hasBloom = RL.GetShaderLocation(_composite, "_HasBloom");
        _bloomTex = RL.GetShaderLocation(_composite, "_BloomTex");
        _threshold = RL.GetShaderLocation(_brightBlur, "_Threshold");
        _knee = RL.GetShaderLocation(_brightBlur, "_Knee");
        _brightStep = RL.GetShaderLocation(_brightBlur, "_Step");
        _brightSigma = RL.GetShaderLocation(_brightBlur, "_Sigma");
        _blurStep = RL.GetShaderLocation(_blur, "_Step");
        _blurSigma = RL.GetShaderLocation(_blur, "_Sigma");
        return true;
    }

    // Each pass reads the vertex colour (white, so the pixels are as without it) as the sprites' own shader does: the
    // software rasteriser builds its triangle set-up code for each set of shader inputs on first use, a few
    // milliseconds each time the game starts, and these then share the sprites' set.
    private const string CompositeSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D _BloomTex;
        uniform vec4 _Filter;
        uniform float _Contrast;
        uniform vec4 _Flash;
        uniform float _FlashAmount;
        uniform float _BloomAmount;
        uniform vec4 _BloomColor;
        uniform float _HasBloom;
        out vec4 finalColor;
        void main()
        {
            vec3 rgb = texture(texture0, fragTexCoord).rgb;
            if (_HasBloom > 0.5) rgb += texture(_BloomTex, fragTexCoord).rgb * _BloomColor.rgb * _BloomAmount;
            rgb *= _Filter.rgb;
            float f = (100.0 + clamp(_Contrast, -100.0, 100.0)) / 100.0;
            rgb = (rgb - 0.5) * f * f + 0.5;
            rgb = mix(rgb, _Flash.rgb, _FlashAmount);
            finalColor = vec4(clamp(rgb, 0.0, 1.0), 1.0) * fragColor;
        }
        """;

    // The composite's glow term alone, worked out in the same order, for adding over a picture drawn in place.
    private const string GlowAddSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float _BloomAmount;
        uniform vec4 _BloomColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb * _BloomColor.rgb * _BloomAmount, 1.0) * fragColor;
        }
        """;

    // The bright parts of the whole picture, blurred across at a quarter of its size: each tap reads the picture at
    // the middle of a quarter-size texel (one bilinear fetch of its 2 x 2 middle pixels) and keeps what is above the
    // threshold, so taps cannot be paired as the plain blur pairs them.
    private const string BrightBlurSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float _Threshold;
        uniform float _Knee;
        uniform vec2 _Step;
        uniform float _Sigma;
        out vec4 finalColor;
        vec3 bright(vec2 uv)
        {
            vec3 c = texture(texture0, uv).rgb;
            float b = max(c.r, max(c.g, c.b));
            return c * smoothstep(_Threshold, _Threshold + _Knee, b);
        }
        void main()
        {
            float k = -0.5 / max(_Sigma * _Sigma, 0.01);
            vec3 c = bright(fragTexCoord);
            float total = 1.0;
            float reach = min(ceil(_Sigma * 3.0), 24.0);
            for (float i = 1.0; i <= reach; i += 1.0)
            {
                float w = exp(i * i * k);
                c += (bright(fragTexCoord + _Step * i) + bright(fragTexCoord - _Step * i)) * w;
                total += 2.0 * w;
            }
            finalColor = vec4(c / total, 1.0) * fragColor;
        }
        """;

    // A Gaussian of the given sigma along one axis, out to three sigmas (at most 24 texels), two texels per
    // fetch: the bilinear filter blends each pair by where between them the fetch lands.
    private const string BlurSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 _Step;
        uniform float _Sigma;
        out vec4 finalColor;
        void main()
        {
            float k = -0.5 / max(_Sigma * _Sigma, 0.01);
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float total = 1.0;
            float reach = min(ceil(_Sigma * 3.0), 24.0);
            for (float i = 1.0; i <= reach; i += 2.0)
            {
                float w1 = exp(i * i * k);
                float w2 = exp((i + 1.0) * (i + 1.0) * k);
                float w = w1 + w2;
                vec2 o = _Step * ((i * w1 + (i + 1.0) * w2) / w);
                c += (texture(texture0, fragTexCoord + o).rgb + texture(texture0, fragTexCoord - o).rgb) * w;
                total += 2.0 * w;
            }
            finalColor = vec4(c / total, 1.0) * fragColor;
        }
        """;

    public void Dispose()
    {
        foreach (var rt in _outs.Values) RL.UnloadRenderTexture(rt);
        _outs.Clear();
        if (_bloomA.Id != 0) RL.UnloadRenderTexture(_bloomA);
        if (_bloomB.Id != 0) RL.UnloadRenderTexture(_bloomB);
        if (_ok)
        {
            RL.UnloadShader(_composite);
            RL.UnloadShader(_brightBlur);
            RL.UnloadShader(_blur);
        }
        if (RL.IsShaderValid(_glowAdd)) RL.UnloadShader(_glowAdd);
    }
}
