using System.Net.Sockets;
using System.Numerics;
using Google.Protobuf;
using Tarn.Engine.Tweening;
using Tarn.Engine.UI;
using Tarn.Scripting;

public static partial class ILRHelper
{
    /// <summary>
    /// The callback forms in which hot-fix methods may cross to framework code: methods (no result) and functions.
    /// A hot-fix "interpreted object" is any object here, since hot-fix types are real types.
    /// </summary>
    /// <remarks>
    /// There is no skeletal animation runtime, so its forms (track entry; track entry and animation event) are not
    /// registered.
    /// </remarks>
    static void RegisterCallbackSignatures(CallbackSignatureRegistry signatures)
    {
        // The parameterless form is built into every callback set; the converters of parameterless callbacks need it.
        signatures.RegisterMethod();

        signatures.RegisterMethod<List<object>>();
        signatures.RegisterMethod<object>();
        signatures.RegisterMethod<Adapt_IMessage.Adaptor>();
        signatures.RegisterMethod<int>();
        signatures.RegisterMethod<bool>();
        signatures.RegisterMethod<Vector2>();
        signatures.RegisterMethod<Tarn.Engine.Vector2Int>();
        signatures.RegisterMethod<float>();
        signatures.RegisterMethod<BaseEventData>();
        signatures.RegisterMethod<PointerEventData>();
        signatures.RegisterMethod<AxisEventData>();
        signatures.RegisterMethod<string>();
        signatures.RegisterMethod<string, string>();
        signatures.RegisterMethod<Vector3>();
        signatures.RegisterMethod<object, SocketAsyncEventArgs>();
        signatures.RegisterMethod<IAsyncResult>();
        signatures.RegisterMethod<byte[]>();
        signatures.RegisterMethod<SocketError>();
        signatures.RegisterMethod<Dictionary<string, object>>();
        signatures.RegisterMethod<string, string, float>();

        signatures.RegisterFunction<Adapt_IMessage.Adaptor>();
        signatures.RegisterFunction<Adapt_IMessage.Adaptor, int>();
        signatures.RegisterFunction<Adapt_IMessage.Adaptor, Adapt_IMessage.Adaptor, int>();
        signatures.RegisterFunction<bool>();
        signatures.RegisterFunction<Vector2, float>();
        signatures.RegisterFunction<object, int>();
        signatures.RegisterFunction<object, float>();
        signatures.RegisterFunction<KeyValuePair<int, int>, KeyValuePair<int, int>, int>();
        signatures.RegisterFunction<KeyValuePair<int, object>, int>();
        signatures.RegisterFunction<KeyValuePair<int, object>, object>();
        signatures.RegisterFunction<float>();
        signatures.RegisterFunction<int>();
        signatures.RegisterFunction<object, bool>();
        signatures.RegisterFunction<object, string>();
        signatures.RegisterFunction<object, object, int>();
        signatures.RegisterFunction<int, int, int>();
    }

    /// <summary>
    /// Converters from the generic callback forms to the framework's and engine's own callback types. Each lambda is
    /// static, so the converter objects are created once.
    /// </summary>
    /// <remarks>
    /// The engine's UI events take the generic callbacks themselves (<see cref="UIEvent"/> listens to an
    /// <see cref="Action"/>, <see cref="UIEvent{T}"/> to an <see cref="Action{T}"/>), so they need no converter. There
    /// is no skeletal animation runtime, so its state and event callbacks have none either.
    /// </remarks>
    static void RegisterConverters(DelegateConverterRegistry converters)
    {
        converters.Register<Comparison<object>>(static d => { var f = (Func<object, object, int>)d; return (x, y) => f(x, y); });
        converters.Register<Comparison<int>>(static d => { var f = (Func<int, int, int>)d; return (x, y) => f(x, y); });
        converters.Register<Comparison<Adapt_IMessage.Adaptor>>(static d => { var f = (Func<Adapt_IMessage.Adaptor, Adapt_IMessage.Adaptor, int>)d; return (x, y) => f(x, y); });
        converters.Register<Comparison<KeyValuePair<int, int>>>(static d => { var f = (Func<KeyValuePair<int, int>, KeyValuePair<int, int>, int>)d; return (x, y) => f(x, y); });
        converters.Register<Predicate<object>>(static d => { var f = (Func<object, bool>)d; return x => f(x); });

        converters.Register<EventListener.PointerDataDelegate>(static d => { var f = (Action<PointerEventData>)d; return e => f(e); });
        converters.Register<EventListener.AxisDataDelegate>(static d => { var f = (Action<AxisEventData>)d; return e => f(e); });
        converters.Register<MapScrollRect.ZoomDelegate>(static d => { var f = (Action<Vector3>)d; return scale => f(scale); });

        converters.Register<TweenCallback>(static d => { var f = (Action)d; return () => f(); });
        converters.Register<TweenCallback<int>>(static d => { var f = (Action<int>)d; return x => f(x); });
        converters.Register<TweenSetter<float>>(static d => { var f = (Action<float>)d; return x => f(x); });
        converters.Register<TweenSetter<int>>(static d => { var f = (Action<int>)d; return x => f(x); });
        converters.Register<TweenGetter<float>>(static d => { var f = (Func<float>)d; return () => f(); });
        converters.Register<TweenGetter<int>>(static d => { var f = (Func<int>)d; return () => f(); });

        converters.Register<EventHandler<SocketAsyncEventArgs>>(static d => { var f = (Action<object, SocketAsyncEventArgs>)d; return (sender, e) => f(sender!, e); });
        converters.Register<AsyncCallback>(static d => { var f = (Action<IAsyncResult>)d; return r => f(r); });
        converters.Register<ThreadStart>(static d => { var f = (Action)d; return () => f(); });
    }
}
