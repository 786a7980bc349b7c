/// <summary>
/// The DES settings of the content cipher (<see cref="MD5Utils"/>'s DES operations): the initialisation vector and
/// the key addend, both settings of the player. Kept with the other settings so that configuring them needs nothing
/// of the layers above.
/// </summary>
internal static class DesSettings
{
    /// <summary>The 8-byte initialisation vector of all three DES operations; null until configured.</summary>
    public static byte[]? InitialisationVector { get; private set; }

    /// <summary>Added to the caller's key number by the DES encryption and decryption of byte arrays.</summary>
    public static int KeyAddend { get; private set; }

    public static void Configure(byte[] initialisationVector, int keyAddend)
    {
        ArgumentNullException.ThrowIfNull(initialisationVector);
        if (initialisationVector.Length != 8) throw new ArgumentException($"The DES initialisation vector must be 8 bytes, not {initialisationVector.Length}.", nameof(initialisationVector));
        InitialisationVector = (byte[])initialisationVector.Clone();
        KeyAddend = keyAddend;
    }
}
