using System.Text;

namespace Engine.Assets;

/// <summary>Raw bytes of a content file, readable as UTF-8 text.</summary>
public sealed class TextAsset : Asset
{
    public TextAsset(byte[] bytes) => Bytes = bytes;
    public byte[] Bytes { get; }
    public string Text => Encoding.UTF8.GetString(Bytes);
}
