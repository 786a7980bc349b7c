using System.Runtime.CompilerServices;
using Tarn.Scripting;

/// <summary>Lets a hot-fix asynchronous state machine be driven by the routine builders as an <see cref="IAsyncStateMachine"/>.</summary>
[ILAdapter]
public sealed class IAsyncStateMachineClassInheritanceAdaptor : CrossBindingAdaptor
{
    public override Type BaseType => typeof(IAsyncStateMachine);

    public override Type AdaptorType => typeof(IAsyncStateMachineAdaptor);

    public override object CreateAdaptor(ScriptDomain domain, object instance) => new IAsyncStateMachineAdaptor(domain, instance);

    /// <summary>Forwards advance and set-state-machine to the wrapped object's "MoveNext" and "SetStateMachine".</summary>
    public sealed class IAsyncStateMachineAdaptor : IAsyncStateMachine
    {
        static readonly object?[] NoArguments = [];

#pragma warning disable CA1051, IDE1006 // shape shared with the adaptors of the hot-fix bindings
        public readonly object instance;
        public readonly ScriptDomain appDomain;
        ScriptMethod? mMoveNext;
        ScriptMethod? mSetStateMachine;
#pragma warning restore CA1051, IDE1006

        public IAsyncStateMachineAdaptor(ScriptDomain appDomain, object instance)
        {
            this.appDomain = appDomain ?? throw new ArgumentNullException(nameof(appDomain));
            this.instance = instance ?? throw new ArgumentNullException(nameof(instance));
        }

        public object ILInstance => instance;

        public void MoveNext()
        {
            mMoveNext ??= AdaptHelper.TypeOf(appDomain, instance).GetMethod("MoveNext", 0);
            mMoveNext.Invoke(instance, NoArguments);
        }

        public void SetStateMachine(IAsyncStateMachine stateMachine)
        {
            mSetStateMachine ??= AdaptHelper.TypeOf(appDomain, instance).GetMethod("SetStateMachine", 1);
            // A fresh one-slot array per call: the hot-fix method may keep what it is handed.
            mSetStateMachine.Invoke(instance, new object?[] { stateMachine });
        }

        public override string ToString() => AdaptHelper.TextOf(appDomain, instance);
    }
}
