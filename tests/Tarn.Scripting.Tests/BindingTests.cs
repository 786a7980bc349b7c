/*
 * Checks how script methods and objects reach host code as delegates, adaptors and overrides of
 * framework methods. A callback needs its generic Action or Func signature registered first, plus
 * a converter when the target is a custom delegate type, before CreateDelegate can build it. xUnit
 * makes a new instance of the class for each test, so registrations on _domain don't carry over.
 * The two nested adaptors supply a working bridge to IProgress<int> and one whose declared types
 * don't fit together.
 */
using Tarn.Scripting.Tests.Framework;

namespace Tarn.Scripting.Tests;

public class BindingTests : IDisposable
{
    private readonly ScriptDomain _domain = HotFixFixture.Load();

    public void Dispose() => _domain.Dispose();

    [Fact]
    public void CreateDelegate_RegisteredSignature_CallsTheScriptMethod()
    {
        _domain.CallbackSignatures.RegisterFunction<float, float>();
        _domain.CallbackSignatures.RegisterFunction<int, int>();
        // Registered only so that the Action<int> request below fails on the method's shape and
        // not on a missing signature.
        _domain.CallbackSignatures.RegisterMethod<int>();

        var half = _domain.CreateDelegate<Func<float, float>>(_domain.GetMethod("HotFix_Fixture.Ticker", "Half", 1));
        var counter = _domain.Instantiate("HotFix_Fixture.Counter", 1);
        var stepMethod = _domain.GetMethod("HotFix_Fixture.Counter", "Step", 1);
        var step = _domain.CreateDelegate<Func<int, int>>(stepMethod, counter);
        // The counter starts at 1, so this leaves it at 5. The later Step by 0 reads that value
        // back without changing it.
        step(4);
        // Step returns an int while Action<int> returns nothing, so the delegate is refused
        // although its signature is registered.
        var mismatch = Assert.Throws<ScriptBindingException>(() => _domain.CreateDelegate<Action<int>>(stepMethod, counter));

        Assert.Equal(1.5f, half(3f));
        Assert.Equal(5, _domain.Invoke("HotFix_Fixture.Counter", "Step", counter, 0));
        Assert.Contains(typeof(Func<float, float>), _domain.CallbackSignatures.FunctionSignatures);
        Assert.Contains("does not fit the callback type 'System.Action<System.Int32>'", mismatch.Message);
        Assert.Contains(typeof(Action<int>), _domain.CallbackSignatures.MethodSignatures);
    }

    [Fact]
    public void CreateDelegate_FrameworkDelegateType_GoesThroughItsConverter()
    {
        _domain.CallbackSignatures.RegisterMethod<float>();
        _domain.CallbackSignatures.RegisterFunction<string, int>();
        // The converter receives the generic delegate and wraps it in a lambda of the framework
        // type. Its cast holds because Action<float> is the generic form with ZoomDelegate's
        // parameter and result.
        _domain.DelegateConverters.Register<ZoomDelegate>(generic => scale => ((Action<float>)generic)(scale));
        _domain.DelegateConverters.Register<Measure>(generic => text => ((Func<string, int>)generic)(text));
        // Elapsed is static, so it is zeroed here to make the 2 seconds read below come from the
        // zoom call alone.
        _domain.Invoke("HotFix_Fixture.Main", "Reset", null);

        var zoom = _domain.CreateDelegate<ZoomDelegate>(_domain.GetMethod("HotFix_Fixture.Main", "Update", 1));
        var measure = _domain.CreateDelegate<Measure>(_domain.GetMethod("HotFix_Fixture.Ticker", "Length", 1));
        zoom(2f);

        Assert.Equal(2f, _domain.GetType("HotFix_Fixture.Main").Type.GetField("Elapsed")!.GetValue(null));
        Assert.Equal(5, measure("hello"));
    }

    [Fact]
    public void CreateDelegate_NothingRegistered_NamesTheMissingRegistration()
    {
        var update = _domain.GetMethod("HotFix_Fixture.Main", "Update", 1);

        var unregistered = Assert.Throws<ScriptBindingException>(() => _domain.CreateDelegate<Action<float>>(update));
        Assert.Contains("'System.Action<System.Single>'", unregistered.Message);

        // A converter alone isn't enough: it needs an Action<float> to wrap, so the error names
        // that missing signature instead of the converter.
        _domain.DelegateConverters.Register<ZoomDelegate>(generic => scale => ((Action<float>)generic)(scale));
        var formMissing = Assert.Throws<ScriptBindingException>(() => _domain.CreateDelegate<ZoomDelegate>(update));
        Assert.Contains("needs the callback signature 'System.Action<System.Single>'", formMissing.Message);
    }

