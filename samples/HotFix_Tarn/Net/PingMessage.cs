using Google.Protobuf;

namespace HotFix_Tarn.Net;

/// <summary>A protocol buffers message of the game's connection (field 1: text), handed to the framework through its message adaptor.</summary>
public sealed class PingMessage
{
    public string Text { get; set; } = "";

    public void MergeFrom(CodedInputStream input)
    {
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            if (tag == 10) Text = input.ReadString();
            else input.SkipLastField();
        }
    }

    public void WriteTo(CodedOutputStream output)
    {
        if (Text.Length == 0) return;
        output.WriteRawTag(10);
        output.WriteString(Text);
    }

    public int CalculateSize() => Text.Length == 0 ? 0 : 1 + CodedOutputStream.ComputeStringSize(Text);
}
