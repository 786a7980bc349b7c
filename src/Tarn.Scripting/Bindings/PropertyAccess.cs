namespace Tarn.Scripting;

/// <summary>Which accessors of a property a direct binding covers.</summary>
[Flags]
public enum PropertyAccess
{
    Read = 1,
    Write = 2,
    ReadWrite = Read | Write,
}
