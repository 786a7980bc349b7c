using System.Text;

namespace Tarn.Engine;

/// <summary>Skeleton animation data exported by an animation tool, kept opaque (JSON text or binary) for its runtime.</summary>
public sealed class SkeletonData : EngineObject
{
    string? jsonText;

    public SkeletonData(byte[] bytes, string? name = null) : base(name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        this.bytes = bytes;
    }

    public byte[] bytes { get; }

    /// <summary>True when the data looks like JSON (its first non-blank byte opens an object).</summary>
    public bool IsJson
    {
        get
        {
            foreach (var b in bytes)
            {
                if (b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or 0xEF or 0xBB or 0xBF) continue;
                return b == (byte)'{';
            }
            return false;
        }
    }

    /// <summary>The data as UTF-8 text; meaningful only when <see cref="IsJson"/>.</summary>
    public string json => jsonText ??= Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
}
