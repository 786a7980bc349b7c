/*
 * Wraps a hot-fix object so framework code can hold it as an IDisposable:
 * ILRHelper.InitScriptDomain finds the outer class by its attribute and registers it,
 * CreateAdaptor pairs an object with its domain, and the nested adaptor calls back into that
 * object by method name.
 */
using Tarn.Scripting;

/// <summary>Lets a hot-fix class stand in for <see cref="IDisposable"/>.</summary>
[ILAdapter]
public sealed class IDisposableClassInheritanceAdaptor : CrossBindingAdaptor
{
    public override Type BaseType => typeof(IDisposable);

    public override Type AdaptorType => typeof(IDisposableAdaptor);

    public override object CreateAdaptor(ScriptDomain domain, object instance) => new IDisposableAdaptor(domain, instance);

    /// <summary>Forwards dispose to the wrapped object's "Dispose".</summary>
    public sealed class IDisposableAdaptor : IDisposable
    {
#pragma warning disable CA1051, IDE1006 // shape shared with the adaptors of the hot-fix bindings
        public readonly object instance;
        public readonly ScriptDomain appDomain;
        ScriptMethod? iDisposable;
        /// <summary>
        /// Being zero-length, this array has no slot a callee could alter, so one serves repeated
        /// calls.
        /// </summary>
        readonly object?[] param0 = [];
#pragma warning restore CA1051, IDE1006

        public IDisposableAdaptor(ScriptDomain appDomain, object instance)
        {
            this.appDomain = appDomain ?? throw new ArgumentNullException(nameof(appDomain));
            this.instance = instance ?? throw new ArgumentNullException(nameof(instance));
        }

        public object ILInstance => instance;

        public void Dispose()
        {
            // Looked up by name and parameter count 0 on the first call, then kept for this
            // adaptor; a repeated Dispose reaches the hot-fix method again.
            iDisposable ??= AdaptHelper.TypeOf(appDomain, instance).GetMethod("Dispose", 0);
            iDisposable.Invoke(instance, param0);
        }

        public override string ToString() => AdaptHelper.TextOf(appDomain, instance);
    }
}
