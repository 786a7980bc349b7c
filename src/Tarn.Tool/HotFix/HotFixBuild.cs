namespace Tarn.Tool.HotFix;

/// <summary>One build: the assembly and its symbols, or the compiler's error messages.</summary>
public sealed record HotFixBuild(byte[]? Assembly, byte[]? Symbols, IReadOnlyList<string> Errors)
{
    public bool Succeeded => Assembly is not null;
}
