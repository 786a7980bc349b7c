/*
 * Loads each listed assembly by name, reads its InternalsVisibleTo attributes and fails on a grant
 * whose target is in the same list. A target is cut at its first comma, which drops a public key.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tarn.EndToEnd.Tests;

/// <summary>The programs' assemblies keep their internals from each other: what one needs of another is public.</summary>
public sealed class InternalsTests
{
    static readonly string[] Production =
        ["Tarn.Engine", "Tarn.Engine.Desktop", "Tarn.Scripting", "Tarn.Framework", "Tarn.Content", "Tarn.Service", "Tarn.Player", "Tarn.Player.Dev", "Tarn.DevHost", "tarn"];

    [Fact]
    public void NoProductionAssembly_GrantsItsInternalsToAnother()
    {
        var grants = Production
            .SelectMany(name => Assembly.Load(name).GetCustomAttributes<InternalsVisibleToAttribute>()
                .Select(a => (From: name, To: a.AssemblyName.Split(',')[0].Trim())))
            .ToArray();

        // Without any grants the check below would pass having compared nothing.
        Assert.NotEmpty(grants);
        Assert.All(grants, g => Assert.False(Production.Contains(g.To), $"{g.From} grants its internals to {g.To}"));
    }
}
