using System.Text.Json.Serialization;

namespace Tarn.Service.Versions;

/// <summary>
/// The versions file and the version answer described at compile time: reading, writing and answering build no
/// serializer through reflection (a first write that way takes longer than starting the web host).
/// </summary>
[JsonSerializable(typeof(Dictionary<string, VersionRecord?>))]
[JsonSerializable(typeof(IReadOnlyDictionary<string, VersionRecord?>))]
[JsonSerializable(typeof(VersionRecord))]
internal sealed partial class ServiceJson : JsonSerializerContext;
