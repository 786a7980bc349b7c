namespace Tarn.Service.Faults;

/// <summary>Flips bytes at random places in the body; the length stays the same. Command-line key: bytes.</summary>
public sealed class CorruptFault : FaultRule
{
    /// <summary>How many bytes to flip (fewer when the body is shorter).</summary>
    public int ByteCount { get; set; } = 1;

    public override void Validate()
    {
        base.Validate();
        if (ByteCount <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(ByteCount), ByteCount, "A corruption flips at least one byte.");
        }
    }

    protected override bool TrySetParameter(string key, string value)
    {
        if (key != "bytes")
        {
            return false;
        }

        ByteCount = ParseInt(key, value);
        return true;
    }

    protected override string KnownKeys => base.KnownKeys + ", bytes";
}
