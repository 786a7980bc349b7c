using System.Text.Json.Serialization;

/// <summary>
/// The update road's JSON documents (the update screen's language table, the version service's answers), described
/// at compile time: reading them builds no serializer through reflection and compiles no accessors.
/// </summary>
/// <remarks>Used as the type resolver of the options each reader already has, so those options still decide how strictly it reads.</remarks>
[JsonSerializable(typeof(VerLangConfig?[]))]
[JsonSerializable(typeof(VersionInfo))]
[JsonSerializable(typeof(VersionInfo?[]))]
internal sealed partial class UpdateJson : JsonSerializerContext;