    [Fact]
    public void Registries_FirstRegistrationWins_AndNonGenericFormsAreRefused()
    {
        Assert.True(_domain.DelegateConverters.Register<ZoomDelegate>(generic => _ => { }));
        // Register reports a duplicate by returning false, without throwing.
        Assert.False(_domain.DelegateConverters.Register<ZoomDelegate>(generic => _ => { }));
        // ZoomDelegate has the same shape as Action<float>, but signatures must be given in the
        // generic form.
        Assert.Throws<ArgumentException>(() => _domain.CallbackSignatures.Register(typeof(ZoomDelegate)));
        // The registered converter ignores its input, so this refusal comes from Convert itself,
        // which rejects an Action<int> for a delegate taking a float.
        Assert.Throws<ScriptBindingException>(() => _domain.DelegateConverters.Convert<ZoomDelegate>(new Action<int>(_ => { })));
    }

    [Fact]
    public void Adapt_RegisteredAdaptor_WrapsTheScriptObject()
    {
        var adaptor = new ProgressAdaptor();
        Assert.True(_domain.Adaptors.Register(adaptor));
        Assert.False(_domain.Adaptors.Register(new ProgressAdaptor()));
        var counter = _domain.Instantiate("HotFix_Fixture.Counter", 10);

        var progress = (IProgress<int>)_domain.Adapt(counter, typeof(IProgress<int>));
        // Report passes through ProgressAdaptor.Instance to Counter.Step, taking the value from 10
        // to 15.
        progress.Report(5);

        Assert.IsType<ProgressAdaptor.Instance>(progress);
        Assert.Equal(15, _domain.Invoke("HotFix_Fixture.Counter", "Step", counter, 0));
        Assert.True(_domain.Adaptors.TryGet(typeof(IProgress<int>), out var found));
        // Finding the first adaptor shows that the refused duplicate did not replace it.
        Assert.Same(adaptor, found);
    }

    [Fact]
    public void Adapt_NoAdaptor_PassesScriptSubclassesAndRefusesOthers()
    {
        var ticker = _domain.Instantiate("HotFix_Fixture.Ticker");

        // Ticker already derives from ScriptBehaviour, so the object itself comes back with no
        // wrapper. It doesn't implement IProgress<int>, so that request needs an adaptor and
        // fails.
        Assert.Same(ticker, _domain.Adapt(ticker, typeof(ScriptBehaviour)));
        Assert.Throws<ScriptBindingException>(() => _domain.Adapt(ticker, typeof(IProgress<int>)));
    }

    [Fact]
    public void Adaptors_AdaptorTypeNotOfBaseType_IsRefused()
    {
        // String doesn't implement IDisposable, so the pair is rejected at registration, before
        // CreateAdaptor could run.
        Assert.Throws<ArgumentException>(() => _domain.Adaptors.Register(new MismatchedAdaptor()));
    }

    [Fact]
    public void GetOverride_FindsScriptOverrideOfFrameworkMethod()
    {
        var ticker = _domain.GetType("HotFix_Fixture.Ticker");

        var tick = ticker.GetOverride(typeof(ScriptBehaviour).GetMethod(nameof(ScriptBehaviour.OnTick))!);

        Assert.NotNull(tick);
        Assert.True(_domain.IsScriptMember(tick));
        // Ticker inherits ToString without overriding it, and an inherited method doesn't count as
        // a script override.
        Assert.Null(ticker.GetOverride(typeof(object).GetMethod(nameof(ToString))!));
    }

    /// <summary>Stands a hot-fix object with a "Step(int)" method in for a progress sink.</summary>
    private sealed class ProgressAdaptor : CrossBindingAdaptor
    {
        public override Type BaseType => typeof(IProgress<int>);

        public override Type AdaptorType => typeof(Instance);

        public override object CreateAdaptor(ScriptDomain domain, object instance) => new Instance(domain, instance);

        public sealed class Instance(ScriptDomain domain, object instance) : IProgress<int>
        {
            private ScriptMethod? _step;

            public void Report(int value)
            {
                // Looked up by the object's runtime type on the first Report and then kept for
                // this wrapper, so whichever script class is wrapped must have a one-parameter
                // Step.
                _step ??= domain.GetType(instance.GetType().FullName!).GetMethod("Step", 1);
                // The using declaration releases the context even when the script method throws.
                // Step's int result is left unread because Report returns nothing.
                using var context = _step.BeginInvoke(instance);
                context.PushInt(value);
                context.Invoke();
            }
        }
    }

    private sealed class MismatchedAdaptor : CrossBindingAdaptor
    {
        public override Type BaseType => typeof(IDisposable);

        public override Type AdaptorType => typeof(string);

        public override object CreateAdaptor(ScriptDomain domain, object instance) => instance;
    }
}
