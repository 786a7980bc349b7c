using System.Text.Json;

namespace Tarn.Player.Tests;

/// <summary>The shipped player is a client: nothing of the development road (content builder, service, ASP.NET Core) ships with it.</summary>
public sealed class PlayerDependencyTests
{
    static readonly string[] Allowed = ["Tarn.Player", "Tarn.Framework", "Tarn.Engine", "Tarn.Engine.Desktop", "Tarn.Scripting"];

    [Fact]
    public void ThePlayerAndEverythingItLoads_AreTheFrameworkTheEngineAndTheWindowBackend()
    {
        var references = typeof(PlayerApp).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToArray();
        Assert.All(references.Where(n => n.StartsWith("Tarn.", StringComparison.Ordinal)), n => Assert.Contains(n, Allowed));
        Assert.DoesNotContain(references, n => n.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal));

        // The dependency file lists what the program loads, transitively; the framework brings the script domain.
        using var deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Tarn.Player.deps.json")));
        var libraries = deps.RootElement.GetProperty("libraries").EnumerateObject().Select(p => p.Name.Split('/')[0]).ToArray();
        Assert.Equal(Allowed.Order(), libraries.Where(n => n.StartsWith("Tarn.", StringComparison.Ordinal)).Order());
        Assert.DoesNotContain(deps.RootElement.GetProperty("runtimeTarget").GetRawText() + File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Tarn.Player.runtimeconfig.json")),
            "Microsoft.AspNetCore", StringComparison.Ordinal);
    }
}
