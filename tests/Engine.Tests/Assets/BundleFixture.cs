/*
 * Supplies a test asset bundle, and the media inside it, as byte arrays built wholly in memory.
 * Common packs its entries through AssetBundleWriter, taking the image from Png and the sound from
 * Wav. The entries refer to one another by path: the template and the settings both point at the
 * star sprite, so a change to that path must be made in all three places.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Assets;
using Engine.Assets.Bundles;

namespace Engine.Tests.Assets;

/// <summary>
/// The JSON in Common uses these field names as keys, so renaming a field means editing that text
/// too.
/// </summary>
public sealed class TestSettings : SettingsAsset
{
    public int Retries;
    public string Url = "";
    public Engine.Rendering.Sprite? Icon;
}

/// <summary>Builds small bundle files in a temporary folder.</summary>
internal static class BundleFixture
{
    /// <summary>
    /// Only the 8-byte signature and a 25-byte IHDR chunk are present; bit depth, colour type and
    /// checksum stay zero and no pixels follow, so this suits code that reads just the size.
    /// </summary>
    public static byte[] Png(int w, int h)
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        return b;
    }

    /// <summary>
    /// Mono 8-bit PCM uses one byte per sample, which is why byteRate also serves as the sample
    /// rate: Wav(8000, 4000) lasts 0.5 seconds.
    /// </summary>
    public static byte[] Wav(int byteRate, int dataBytes)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(byteRate); w.Write(byteRate); w.Write((short)1); w.Write((short)8);
        w.Write("data"u8); w.Write(dataBytes); w.Write(new byte[dataBytes]);
        return ms.ToArray();
    }

    public static byte[] Common(string name = "game/download0/common.assetbundle")
    {
        var w = new AssetBundleWriter(name);
        w.Add(new BundleAssetEntry { Path = "Assets/Common/Data/Sys_UIForm.bytes", Kind = AssetKind.Text }, Encoding.UTF8.GetBytes("rows"));
        w.Add(new BundleAssetEntry { Path = "Assets/Common/Icons/star.png", Kind = AssetKind.Sprite, Pivot = [0, 0], PixelsPerUnit = 32 }, Png(16, 8));
        w.Add(new BundleAssetEntry { Path = "Assets/Common/Sound/click.wav", Kind = AssetKind.AudioClip }, Wav(8000, 4000));
        w.Add(new BundleAssetEntry { Path = "Assets/Common/Root.template", Kind = AssetKind.Template }, Encoding.UTF8.GetBytes(
            """{ "name": "Root", "children": [ { "name": "Star", "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": { "asset": "Assets/Common/Icons/star.png" } } } ] } ] }"""));
        w.Add(new BundleAssetEntry { Path = "Assets/Common/Params.asset", Kind = AssetKind.Settings, Type = typeof(TestSettings).FullName }, Encoding.UTF8.GetBytes(
            """{ "fields": { "Retries": 3, "Url": "http://127.0.0.1", "Icon": { "asset": "Assets/Common/Icons/star.png" } } }"""));
        w.Add(new BundleAssetEntry { Path = "Assets/Common/Boot.scene", Kind = AssetKind.Scene }, Encoding.UTF8.GetBytes(
            """{ "objects": [ { "name": "Camera" }, { "name": "Splash" } ] }"""));
        return w.ToBytes();
    }
}
