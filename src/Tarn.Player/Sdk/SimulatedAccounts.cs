using System.Security.Cryptography;
using System.Text;
using Tarn.Engine.Logging;
using Tarn.Sdk;

namespace Tarn.Player.Sdk;

/// <summary>The simulated account service: signing in asks the user on the <see cref="SignInSheet"/>.</summary>
internal sealed class SimulatedAccounts(SignInSheet sheet, SdkSimulatorOptions options)
{
    public ChannelUser? SignedIn { get; private set; }

    /// <summary>Shows the sheet (once, however often it is asked) and answers with the user or the reason for failing.</summary>
    public void SignIn(Action<ChannelUser> success, Action<string> failure)
    {
        if (sheet.IsShown) return;
        // The account service is a server: without a network the sign-in fails before the sheet asks anything.
        if (SimulatedNetwork.IsOffline)
        {
            failure(SimulatedNetwork.NoConnection);
            return;
        }
        sheet.Show(options.AccountName, signIn =>
        {
            if (!signIn)
            {
                failure("cancelled by the user");
                return;
            }
            if (options.Failures.HasFlag(SdkFailures.Login))
            {
                EngineLog.Warning("SDK simulator: sign-in refused (--sdk-fail login).");
                failure("sign-in refused (simulated)");
                return;
            }
            SignedIn = new ChannelUser(UserIdOf(options.AccountName), options.AccountName, "signed in");
            success(SignedIn);
        });
    }

    public void SignOut() => SignedIn = null;

    /// <summary>A stable user id for an account name, as a service would keep one.</summary>
    public static string UserIdOf(string accountName) =>
        "u" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(accountName)))[..15];
}
