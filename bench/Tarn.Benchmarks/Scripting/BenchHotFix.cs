using Tarn.Benchmarks.Support;
using Tarn.Scripting;

namespace Tarn.Benchmarks.Scripting;

/// <summary>
/// A minimal hot-fix assembly compiled in memory at set-up (the C# compiler comes with BenchmarkDotNet),
/// so the suites measure a real script domain without depending on a test fixture's build output.
/// </summary>
internal static class BenchHotFix
{
    public const string MainType = "HotFix_Bench.Main";

    private const string Source = """
        namespace HotFix_Bench;

        public static class Main
        {
            public static int Frames;
            public static float Elapsed;

            public static void Update(float delta)
            {
                Frames++;
                Elapsed += delta;
            }
        }
        """;

    public static ScriptDomain LoadDomain()
    {
        var domain = new ScriptDomain("Bench");
        domain.LoadAssembly(BenchAssemblyCompiler.Compile("HotFix_Bench", Source));
        return domain;
    }
}
