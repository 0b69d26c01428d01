/*
 * Holds one file's content in two forms: bytes set at construction, and text that is either given
 * or decoded from them on first read.
 */
using System.Text;

namespace Platform.Assets;

/// <summary>A file's content as bytes and as UTF-8 text (a leading byte-order mark is dropped).</summary>
public sealed class TextAsset
{
    private string? m_text;

    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes;
    }

    public TextAsset(string name, string text)
    {
        this.name = name;
        m_text = text;
        bytes = Encoding.UTF8.GetBytes(text);
    }

    public string name { get; set; }

    public byte[] bytes { get; }

    /// <summary>
    /// Kept after the first read, so later writes into the array no longer show here.
    /// </summary>
    public string text => m_text ??= Decode(bytes);

    public long dataSize => bytes.LongLength;

    internal static string Decode(byte[] data)
    {
        ReadOnlySpan<byte> span = data;
        // GetString does not strip the mark; it would stay as U+FEFF before the first character.
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => text;
}
