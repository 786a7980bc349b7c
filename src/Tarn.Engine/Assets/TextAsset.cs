using System.Text;

namespace Tarn.Engine;

/// <summary>Raw bytes of a text or binary file (scripts, tables, JSON), with its UTF-8 text decoded on first use.</summary>
public sealed class TextAsset : EngineObject
{
    readonly byte[] data;
    string? decoded;

    public TextAsset(byte[] bytes, string? name = null) : base(name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        data = bytes;
    }

    public TextAsset(string text, string? name = null) : this(Encoding.UTF8.GetBytes(text ?? throw new ArgumentNullException(nameof(text))), name)
    {
        decoded = text;
    }

    /// <summary>The file's bytes as stored; callers must not change them.</summary>
    public byte[] bytes => data;

    /// <summary>The bytes as UTF-8 text, without a leading byte-order mark.</summary>
    public string text => decoded ??= Decode(data);

    static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => text;
}
