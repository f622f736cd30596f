using System.Text;

namespace Sortie.Framework;

/// <summary>A file loaded as bytes and text.</summary>
public sealed class TextAsset : Asset
{
    private string? _text;

    public TextAsset(byte[] bytes) => this.bytes = bytes;

    public byte[] bytes { get; }

    /// <summary>The bytes as UTF-8 text, without a byte-order mark.</summary>
    public string text => _text ??= Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');

    public override string ToString() => text;
}
