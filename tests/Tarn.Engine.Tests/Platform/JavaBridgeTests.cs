/*
 * Checks the bridge that lets game code call Java objects and classes by name while simulated
 * objects answer. A test registers a SimulatedJavaObject as the current activity or under a class
 * name, calls it through the bridge, then inspects the results and the simulator's recorded calls.
 * Registrations are static and outlive a test instance, so Dispose resets the bridge after each
 * test.
 */
using Tarn.Engine.Logging;
using Tarn.Engine.Platform.Java;
using Tarn.Engine.Tests.Storage;

namespace Tarn.Engine.Tests.Platform;

public sealed class JavaBridgeTests : IDisposable
{
    const string InstallerClass = "example.administrator.myapplication.MainActivity";

    readonly LogCapture log = new();

    public void Dispose()
    {
        JavaBridge.Reset();
        log.Dispose();
    }

    [Fact]
    public void WithoutActivity_CurrentActivityIsNull()
    {
        Assert.Null(JavaBridge.GetCurrentActivity());
        // The player class answers null here although the test registers nothing for it, whereas
        // other unregistered classes throw.
        Assert.Null(new JavaClass(JavaBridge.PlayerClassName).GetStatic<JavaObject>("currentActivity"));
    }

    [Fact]
    public void RegisteredActivity_AnswersCallsByName_WithArgumentsAndResults()
    {
        var shown = new List<object?>();
        var activity = new SimulatedJavaObject("TarnActivity")
            .On("GetChannel", _ => "googleplay")
            .On("GetUniqueIdentificationCode", _ => "device-42")
            .On("GetLevel", _ => 7L)
            .On("ShowRewardedVideo", args => shown.AddRange(args));
        JavaBridge.RegisterActivity(activity);

        var current = JavaBridge.GetCurrentActivity();

        Assert.NotNull(current);
        Assert.Equal("googleplay", current.Call<string>("GetChannel"));
        Assert.Equal("device-42", current.Call<string>("GetUniqueIdentificationCode"));
        Assert.Equal(7, current.Call<int>("GetLevel"));
        current.Call("ShowRewardedVideo", "placement", 3);
        Assert.Equal(["placement", 3], shown);
        // The simulator records calls in the order they were made, whether or not they return a
        // result.
        Assert.Equal(["GetChannel", "GetUniqueIdentificationCode", "GetLevel", "ShowRewardedVideo"], activity.Calls.Select(c => c.Method));

        // Registering null withdraws the activity.
        JavaBridge.RegisterActivity(null);
        Assert.Null(JavaBridge.GetCurrentActivity());
    }

    [Fact]
    public void ActivityMethod_MissingThrowingOrOfAnotherType_IsAJavaException()
    {
        // A lambda that only throws would fit a handler with or without a result, so the cast
        // selects the one without.
        JavaBridge.RegisterActivity(new SimulatedJavaObject("TarnActivity")
            .On("GoogleLogin", (Action<object?[]>)(_ => throw new InvalidOperationException("sign-in service down")))
            .On("GetChannel", _ => "googleplay"));
        var activity = JavaBridge.GetCurrentActivity()!;

        // Assert.Throws demands the exact type, so a derived exception such as a more specific
        // bridge error would not pass.
        Assert.Contains("GoogleSignOut", Assert.Throws<JavaException>(() => activity.Call("GoogleSignOut")).Message);
        var thrown = Assert.Throws<JavaException>(() => activity.Call("GoogleLogin"));
        // The handler's own exception is kept as the inner one, and its text is repeated in the
        // outer message.
        Assert.IsType<InvalidOperationException>(thrown.InnerException);
        Assert.Contains("sign-in service down", thrown.Message);
        // Text cannot become an int, unlike the long above, so the mismatch surfaces as a
        // JavaException instead of a cast error.
        Assert.Throws<JavaException>(() => activity.Call<int>("GetChannel"));
    }

    [Fact]
    public void StaticCall_OfAnUnregisteredClass_IsUnsupported_AndLogged()
    {
        var installer = new JavaClass(InstallerClass);

        var error = Assert.Throws<JavaUnsupportedException>(() => installer.CallStatic<bool>("installAPK", "/data/tarn.apk"));

        Assert.Contains(InstallerClass + ".installAPK", error.Message);
        Assert.Contains(log.Sink.Messages(LogSeverity.Warning), m => m.Contains("installAPK"));
        // Reading a static field of the unregistered class fails in the same way as calling a
        // method.
        Assert.Throws<JavaUnsupportedException>(() => installer.GetStatic<string>("VERSION"));
    }

    [Fact]
    public void StaticCall_OfARegisteredClass_ReachesTheSimulator()
    {
        // The handler's bool is the call's result, so a true answer proves that the path arrived
        // as the first argument.
        var simulator = new SimulatedJavaObject(InstallerClass).On("installAPK", args => args[0] is string path && path.EndsWith(".apk"));
        JavaBridge.RegisterClass(InstallerClass, simulator);

        Assert.True(new JavaClass(InstallerClass).CallStatic<bool>("installAPK", "/data/tarn.apk"));
        Assert.Equal("/data/tarn.apk", Assert.Single(simulator.Calls).Args[0]);
    }
}
