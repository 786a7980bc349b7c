using System.Globalization;
using System.Text;
using SQLitePCL;
using Tarn.Engine.Security;

namespace Tarn.Framework.Tests.Update;

/// <summary>Builds small bundle sets the way the content builder lays them out: files, "ABFiles.txt" and its signature.</summary>
internal static class TestContentSet
{
    public static readonly (string PrivateKeyPem, string PublicKeyPem) Keys = ContentSignature.GenerateKeyPair();

    /// <summary>Deterministic bytes that differ by seed.</summary>
    public static byte[] Bytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>Writes the files and their list (header "version|data", three-field rows) into a folder; signs the list when a key is given.</summary>
    public static string Write(string folder, int version, IReadOnlyList<(string Name, byte[] Bytes)> files, string? privateKeyPem = null, string versionData = "content")
    {
        var list = new StringBuilder().Append(version.ToString(CultureInfo.InvariantCulture)).Append('|').Append(versionData).Append('\n');
        foreach (var (name, bytes) in files)
        {
            var path = Path.Combine(folder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            list.Append(name).Append('|').Append(MD5Utils.MD5ByteFile(bytes)).Append('|').Append(bytes.Length.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        var text = list.ToString();
        WriteList(folder, text, privateKeyPem);
        return text;
    }

    public static void WriteList(string folder, string text, string? privateKeyPem)
    {
        Directory.CreateDirectory(folder);
        var bytes = new UTF8Encoding(false).GetBytes(text);
        File.WriteAllBytes(Path.Combine(folder, "ABFiles.txt"), bytes);
        if (privateKeyPem is not null) File.WriteAllText(Path.Combine(folder, "ABFiles.txt" + ContentSignature.FileSuffix), ContentSignature.Sign(bytes, privateKeyPem));
    }

    /// <summary>A packed configuration database source: an SQLite file made from the SQL, packed with zlib.</summary>
    public static byte[] ConfigSource(string sql)
    {
        var path = Path.Combine(Path.GetTempPath(), "tarn-config-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            using (var connection = new SQLiteConnection(path, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create))
            {
                if (sql.Length > 0) Assert.Equal(raw.SQLITE_OK, raw.sqlite3_exec(connection.Handle, sql));
            }
            return ZipUtils.Compress(File.ReadAllBytes(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>A hot-fix bundle holding the assembly bytes and, when given, their signature text.</summary>
    public static byte[] HotFixBundle(byte[] code, string? signature)
    {
        var kind = Tarn.Engine.Bundles.BundleAssetTypes.NameOf(typeof(Tarn.Engine.TextAsset));
        var table = new Tarn.Engine.Bundles.BundleTable { Name = HotFixSignature.BundleFile };
        var entries = new List<Tarn.Content.Output.BundleWriter.Entry> { new("code.bytes", code) };
        table.Assets.Add(new() { Name = AppSetting.HotFixName, Kind = kind, Entry = "code.bytes" });
        if (signature is not null)
        {
            entries.Add(new("code.sig", Encoding.ASCII.GetBytes(signature)));
            table.Assets.Add(new() { Name = HotFixSignature.AssetName, Kind = kind, Entry = "code.sig" });
        }
        return Tarn.Content.Output.BundleWriter.Write(table, entries);
    }

    public static readonly byte[] DefaultConfig = ConfigSource("create table Item (Id integer primary key, Name text); insert into Item values (1, 'Sword');");
}
