using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Engine.Platform.Java;
using Tarn.Framework.Tests.Script;

namespace Tarn.Framework.Tests.Sdk;

/// <summary>The bridge to the Android side, with the sample hot-fix assembly receiving what it forwards.</summary>
public sealed class SdkBridgeTests : HotFixHostTest
{
    List<string> HotFixEvents => (List<string>)HotFixStatic("HotFix_Tarn.ILRMainCall", "Events")!;

    [Fact]
    public void Initilize_Twice_KeepsTheFirstObject()
    {
        SDKManager.Initilize();
        var first = SDKManager._instance;
        SDKManager.Initilize();

        Assert.Same(first, SDKManager._instance);
        Assert.Same(first!.gameObject, GameObject.Find(SDKManager.ObjectName));
        Assert.Single(World.Scenes.Persistent.RootObjects, o => o.name == SDKManager.ObjectName);
    }

    public static TheoryData<string, string?, string> Messages => new()
    {
        { "login_success", "u42", "login_success:u42" },
        { "login_failure", "refused", "login_failure:refused" },
        { "login_SignOut", "", "login_SignOut:" },
        { "accountBind_success", "b1", "accountBind_success:b1" },
        { "getBindInfo_failure", "x", "getBindInfo_failure:x" },
        { "SetGoogleChanel", "store", "SetGoogleChanel:store" },
        { "OnRewardVideoError", "3", "AdLoadCallBack:OnError" },
        { "OnRewardVideoAdLoad", "", "AdLoadCallBack:OnRewardVideoAdLoad" },
        { "OnAdShow", "{\"n\":1}", "AdPlayCallBack:OnAdShow,{\"n\":1}" },
        { "OnAdVideoBarClick", "", "AdPlayCallBack:OnAdVideoBarClick" },
        { "OnAdClose", "", "AdPlayCallBack:OnAdClose" },
        { "OnVideoSkip", "", "AdPlayCallBack:OnVideoSkip" },
        { "OnAdShowFailed", "3002", "AdPlayCallBack:OnAdShowFailed,3002" },
        { "OnVideoComplete", null, "AdPlayCallBack:OnVideoComplete" },
        { "OnRewardVerify", "true", "AdPlayCallBack:OnRewardVerifyTrue" },
        { "OnRewardVerify", "True", "AdPlayCallBack:OnRewardVerifyTrue" },
        // A refused or unreadable verdict must not grant the reward.
        { "OnRewardVerify", "false", "AdPlayCallBack:OnRewardVerifyFalse" },
        { "OnRewardVerify", "", "AdPlayCallBack:OnRewardVerifyFalse" },
        { "OnRewardVerify", "yes", "AdPlayCallBack:OnRewardVerifyFalse" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void AMessageToSDKMgr_ReachesTheHotFixMethodOfItsRow(string method, string? argument, string received)
    {
        LoadSample();
        SDKManager.Initilize();

        Assert.True(World.SendMessage(SDKManager.ObjectName, method, argument));

        Assert.Equal(received, Assert.Single(HotFixEvents));
    }

    [Fact]
    public void MessagesBeforeTheHostExists_AreLoggedAndDropped()
    {
        SDKManager.Initilize();

        World.SendMessage(SDKManager.ObjectName, "login_success", "u1");

        Assert.Contains(Log.Messages(LogSeverity.Error), m => m.Contains("login_success dropped", StringComparison.Ordinal));
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void WithoutAnActivity_CallsAreSkipped_AndResultsAreNone()
    {
        SDKManager.GoogleLogin();

        Assert.Null(SDKManager.GetTestChannel());
        Assert.Null(SDKManager.GetUniqueIdentificationCode());
        Assert.Contains("GoogleLogin谷歌登录", Log.Messages(LogSeverity.Info));
    }

    [Fact]
    public void WithAnActivity_EachCallNamesItsJavaMethod_WithNoArguments()
    {
        var activity = new SimulatedJavaObject("test.Activity")
            .On("GetChannel", _ => "store")
            .On("GetUniqueIdentificationCode", _ => "dev-1");
        foreach (var method in new[] { "GoogleLogin", "GoogleSignOut", "GoogleRevokeAccess", "LoadRewardedAd", "ShowRewardedVideo", "RequestGoogleChanel" })
            activity.On(method, (object?[] _) => { });
        JavaBridge.RegisterActivity(activity);

        SDKManager.GoogleLogin();
        SDKManager.GoogelSignout();
        SDKManager.GoogleRevokeAccess();
        SDKManager.LoadRewardedAd();
        SDKManager.ShowRewardedVideo();
        SDKManager.RequestGoogleChanel();

        Assert.Equal("store", SDKManager.GetTestChannel());
        Assert.Equal("dev-1", SDKManager.GetUniqueIdentificationCode());
        Assert.Equal(["GoogleLogin", "GoogleSignOut", "GoogleRevokeAccess", "LoadRewardedAd", "ShowRewardedVideo", "RequestGoogleChanel", "GetChannel", "GetUniqueIdentificationCode"],
            activity.Calls.Select(c => c.Method));
        Assert.All(activity.Calls, c => Assert.Empty(c.Args));
        Assert.Equal(["GoogleLogin谷歌登录", "GoogleLogin谷歌登出", "GoogleLogin谷歌断开账号", "谷歌广告 LoadRewardedAd", "谷歌广告 ShowRewardedVideo", "请求渠道消息RequestGoogleChanel", "sdk GetUniqueIdentificationCode"],
            Log.Messages(LogSeverity.Info));
    }

    [Fact]
    public void AnActivityMethodThatDoesNotExist_FailsInTheCaller()
    {
        JavaBridge.RegisterActivity(new SimulatedJavaObject("test.Activity"));

        Assert.Throws<JavaException>(SDKManager.GoogleLogin);
    }

    [Fact]
    public void CopyStr_PutsTheTextOnTheClipboard()
    {
        SDKManager.CopyStr("invite-code-7");

        Assert.Equal("invite-code-7", Tarn.Engine.Platform.Application.systemCopyBuffer);
    }
}
