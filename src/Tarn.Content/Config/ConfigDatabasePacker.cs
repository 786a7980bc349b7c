using Tarn.Engine.Storage;

namespace Tarn.Content.Config;

/// <summary>Packs the database file into the listed file "Config" with the client's own zlib packer.</summary>
public static class ConfigDatabasePacker
{
    public static byte[] Pack(byte[] database) => ZlibPack.Pack(database);
}
