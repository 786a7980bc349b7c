using Amazon.Runtime;
using Tarn.Service.Faults;
using Tarn.Service.Versions;

namespace Tarn.Service;

/// <summary>What a <see cref="ContentService"/> serves, where, and how badly.</summary>
public sealed class ServiceOptions
{
    /// <summary>Addresses to bind, separated by ";". Port 0 asks the system for a free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:5080";

    /// <summary>Folder of the published set ("ABFiles.txt" and the bundles); null serves no files.</summary>
    public string? ContentDirectory { get; set; }

    /// <summary>The publisher's versions file (platform name → version record); null, without <see cref="VersionsObject"/>, answers every version request "error".</summary>
    public string? VersionsFile { get; set; }

    /// <summary>
    /// The versions catalogue as an object in S3-compatible storage, polled for changes; takes the place of
    /// <see cref="VersionsFile"/> (give one or neither).
    /// </summary>
    public StoredVersionsOptions? VersionsObject { get; set; }

    /// <summary>Path under which everything is served, for example "/tarn"; empty for the root.</summary>
    public string PathBase { get; set; } = "";

    /// <summary>The faults injected from the start; replace them while serving through <see cref="ContentService.Faults"/>.</summary>
    public FaultOptions Faults { get; set; } = new();

    /// <summary>Receives one line per request, and errors such as a malformed versions file.</summary>
    public Action<string>? Log { get; set; }
}

/// <summary>Where a shared versions catalogue is stored and how often a service looks for a change to it.</summary>
public sealed class StoredVersionsOptions
{
    public required Uri ServiceUrl { get; init; }

    public required StoredObjectAddress Address { get; init; }

    public required AWSCredentials Credentials { get; init; }

    /// <summary>Time between two conditional reads; a change is answered at most this long after it is stored.</summary>
    public TimeSpan PollPeriod { get; init; } = TimeSpan.FromSeconds(5);
}
