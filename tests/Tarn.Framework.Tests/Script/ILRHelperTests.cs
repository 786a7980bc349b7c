using System.Runtime.CompilerServices;
using Google.Protobuf;
using Tarn.Engine.Tweening;
using Tarn.Scripting;

namespace Tarn.Framework.Tests.Script;

/// <summary>Callbacks, converters and adaptors registered on the domain, used with the sample's own hot-fix types.</summary>
public sealed class ILRHelperTests : HotFixHostTest
{
    [Fact]
    public void HotFixMethods_CrossAsRegisteredSignaturesAndThroughConverters_AndOthersAreRefusedOnFirstUse()
    {
        var domain = LoadSample();
        Mgr.ILR.StartMain();

        var login = domain.CreateDelegate<Action<string>>(domain.GetMethod("HotFix_Tarn.ILRMainCall", "login_success", 1));
        login("direct");
        // An engine tween setter reaches the per-frame update through the converter from Action<float>.
        var setter = domain.CreateDelegate<TweenSetter<float>>(domain.GetMethod("HotFix_Tarn.Main", "Update", 1));
        setter(0.5f);
        setter(0.5f);

        Assert.Contains("login_success:direct", (List<string>)HotFixStatic("HotFix_Tarn.ILRMainCall", "Events")!);
        Assert.Equal(2, HotFixStatic("HotFix_Tarn.Main", "Frames"));
        var refused = Assert.Throws<ScriptBindingException>(() => domain.CreateDelegate<Func<string, object, int>>(domain.GetMethod("HotFix_Tarn.ILRMainCall", "GetLang", 2)));
        Assert.Contains("register that callback signature, or a converter to it", refused.Message);
    }

    [Fact]
    public void Registrations_CoverTheCallbackTablesConvertersAndTheThreeAdaptors()
    {
        var domain = LoadSample();

        Assert.Superset(
            new HashSet<Type>
            {
                typeof(Action<List<object>>), typeof(Action<Adapt_IMessage.Adaptor>), typeof(Action<string, string, float>), typeof(Action<Dictionary<string, object>>),
                typeof(Action<Tarn.Engine.UI.BaseEventData>), typeof(Action<Tarn.Engine.UI.PointerEventData>), typeof(Action<Tarn.Engine.UI.AxisEventData>),
                typeof(Action<Tarn.Engine.Vector2Int>), // the swipe pad's direction callback
            },
            domain.CallbackSignatures.MethodSignatures.ToHashSet());
        Assert.Superset(
            new HashSet<Type> { typeof(Func<Adapt_IMessage.Adaptor>), typeof(Func<KeyValuePair<int, object>, object>), typeof(Func<int, int, int>) },
            domain.CallbackSignatures.FunctionSignatures.ToHashSet());
        Assert.Equal(16, domain.CallbackSignatures.FunctionSignatures.Count);
        Assert.Superset(
            new HashSet<Type>
            {
                typeof(Comparison<object>), typeof(Predicate<object>), typeof(TweenGetter<int>), typeof(AsyncCallback), typeof(ThreadStart),
                typeof(EventListener.PointerDataDelegate), typeof(EventListener.AxisDataDelegate), typeof(MapScrollRect.ZoomDelegate),
            },
            domain.DelegateConverters.TargetTypes.ToHashSet());
        Assert.Equal(
            [typeof(IAsyncStateMachine), typeof(IDisposable), typeof(IMessage)],
            domain.Adaptors.Adaptors.Select(a => a.BaseType).OrderBy(t => t.Name).ToArray());
    }

    [Fact]
    public void UiAndMapCallbackTypes_AreMadeFromTheGenericCallbacks_AndPassTheirArgumentOn()
    {
        var converters = LoadSample().DelegateConverters;
        object? seen = null;

        converters.Convert<EventListener.PointerDataDelegate>((Action<Tarn.Engine.UI.PointerEventData>)(e => seen = e))(new Tarn.Engine.UI.PointerEventData(null!));
        Assert.IsType<Tarn.Engine.UI.PointerEventData>(seen);
        converters.Convert<EventListener.AxisDataDelegate>((Action<Tarn.Engine.UI.AxisEventData>)(e => seen = e))(new Tarn.Engine.UI.AxisEventData(null!));
        Assert.IsType<Tarn.Engine.UI.AxisEventData>(seen);
        converters.Convert<MapScrollRect.ZoomDelegate>((Action<System.Numerics.Vector3>)(v => seen = v))(new System.Numerics.Vector3(1.5f, 1.5f, 1));
        Assert.Equal(new System.Numerics.Vector3(1.5f, 1.5f, 1), seen);
    }

    [Fact]
    public void MessageAdaptor_ForwardsWriteSizeAndMergeToTheHotFixMessage()
    {
        var domain = LoadSample();
        var ping = domain.Instantiate("HotFix_Tarn.Net.PingMessage");
        ping.GetType().GetProperty("Text")!.SetValue(ping, "hello");

        var message = (IMessage)domain.Adapt(ping, typeof(IMessage));
        var bytes = message.ToByteArray();
        var copy = domain.Instantiate("HotFix_Tarn.Net.PingMessage");
        ((IMessage)domain.Adapt(copy, typeof(IMessage))).MergeFrom(new CodedInputStream(bytes));

        Assert.IsType<Adapt_IMessage.Adaptor>(message);
        Assert.Equal(7, message.CalculateSize());
        Assert.Equal("hello", copy.GetType().GetProperty("Text")!.GetValue(copy));
        Assert.Equal("HotFix_Tarn.Net.PingMessage", message.ToString());
    }

    [Fact]
    public void MessageAdaptor_OfAClassWithoutTheMethod_FailsWithTheLookupText()
    {
        var domain = LoadSample();
        var message = (IMessage)domain.Adapt(domain.Instantiate("HotFix_Tarn.Lang", "k"), typeof(IMessage));

        var failure = Assert.Throws<MissingMethodException>(() => message.CalculateSize());

        Assert.Equal("can't find the method: HotFix_Tarn.Lang.CalculateSize:, paramCount=0", failure.Message);
    }

    [Fact]
    public void CreateScriptInstance_CreatesHotFixAndFrameworkTypes()
    {
        var domain = LoadSample();

        var lang = ILRHelper.CreateScriptInstance(domain.GetType("HotFix_Tarn.Config.LangConfig").Type);
        var framework = ILRHelper.CreateScriptInstance(typeof(WaitForUpdate));

        Assert.True(domain.IsScriptType(lang.GetType()));
        Assert.IsType<WaitForUpdate>(framework);
        Assert.Contains("has no parameterless constructor", Assert.Throws<MissingMethodException>(() => ILRHelper.CreateScriptInstance(typeof(string))).Message);
    }
}
