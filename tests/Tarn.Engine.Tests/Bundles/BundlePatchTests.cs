/*
 * Makes patches between two byte arrays, applies them to the old array and compares the result
 * with the new one. Inputs come from seeded random generators, so a run sees the same bytes as the
 * last. Refusals run through one theory, whose rows supply a function that spoils the patch and a
 * number that alters the base or the output length. The last test covers the text form of the
 * patch list and the address built from an entry.
 */
using System.Text;
using Tarn.Engine.Bundles;

namespace Tarn.Engine.Tests.Bundles;

public sealed class BundlePatchTests
{
    static byte[] Random(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void APatchOfAFileWithOneRegionChanged_IsAboutThatRegion_AndGivesTheNewBytesExactly()
    {
        var from = Random(4 << 20, 1);
        var to = (byte[])from.Clone();
        Random(100_000, 2).CopyTo(to, 1_500_000);

        var patch = BundlePatch.Make(from, to);

        // Random bytes hardly compress, so the 100,000 changed ones set the floor; the ceiling
        // leaves 10,000 bytes to describe the unchanged rest of the 4 MiB.
        Assert.InRange(patch.Length, 100_000, 110_000);
        var made = new byte[to.Length];
        Assert.True(BundlePatch.TryApply(from, patch, made, out var problem), problem);
        Assert.Equal(to, made);
    }

    /// <summary>
    /// The last value is the twist: 1 swaps in an unrelated base of equal length, -1 makes the
    /// output one byte too short, 0 leaves both alone.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[], byte[]>, int> Refusals => new()
    {
        { "damaged patch", (from, patch) => [.. patch.Select((b, i) => i == patch.Length / 2 ? (byte)~b : b)], 0 },
        { "cut patch", (from, patch) => patch[..(patch.Length / 2)], 0 },
        { "not a patch", (from, patch) => Encoding.UTF8.GetBytes("<html>Not Found</html>"), 0 },
        { "the wrong base", (from, patch) => patch, 1 },
        { "a longer result than the list names", (from, patch) => patch, -1 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void APatchThatCannotGiveTheNamedFile_IsRefusedWithItsReason(string what, Func<byte[], byte[], byte[]> spoil, int twist)
    {
        var from = Random(256 * 1024, 3);
        var to = (byte[])from.Clone();
        Random(4096, 4).CopyTo(to, 10_000);
        var patch = spoil(from, BundlePatch.Make(from, to));
        var baseBytes = twist == 1 ? Random(from.Length, 5) : from;
        var made = new byte[twist == -1 ? to.Length - 1 : to.Length];

        var applied = BundlePatch.TryApply(baseBytes, patch, made, out var problem);

        // A wrong base decodes to other bytes; the caller's digest check is what refuses it.
        if (twist == 1 && applied) Assert.NotEqual(to, made);
        else Assert.False(applied, what);
        if (!applied) Assert.False(string.IsNullOrEmpty(problem));
    }

    [Fact]
    public void ThePatchList_ReadsWhatItWrites_AndRefusesRowsThatCannotBeAddresses()
    {
        var entries = new[] { new BundlePatchEntry("ui/a.kessel", new string('a', 32), new string('b', 32), 120) };
        var text = BundlePatchList.Write(entries);
        Assert.Equal(entries, BundlePatchList.Read(text));
        // The third field comes before the second in the address, so the b directory encloses the
        // a directory.
        Assert.Equal("patches/" + new string('b', 32) + "/" + new string('a', 32) + "/ui/a.kessel.zst", entries[0].Address);

        // In turn: a first line with 2 instead of 1, a path that climbs with "..", a second field
        // that is not hex, and a size of -1.
        foreach (var bad in new[] { "2|patches\n", "1|patches\n../x|" + new string('a', 32) + "|" + new string('b', 32) + "|1\n", "1|patches\nui/a|nothex|" + new string('b', 32) + "|1\n", "1|patches\nui/a|" + new string('a', 32) + "|" + new string('b', 32) + "|-1\n" })
            Assert.Throws<FormatException>(() => BundlePatchList.Read(bad));
    }
}
