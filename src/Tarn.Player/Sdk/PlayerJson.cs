using System.Text.Json.Serialization;

namespace Tarn.Player.Sdk;

/// <summary>
/// The SDK simulator's settings section and its analytics records described at compile time, so the first scene
/// reads and writes them without building a serializer through reflection. A record's values are texts, switches
/// and numbers.
/// </summary>
[JsonSerializable(typeof(SdkSimulatorOptions.FileModel), TypeInfoPropertyName = "SimulatorSettingsFile")]
[JsonSerializable(typeof(Dictionary<string, object?>))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(double))]
internal sealed partial class PlayerJson : JsonSerializerContext;
