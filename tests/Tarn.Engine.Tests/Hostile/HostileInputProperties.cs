/*
 * Feeds damaged and forged data to the bundle, template, scene and key-value readers and checks
 * that they fail in their documented way alone. Damaged and MutatedJson derive inputs from valid
 * samples, so many get past the first checks and reach deeper code. CsCheck's Sample runs a
 * property on many such inputs, by default on several threads; an exception that the property does
 * not catch fails the test. Since a mutation can leave its input valid, most properties accept
 * success as well as refusal.
 */
using System.IO.Compression;
using System.Text;
using CsCheck;
using Tarn.Engine.Bundles;
using Tarn.Engine.Serialization;
using Tarn.Engine.Storage;
using Tarn.Engine.Tests.Bundles;
using Tarn.Engine.Tests.Serialization;

namespace Tarn.Engine.Tests.Hostile;

/// <summary>
/// Hostile input to the engine's readers, as properties: bundle archives, object templates and the key-value store
/// file give their value or their own documented error for any bytes. The sample count is CsCheck's (100, or the
/// CsCheck_Iter environment variable).
/// </summary>
public sealed class HostileInputProperties
{
    /// <summary>
    /// Shared by all samples, so mutations work on copies and must not write to it.
    /// </summary>
    static readonly byte[] ValidBundle = TestBundle.Sample().Build();

    /// <summary>A valid file with bytes flipped, cut short, or grown by garbage.</summary>
    static Gen<byte[]> Damaged(byte[] valid) => Gen.OneOf(
        Gen.Select(Gen.Int[0, valid.Length - 1].Array[1, 8], Gen.Byte, (positions, value) =>
        {
            var copy = (byte[])valid.Clone();
            // Setting the lowest bit keeps the mask from being zero, so a single flip does change
            // its byte.
            foreach (var p in positions) copy[p] ^= (byte)(value | 1);
            return copy;
        }),
        Gen.Int[0, valid.Length].Select(length => valid[..length]),
        Gen.Byte.Array[1, 64].Select(tail => (byte[])[.. valid, .. tail]),
        Gen.Byte.Array[0, 512]);

    /// <summary>
    /// Mixes names that climb out, are absolute or are otherwise odd with a few proper ones such as
    /// "assets/ok.bytes", and adds random strings of the characters that matter in paths.
    /// </summary>
    static readonly Gen<string> EntryName = Gen.OneOf(
        Gen.OneOfConst("../evil", "/abs", "a\\b", "C:/x", "a/../../b", "bundle.json", "assets/ok.bytes", "", ".", "a//b", "\0x", "con", "a/./b"),
        Gen.String[Gen.Char["ab./\\:"], 1, 10]);

    [Fact]
    public void ABundleArchive_OpensOrIsRefusedWithItsReason_ForAnyBytes()
    {
        Damaged(ValidBundle).Sample(bytes =>
        {
            if (AssetBundle.TryLoadFromMemory(bytes, "hostile", out var bundle, out var error))
            {
                // Opening may succeed before every entry has been read, so loading all assets
                // pushes the damage through the asset readers too.
                bundle!.LoadAllAssets();
                bundle.Unload(true);
            }
            else
            {
                Assert.False(string.IsNullOrEmpty(error));
            }
        });
    }

    [Fact]
    public void AnArchiveOfHostileEntryNames_IsRefused_UnlessEveryNameStaysInside()
    {
        Gen.Select(EntryName, Gen.Byte.Array[0, 32]).Array[1, 5].Sample(entries =>
        {
            using var memory = new MemoryStream();
            // The ZIP directory is written when the archive is disposed, so this block must end
            // before the bytes are taken; leaveOpen keeps the memory stream usable afterwards.
            using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
            {
                foreach (var (name, data) in entries.DistinctBy(e => e.Item1))
                {
                    // ZipArchive rejects an empty entry name, so "x" stands in for it. The
                    // generator cannot produce "x" itself, so no duplicate arises, and the check
                    // below applies the same substitution.
                    using var stream = zip.CreateEntry(name.Length == 0 ? "x" : name).Open();
                    stream.Write(data);
                }
            }
            var hostile = entries.Any(e => BundleEntryName.Problem(e.Item1.Length == 0 ? "x" : e.Item1) is not null);
            var opened = AssetBundle.TryLoadFromMemory(memory.ToArray(), "names", out var bundle, out _);
            bundle?.Unload(true);
            // Asserts in one direction only: an archive with good names may still be refused,
            // because its contents are random bytes.
            if (hostile) Assert.False(opened);
        });
    }

    [Fact]
    public void AnEntryThatDeclaresMoreThanDeflateCanHold_IsRefusedBeforeItIsRead()
    {
        // A small archive whose one entry claims a size no deflate stream of its length can expand to.
        var bundle = new TestBundle("bomb.kessel").Add("Zeros", "TextAsset", new byte[4_000_000]).Build(CompressionLevel.SmallestSize);
        Gen.Int[1, 2_000_000_000].Sample(claimed =>
        {
            // Deflate expands by about 1032 to 1 at most, and four million zeros come close to
            // that, so any claim from 5,000,000 up is impossible for this stream. Smaller draws
            // are raised to that floor.
            var forged = ForgeDeclaredSize(bundle, "assets/Zeros.TextAsset", (uint)Math.Max(claimed, 5_000_000));
            Assert.False(AssetBundle.TryLoadFromMemory(forged, "bomb", out _, out var error));
            Assert.False(string.IsNullOrEmpty(error));
        });
    }

