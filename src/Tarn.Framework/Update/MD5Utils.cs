using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tarn.Engine.Net;

/// <summary>
/// MD5 digests of files, bytes and texts as 32 lower-case hexadecimal digits, and DES-CBC (PKCS #7) of byte arrays
/// and files. The DES initialisation vector and key addend are settings of the player.
/// </summary>
public sealed class MD5Utils
{
    const int DesChunk = 0x80000;

    /// <summary>The 8-byte DES initialisation vector of all three DES operations (a player setting).</summary>
    public static byte[]? rgbKey => DesSettings.InitialisationVector;

    /// <summary>Added to the caller's key number by <see cref="EncryptDES"/> and <see cref="DecryptDES"/> (a player setting).</summary>
    public static int KeyAddend => DesSettings.KeyAddend;

    /// <summary>Sets the cipher settings; called once at start-up from the player's settings.</summary>
    public static void Configure(byte[] initialisationVector, int keyAddend) => DesSettings.Configure(initialisationVector, keyAddend);

    public static string MD5File(string file, out long size)
    {
        using var stream = System.IO.File.OpenRead(file);
        size = stream.Length;
        return ToHex(System.Security.Cryptography.MD5.HashData(stream));
    }

    public static string MD5File(string file) => MD5File(file, out _);

    /// <summary>GETs the address (http(s), "file:///" or a path) and tells whether its bytes have the digest; a failed request is logged and gives false.</summary>
    public static async CTask<bool> MD5FileURL(string fileURL, string md5)
    {
        ArgumentNullException.ThrowIfNull(fileURL);
        using var request = WebRequest.Get(fileURL);
        await request.SendWebRequest();
        if (request.error is null) return SameDigest(MD5ByteFile(request.data ?? []), md5);
        CLog.Error(request.error + " URL:" + fileURL);
        return false;
    }

    public static string MD5ByteFile(byte[] data) => MD5ByteFile((ReadOnlySpan<byte>)(data ?? throw new ArgumentNullException(nameof(data))));

    /// <summary>The digest text of the bytes; the only allocation is the text itself.</summary>
    public static string MD5ByteFile(ReadOnlySpan<byte> data)
    {
        Span<byte> digest = stackalloc byte[16];
        System.Security.Cryptography.MD5.HashData(data, digest);
        return ToHex(digest);
    }

    /// <summary>Whether two digest texts name the same digest: hexadecimal digits compared without regard to case.</summary>
    public static bool SameDigest(string? a, string? b) => a is not null && b is not null && string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    public static string MD5(string source) => MD5ByteFile(Encoding.UTF8.GetBytes(source ?? throw new ArgumentNullException(nameof(source))));

    public byte[] EncryptDES(byte[] srcBs, int key) => RunDes(srcBs, KeyBytes(unchecked(key + KeyAddend)), encrypt: true);

    public byte[] DecryptDES(byte[] srcBs, int key) => RunDes(srcBs, KeyBytes(unchecked(key + KeyAddend)), encrypt: false);

    public void EncryptDESFile(string inFilePath, string outFilePath, int key)
    {
        using var des = CreateDes(KeyBytes(key));
        using var input = System.IO.File.OpenRead(inFilePath);
        using var output = new FileStream(outFilePath, FileMode.Create, FileAccess.Write);
        using var crypto = new CryptoStream(output, des.CreateEncryptor(), CryptoStreamMode.Write);
        var buffer = new byte[DesChunk];
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) > 0) crypto.Write(buffer, 0, read);
    }

    static byte[] RunDes(byte[] source, byte[] key, bool encrypt)
    {
        ArgumentNullException.ThrowIfNull(source);
        using var des = CreateDes(key);
        var output = new MemoryStream();
        using (var crypto = new CryptoStream(output, encrypt ? des.CreateEncryptor() : des.CreateDecryptor(), CryptoStreamMode.Write, leaveOpen: true))
        {
            for (var offset = 0; offset < source.Length; offset += DesChunk)
                crypto.Write(source, offset, Math.Min(DesChunk, source.Length - offset));
        }
        return output.ToArray();
    }

    static DES CreateDes(byte[] key)
    {
        var iv = rgbKey ?? throw new InvalidOperationException("The DES initialisation vector is not configured; set it in the player's settings.");
        var des = DES.Create();
        des.Mode = CipherMode.CBC;
        des.Padding = PaddingMode.PKCS7;
        des.Key = key;
        des.IV = iv;
        return des;
    }

    // The key is the first 8 characters of the number's decimal text (a minus sign counts).
    static byte[] KeyBytes(int number)
    {
        var text = number.ToString(CultureInfo.InvariantCulture);
        if (text.Length < 8) throw new ArgumentException($"The DES key number {number} has fewer than 8 digits.", nameof(number));
        return Encoding.UTF8.GetBytes(text[..8]);
    }

    static string ToHex(ReadOnlySpan<byte> digest) => Convert.ToHexStringLower(digest);
}
