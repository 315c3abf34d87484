using System.Text;

namespace Kagemi.Engine;

/// <summary>A text or binary file loaded as an asset.</summary>
public sealed class TextAsset(byte[] bytes, string name = "")
{
    public byte[] Bytes { get; } = bytes;
    public string Name { get; } = name;
    public string Text => Encoding.UTF8.GetString(Bytes.AsSpan().StartsWith("\uFEFF"u8) ? Bytes.AsSpan(3) : Bytes);

    public static TextAsset FromString(string text, string name = "") => new(Encoding.UTF8.GetBytes(text), name);
}
