using System.Text.Json.Serialization;

/// <summary>
/// The framework's JSON documents described at compile time (settings sections, the language table, version
/// answers): reading them at start-up builds no serializer through reflection and compiles no accessors.
/// </summary>
/// <remarks>Used as the type resolver of the options each reader already has, so those options still decide how strictly it reads.</remarks>
[JsonSerializable(typeof(AppServerSettings.FileModel), TypeInfoPropertyName = "ServerSettingsFile")]
[JsonSerializable(typeof(AppUpdateSettings.FileModel), TypeInfoPropertyName = "UpdateSettingsFile")]
[JsonSerializable(typeof(AppContentSettings.FileModel), TypeInfoPropertyName = "ContentSettingsFile")]
[JsonSerializable(typeof(SdkSettings.FileModel), TypeInfoPropertyName = "SdkSettingsFile")]
[JsonSerializable(typeof(VerLangConfig?[]))]
[JsonSerializable(typeof(VersionInfo))]
[JsonSerializable(typeof(VersionInfo?[]))]
internal sealed partial class FrameworkJson : JsonSerializerContext;
