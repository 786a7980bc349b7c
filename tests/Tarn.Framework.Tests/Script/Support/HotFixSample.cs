namespace Tarn.Framework.Tests.Script;

/// <summary>The bytes of the sample hot-fix assembly built from samples/HotFix_Tarn, copied into the test output by the build.</summary>
internal static class HotFixSample
{
    public const string AssemblyName = "HotFix_Tarn";

    public static byte[] Assembly => File.ReadAllBytes(PathOf(".dll"));

    public static byte[] Symbols => File.ReadAllBytes(PathOf(".pdb"));

    /// <summary>The repository root, found upwards from the test output.</summary>
    public static string RepositoryRoot() => Tarn.Testing.RepositoryRoot.Folder;

    static string PathOf(string extension) => Path.Combine(AppContext.BaseDirectory, "fixtures", AssemblyName + extension);
}
