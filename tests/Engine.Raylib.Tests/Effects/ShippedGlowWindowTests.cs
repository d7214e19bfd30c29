using System.Text.Json;
using Engine.Effects;
using Engine.Rendering;

namespace Engine.Raylib.Tests.Effects;

/// <summary>
/// The world camera's glow as it ships, over the hub's lit ground in the real window: bright pictures (a hero's face,
/// a coin) keep their own colours, and a white burst still glows into the ground around it.
/// </summary>
[Collection(WindowCollection.Name)]
public class ShippedGlowWindowTests(WindowFixture window)
{
    // The shipped pictures' own colours: a hero's skin, a coin's ring and body.
    private static readonly Color Skin = new(240, 205, 170);
    private static readonly Color CoinRing = new(255, 213, 107);
    private static readonly Color CoinBody = new(242, 177, 52);

    /// <summary>The glow the built game reads for its world camera.</summary>
    private static PostEffectSettings Shipped()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "RenderPipeline.json")));
        var feature = doc.RootElement.GetProperty("FastBloom");
        var s = feature.GetProperty("settings");
        var tint = s.GetProperty("BloomColor");
        byte Channel(string name) => tint.GetProperty(name).GetByte();
        return PostEffectSettings.None with
        {
            Bloom = feature.GetProperty("IsActive").GetBoolean(),
            BloomThreshold = s.GetProperty("BloomThreshold").GetSingle(),
            BloomSoftness = s.GetProperty("BloomSoftness").GetSingle(),
            BloomAmount = s.GetProperty("BloomAmount").GetSingle(),
            BloomDiffusion = s.GetProperty("BloomDiffusion").GetSingle(),
            BloomIterations = s.GetProperty("SetBloomIterations").GetBoolean() ? Math.Clamp(s.GetProperty("BloomIterations").GetInt32(), 1, 8) : PostEffectSettings.None.BloomIterations,
            BloomColor = new Color(Channel("R"), Channel("G"), Channel("B"), Channel("A")),
        };
    }

    public static TheoryData<string, Color> Grounds => new()
    {
        // The hub's beach and its grass, as the maps paint them.
        { "sand", new Color(0xe2, 0xcd, 0x92) },
        { "grass", new Color(0x69, 0xad, 0x4e) },
    };

    private static RenderCommand Disc(float x, float y, float r, Color c) => new() { Kind = RenderCommandKind.Circle, Dest = new RectF(x, y, 0, 0), Thickness = r, Color = c };

    private static int Lift(Color got, Color painted) => Math.Max(got.R - painted.R, Math.Max(got.G - painted.G, got.B - painted.B));

    [SkippableTheory]
    [MemberData(nameof(Grounds))]
    public void Lit_faces_and_coins_keep_their_colours_and_a_white_burst_still_glows(string name, Color ground)
    {
        window.SkipWithoutDisplay();
        var post = Shipped();
        Assert.True(post.Bloom, "the shipped world camera has no glow");
        var (w, h) = (WindowFixture.Width, WindowFixture.Height);
        // A face and a coin the size the hub draws them, and an effect's white core, apart from each other.
        RenderCommand[] frame =
        [
            new() { Kind = RenderCommandKind.Rectangle, Dest = new RectF(0, 0, w, h), Color = ground },
            Disc(80, 120, 15, Skin),
            Disc(240, 120, 10, CoinRing),
            Disc(240, 120, 7, CoinBody),
            Disc(160, 340, 10, Color.White),
        ];
        var plain = window.Draw(Color.Black, frame);
        window.Device.SetScreenPostEffects(post, frame.Length);
        var lit = window.Draw(Color.Black, frame);
        var wrong = new List<string>();
        void Keeps(string what, int x, int y, int most)
        {
            var lift = Lift(lit.At(x, y), plain.At(x, y));
            if (lift > most) wrong.Add($"{name}: {what} lifted by {lift} levels ({plain.At(x, y)} -> {lit.At(x, y)})");
        }
        Keeps("the ground", 20, 240, 6);
        Keeps("the face", 80, 120, 12);
        Keeps("the coin's body", 240, 120, 16);
        // Beside the burst the ground shows its glow.
        var glow = Lift(lit.At(160 + 16, 340), plain.At(160 + 16, 340));
        if (glow < 12) wrong.Add($"{name}: the burst's glow beside it lifts the ground by {glow} levels only");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