    /// <summary>Rewrites an entry's uncompressed size in its local header and its central directory record.</summary>
    static byte[] ForgeDeclaredSize(byte[] archive, string entry, uint size)
    {
        var copy = (byte[])archive.Clone();
        var name = Encoding.UTF8.GetBytes(entry);
        // Scans for record signatures instead of parsing the archive. The bound leaves room for
        // the 46 fixed bytes of a central record, so reads and slices stay inside the array.
        for (var i = 0; i + 46 < copy.Length; i++)
        {
            // In the ZIP format a local header has its name at offset 30 and the uncompressed size
            // at 22; a central record has them at 46 and 24. Matching the name as well avoids hits
            // in compressed data. Both sizes get the same value, so a refusal cannot stem from the
            // two disagreeing.
            var local = BitConverter.ToUInt32(copy, i) == 0x04034b50 && copy.AsSpan(i + 30).StartsWith(name);
            var central = BitConverter.ToUInt32(copy, i) == 0x02014b50 && copy.AsSpan(i + 46).StartsWith(name);
            if (local) BitConverter.TryWriteBytes(copy.AsSpan(i + 22), size);
            if (central) BitConverter.TryWriteBytes(copy.AsSpan(i + 24), size);
        }
        return copy;
    }

    /// <summary>A valid JSON text with a few characters overwritten by JSON punctuation, cut short, or one of the odd shapes given.</summary>
    static Gen<string> MutatedJson(string text, params string[] oddShapes) => Gen.OneOf(
        Gen.Select(Gen.Int[0, text.Length - 1].Array[1, 6], Gen.Char["{}[]\":,0123456789.-eEtrufalsn \\"], (positions, c) =>
        {
            var chars = text.ToCharArray();
            // One drawn character goes to all the positions, for example several quotes or several
            // closing braces.
            foreach (var p in positions) chars[p] = c;
            return new string(chars);
        }),
        Gen.Int[0, text.Length].Select(length => text[..length]),
        Gen.OneOfConst(oddShapes));

    /// <summary>Reads a template-format document and uses what it gives; a <see cref="TemplateException"/> is the one allowed refusal of either step.</summary>
    static void ReadAndUseOrRefused<T>(Func<T> read, Action<T> use)
    {
        T value;
        try
        {
            value = read();
        }
        catch (TemplateException)
        {
            return;
        }
        try
        {
            use(value);
        }
        catch (TemplateException) { }
    }

    [Fact]
    public void AnObjectTemplate_ParsesOrIsRefusedWithATemplateError_ForAnyText()
    {
        var registry = TestRegistry.Create();
        // The extra shapes are well-formed JSON with the wrong structure, such as a null child or
        // a number as name, which random overwriting would rarely produce.
        var mutated = MutatedJson(ObjectTemplateTests.PanelJson,
            "null", "[]", "1", "\"x\"", "{\"children\": [null]}", "{\"components\": [{\"type\": null}]}", "{\"name\": 5}");
        using var world = World.Create();
        mutated.Sample(json => ReadAndUseOrRefused(() => ObjectTemplate.Parse(json, "Hostile", null, registry), template => EngineObject.Destroy(template.Instantiate())));
    }

    [Fact]
    public void AScene_ParsesAndLoadsOrIsRefusedWithATemplateError_ForAnyText()
    {
        var registry = TestRegistry.Create();
        var textures = SceneAssetTests.Textures();
        // Covers null lists and elements, a lightmap mode of 7, and a component reference that
        // climbs with "..". Loading in Single mode replaces the previous sample's scene, so
        // objects do not pile up in the one world.
        var mutated = MutatedJson(SceneAssetTests.WorldJson,
            "null", "{}", "{\"roots\": null}", "{\"roots\": [null]}", "{\"roots\": [], \"lightmapSettings\": {\"lightmaps\": [null]}}",
            "{\"roots\": [], \"lightmapSettings\": {\"mode\": 7}}", "{\"roots\": [{\"name\": \"A\", \"components\": [{\"type\": \"Marker\", \"fields\": {\"other\": {\"ref\": \"A/../A\"}}}]}]}");
        using var world = World.Create();
        // Scenes load on their world's own thread.
        mutated.Sample(json => ReadAndUseOrRefused(() => SceneAsset.Parse(json, "Hostile", textures, registry), scene => world.Scenes.Load(scene, LoadSceneMode.Single)), threads: 1);
    }

    [Fact]
    public void TheKeyValueStoreFile_IsReadOrRefusedWithAnInvalidDataError_AndWhatIsWrittenReadsBack()
    {
        var value = Gen.OneOf(Gen.Int.Select(StoredValue.Of), Gen.Float.Select(StoredValue.Of), Gen.String.Select(StoredValue.Of));
        // Keys are made distinct first, because ToDictionary throws on a duplicate; an empty store
        // is among the cases.
        var entries = Gen.Select(Gen.String, value).Array[0, 8].Select(pairs => pairs.DistinctBy(p => p.Item1).ToDictionary(p => p.Item1, p => p.Item2));
        entries.Sample(values =>
        {
            var bytes = KeyValueFile.Write(values);
            var read = KeyValueFile.Read(bytes);
            Assert.Equal(values.Count, read.Count);
            foreach (var (key, stored) in values)
            {
                var back = read[key];
                Assert.Equal(stored.Kind, back.Kind);
                // Floats are compared as plain numbers, where the assertion lets NaN match NaN.
                if (stored.Kind == StoredValueKind.Float) Assert.Equal(stored.Float, back.Float);
                else Assert.Equal(stored, back);
            }
            // Ten damaged variants per store keep the nested sampling small: 100 stores give about
            // 1000 damaged reads.
            Damaged(bytes).Sample(damaged =>
            {
                try
                {
                    _ = KeyValueFile.Read(damaged);
                }
                catch (InvalidDataException) { }
            }, iter: 10);
        });
    }
}
