using System.Security.Cryptography;
using Tarn.Engine.Logging;

namespace Tarn.Engine.Platform;

/// <summary>
/// The device's unique identifier on a desktop: a random 128-bit value made once and kept in a file of the writable
/// data directory, so it is stable for this machine and user (and per data directory, which is how profiles and
/// tests get their own).
/// </summary>
internal static class DeviceIdentity
{
    public const string FileName = "device-id";

    public static string LoadOrCreate(string persistentDataPath)
    {
        var path = Path.Combine(persistentDataPath, FileName);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (IsWellFormed(stored)) return stored;
                EngineLog.Warning($"Device identifier in '{path}' is malformed; making a new one.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Could not read the device identifier '{path}': {e.Message}");
        }

        var created = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        try
        {
            AtomicFile.WriteAllBytes(path, System.Text.Encoding.ASCII.GetBytes(created));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Could not store the device identifier in '{path}': {e.Message}; it will change on the next start.");
        }
        return created;
    }

    static bool IsWellFormed(string text) => text.Length == 32 && text.All(char.IsAsciiHexDigitLower);
}
