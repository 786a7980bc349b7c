using System.Text;
using SQLitePCL;
using Tarn.Engine;
using Tarn.Engine.Platform;
using Tarn.Engine.Security;
using Tarn.Scripting;

namespace Tarn.Framework.Tests.Script;

/// <summary>
/// Base of the hot-fix host tests: a world with its own data folder, the content key pair configured, a release build
/// whose hot-fix bundle texts are served from memory, a configuration database with a language table, and every
/// process-wide seam of the host put back afterwards.
/// </summary>
public abstract class HotFixHostTest : FrameworkTest, IDisposable
{
    protected static readonly (string PrivateKeyPem, string PublicKeyPem) Keys = ContentSignature.GenerateKeyPair();

    protected readonly string Folder = Path.Combine(Path.GetTempPath(), "tarn-hotfix-" + Guid.NewGuid().ToString("N"));

    /// <summary>The text assets of the hot-fix bundles, by (bundle path, asset name).</summary>
    protected readonly Dictionary<(string BundlePath, string AssetName), byte[]> BundleTexts = [];

    /// <summary>The (bundle path, asset name) pairs the host asked for, in order.</summary>
    protected readonly List<(string BundlePath, string AssetName)> BundleRequests = [];

    SQLiteConnection? database;

    protected const string AssemblyPath = "Data/HotFix/HotFix_Tarn.bytes";
    protected const string SymbolsPath = "Data/HotFix/HotFix_Tarn_pdb.bytes";

    protected HotFixHostTest()
    {
        Directory.CreateDirectory(Folder);
        AppInfo.Configure(World, new AppInfoOptions { PersistentDataPath = Path.Combine(Folder, "persistent") });
        AppSetting.ConfigureServers(new AppServerSettings { ContentPublicKey = Keys.PublicKeyPem });
        AppSetting.IsRelease = true;
        Runtime.Options.HotFixTextAssets = new HotFixTextAssetLoader((path, name) =>
        {
            BundleRequests.Add((path, name));
            return RoutineBase.Continue(BundleTexts.TryGetValue((path, name), out var bytes) ? new TextAsset(bytes, name) : null);
        });
        ServeSigned(HotFixSample.Assembly);
        BundleTexts[(SymbolsPath, "HotFix_Tarn_pdb")] = HotFixSample.Symbols;
    }

    /// <summary>Serves <paramref name="assembly"/> as the bundled hot-fix assembly with its signature by the content key.</summary>
    protected void ServeSigned(byte[] assembly)
    {
        BundleTexts[(AssemblyPath, "HotFix_Tarn")] = assembly;
        BundleTexts[(AssemblyPath, "HotFix_Tarn_sig")] = Encoding.ASCII.GetBytes(ContentSignature.Sign(assembly, Keys.PrivateKeyPem));
    }

    /// <summary>Creates the task manager and the host and runs <see cref="ILRMgr.Initialize"/>; the failure it ended with, if any.</summary>
    protected Exception? Initialize()
    {
        CreateTaskManager();
        Mgr.ILR = BaseMgr<ILRMgr>.Create();
        Exception? failure = null;
        var done = false;
        async CTask Load()
        {
            await Mgr.ILR.Initialize();
            done = true;
        }
        Mgr.Task.Run(Load(), e => failure ??= e);
        // Development files arrive from a background read; give them a moment between frames.
        for (var i = 0; i < 1000 && !done && failure is null; i++)
        {
            Step();
            if (!done && failure is null) Thread.Sleep(2);
        }
        Assert.True(done || failure is not null, "the hot-fix load did not finish");
        return failure;
    }

    /// <summary>Initialises the host, which must succeed, and hands the sample the test database.</summary>
    protected ScriptDomain LoadSample()
    {
        var failure = Initialize();
        Assert.Null(failure);
        var domain = Mgr.ILR.appdomain;
        Assert.NotNull(domain);
        Mgr.ILR.Invoke("HotFix_Tarn.Framework", "UseConnection", [Database]);
        return domain;
    }

    /// <summary>A configuration database with the sample's language and shop tables.</summary>
    protected SQLiteConnection Database => database ??= CreateDatabase();

    protected object? HotFixStatic(string typeName, string property) =>
        Mgr.ILR.appdomain!.GetType(typeName).Type.GetProperty(property)!.GetValue(null);

    SQLiteConnection CreateDatabase()
    {
        var path = Path.Combine(Folder, "config.db");
        using (var setup = new SQLiteConnection(path, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create))
        {
            var result = raw.sqlite3_exec(setup.Handle, """
                create table Lang (id text primary key, zh_cn text, en text);
                insert into Lang values ('Login_Title', '塔恩', 'Tarn');
                insert into Lang values ('Login_Start', '开始', 'Start');
                insert into Lang values ('Item_Sword', '剑', 'Sword');
                create table ShopConfig (id integer primary key, Goods text, Title text);
                insert into ShopConfig values (1, '[3,4]', '{"Key":"Item_Sword"}');
                insert into ShopConfig values (2, null, null);
                """);
            Assert.Equal(raw.SQLITE_OK, result);
        }
        return new SQLiteConnection(path);
    }

    public new void Dispose()
    {
        Mgr.ILR?.Dispose();
        database?.Dispose();
        base.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by a finaliser; the temporary folder is cleaned up by the system.
        }
    }
}
