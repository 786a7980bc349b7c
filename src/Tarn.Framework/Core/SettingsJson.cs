using System.Text.Json.Serialization;

/// <summary>
/// The sections of the player's settings file that the core settings read, described at compile time: reading them
/// at start-up builds no serializer through reflection and compiles no accessors. Each layer that reads JSON
/// documents of its own has a context like this beside them.
/// </summary>
/// <remarks>Used as the type resolver of <see cref="SettingsFile"/>'s options, so those options still decide how strictly it reads.</remarks>
[JsonSerializable(typeof(AppServerSettings.FileModel), TypeInfoPropertyName = "ServerSettingsFile")]
[JsonSerializable(typeof(AppUpdateSettings.FileModel), TypeInfoPropertyName = "UpdateSettingsFile")]
[JsonSerializable(typeof(AppContentSettings.FileModel), TypeInfoPropertyName = "ContentSettingsFile")]
internal sealed partial class SettingsJson : JsonSerializerContext;
