using Google.Protobuf.Reflection;
using Tarn.Scripting;

namespace Google.Protobuf;

/// <summary>Lets a hot-fix class stand in for a protocol buffers message: merge, write and size forward to its methods.</summary>
[ILAdapter]
public sealed class Adapt_IMessage : CrossBindingAdaptor
{
    public override Type BaseType => typeof(IMessage);

    public override Type AdaptorType => typeof(Adaptor);

    public override object CreateAdaptor(ScriptDomain domain, object instance) => new Adaptor(domain, instance);

    /// <summary>A hot-fix message as an <see cref="IMessage"/>.</summary>
    public sealed class Adaptor : MyAdaptor, IMessage
    {
        static readonly object?[] NoArguments = [];

        public Adaptor(ScriptDomain appDomain, object instance)
            : base(appDomain, instance)
        {
        }

        protected override AdaptHelper.AdaptMethod[] GetAdaptMethods() =>
        [
            new() { Name = "MergeFrom", ParamCount = 1 },
            new() { Name = "WriteTo", ParamCount = 1 },
            new() { Name = "CalculateSize", ParamCount = 0 },
        ];

        public void MergeFrom(CodedInputStream input) => Invoke(0, [input]);

        public void WriteTo(CodedOutputStream output) => Invoke(1, [output]);

        public int CalculateSize() => (int)Invoke(2, NoArguments)!;

        /// <summary>The wrapped message's descriptor, when the hot-fix class provides one.</summary>
        public MessageDescriptor Descriptor =>
            (ILInstance as IMessage)?.Descriptor
            ?? throw new NotSupportedException($"Hot-fix message '{ILInstance.GetType().FullName}' has no descriptor.");
    }
}
