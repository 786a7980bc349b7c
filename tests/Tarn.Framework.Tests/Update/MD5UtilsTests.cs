/*
 * Checks the MD5 digests and the DES encryption of MD5Utils against known values and by round
 * trips. Configure sets static state, so the constructor calls it before each test. Its addend of
 * 10,000,000 is added to the number given to EncryptDES and DecryptDES, and the digits of the sum
 * form the key, while EncryptDESFile uses its number unchanged.
 */
using System.Text;

namespace Tarn.Framework.Tests.Update;

public sealed class MD5UtilsTests
{
    const string EmptyDigest = "d41d8cd98f00b204e9800998ecf8427e";

    public MD5UtilsTests() => MD5Utils.Configure([1, 2, 3, 4, 5, 6, 7, 8], 10_000_000);

    [Fact]
    public void Digests_AreLowerCaseHexOfTheBytes()
    {
        Assert.Equal(EmptyDigest, MD5Utils.MD5ByteFile([]));
        Assert.Equal(EmptyDigest, MD5Utils.MD5(""));
        Assert.Equal("9e107d9d372bb6826bd81d3542a419d6", MD5Utils.MD5("The quick brown fox jumps over the lazy dog"));
        // Text is hashed as its UTF-8 bytes, which only characters outside ASCII can show.
        Assert.Equal(MD5Utils.MD5ByteFile(Encoding.UTF8.GetBytes("配置")), MD5Utils.MD5("配置"));

        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, Encoding.UTF8.GetBytes("The quick brown fox jumps over the lazy dog"));
            Assert.Equal("9e107d9d372bb6826bd81d3542a419d6", MD5Utils.MD5File(path, out var size));
            Assert.Equal(43, size);
        }
        finally
        {
            File.Delete(path);
        }
        Assert.ThrowsAny<IOException>(() => MD5Utils.MD5File("/nonexistent/file"));
    }

    [Fact]
    public void Des_RoundTripsAndPadsAnEmptyInputToOneBlock()
    {
        var des = new MD5Utils();
        var empty = des.EncryptDES([], 12_345_678);
        // Padding is added even when there is nothing to encrypt, so the output is one whole
        // eight-byte block.
        Assert.Equal(8, empty.Length);
        Assert.Empty(des.DecryptDES(empty, 12_345_678));

        // 524,301 bytes leave five in the last block, so a long input with a partial end is
        // covered.
        var data = new byte[0x80000 + 13];
        new Random(3).NextBytes(data);
        var sealedBytes = des.EncryptDES(data, 12_345_678);
        Assert.Equal(data, des.DecryptDES(sealedBytes, 12_345_678));
        // A wrong key shows up only as bad padding, which garbage can pass by chance; the fixed
        // seed and keys keep the outcome the same on each run.
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => des.DecryptDES(sealedBytes, 87_654_321));
    }

    [Fact]
    public void Des_RefusesKeysOfFewerThanEightCharacters()
    {
        var des = new MD5Utils();
        // -9,999,999 + 10,000,000 = 1: one character.
        Assert.Throws<ArgumentException>(() => des.EncryptDES([1], -9_999_999));
    }

    [Fact]
    public void EncryptDESFile_UsesTheKeyWithoutTheAddend()
    {
        // GetTempFileName creates the file, so EncryptDESFile has to write over an existing
        // output.
        var input = Path.GetTempFileName();
        var output = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(input, Encoding.UTF8.GetBytes("secret table"));
            new MD5Utils().EncryptDESFile(input, output, 22_345_678);
            // The file form uses the number itself, so decrypting with the addend taken back out restores it.
            var plain = new MD5Utils().DecryptDES(File.ReadAllBytes(output), 22_345_678 - 10_000_000);
            Assert.Equal("secret table", Encoding.UTF8.GetString(plain));
        }
        finally
        {
            File.Delete(input);
            File.Delete(output);
        }
    }
}
