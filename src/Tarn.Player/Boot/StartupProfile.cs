using System.Runtime;

namespace Tarn.Player.Boot;

/// <summary>
/// The runtime's start-up profile: the methods the just-in-time compiler needed during one start are written to the
/// cache folder, and the next start compiles them on spare cores before the main thread asks for them.
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start(string cacheFolder)
    {
        try
        {
            ProfileOptimization.SetProfileRoot(cacheFolder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a profile the start is only slower.
        }
    }
}
