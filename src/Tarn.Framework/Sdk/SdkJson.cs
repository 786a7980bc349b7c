using System.Text.Json.Serialization;

/// <summary>The "Sdk" section of the player's settings file, described at compile time (see <see cref="SettingsJson"/>).</summary>
[JsonSerializable(typeof(SdkSettings.FileModel), TypeInfoPropertyName = "SdkSettingsFile")]
internal sealed partial class SdkJson : JsonSerializerContext;
