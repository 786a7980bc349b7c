namespace Tarn.Player.Sdk;

/// <summary>The simulator's roads that can be made to fail on purpose (<c>--sdk-fail</c>).</summary>
[Flags]
public enum SdkFailures
{
    None = 0,
    /// <summary>Signing in on the sheet answers login_failure.</summary>
    Login = 1,
    /// <summary>Every rewarded advert fails to load.</summary>
    AdLoad = 2,
    /// <summary>A loaded rewarded advert fails to show.</summary>
    AdShow = 4,
}

/// <summary>The names of <see cref="SdkFailures"/> on the command line.</summary>
public static class SdkFailureNames
{
    public static readonly string[] All = ["login", "ad-load", "ad-show"];

    public static SdkFailures Parse(IEnumerable<string>? names)
    {
        var failures = SdkFailures.None;
        foreach (var name in names ?? [])
            failures |= name switch
            {
                "login" => SdkFailures.Login,
                "ad-load" => SdkFailures.AdLoad,
                "ad-show" => SdkFailures.AdShow,
                _ => throw new ArgumentException($"Unknown SDK failure '{name}': use {string.Join(", ", All)}.", nameof(names)),
            };
        return failures;
    }
}
