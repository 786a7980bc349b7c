using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tarn.Scripting;

/// <summary>
/// Hosts hot-fix assemblies in a collectible load context: loads them from bytes (optionally with portable
/// symbols), checks and rewrites them against the registered bindings and redirections, and offers the
/// loaded types, method handles and calls into them.
/// </summary>
/// <remarks>
/// Register callback signatures, converters, adaptors, direct bindings and redirections, and set
/// <see cref="AllowUnboundCalls"/>, before loading: redirections and the unbound-member check act on the
/// assembly's code at load time. A domain is used from one thread (the engine's main thread); only the
/// debug service reads its published snapshots from others.
/// </remarks>
public sealed class ScriptDomain : IDisposable
{
    private readonly ScriptLoadContext _context;
    private readonly Dictionary<string, Assembly> _assembliesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ScriptType> _types = new(StringComparer.Ordinal);
    private volatile Assembly[] _assemblySnapshot = [];
    private volatile Type[] _typeSnapshot = [];
    private volatile ScriptFailure? _lastFailure;
    private bool _unloaded;

    public ScriptDomain(string name = "HotFix")
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _context = new ScriptLoadContext("ScriptDomain:" + name, FindLoadedAssembly);
        Redirections = new MethodRedirectionRegistry(ReportWarning);
    }

    public string Name { get; }

    /// <summary>
    /// Whether hot-fix code may call framework members that are neither directly bound nor redirected (on by default).
    /// When off, loading an assembly that calls such members fails with an <see cref="UnboundMemberException"/>.
    /// </summary>
    public bool AllowUnboundCalls { get; set; } = true;

    public CallbackSignatureRegistry CallbackSignatures { get; } = new();

    public DelegateConverterRegistry DelegateConverters { get; } = new();

    public CrossBindingAdaptorRegistry Adaptors { get; } = new();

    public DirectBindingRegistry DirectBindings { get; } = new();

    public MethodRedirectionRegistry Redirections { get; }

    /// <summary>Non-fatal findings, such as registrations that were ignored.</summary>
    public event Action<string>? Warning;

    /// <summary>The loaded script assemblies, in load order.</summary>
    public IReadOnlyList<Assembly> Assemblies => _assemblySnapshot;

    /// <summary>Every type of the loaded script assemblies by full name (nested types as "Outer+Inner").</summary>
    public IReadOnlyDictionary<string, ScriptType> LoadedTypes => _types;

    /// <summary>The debug service, while one runs.</summary>
    public ScriptDebugService? DebugService { get; private set; }

    /// <summary>The last exception that left a script method called through this domain.</summary>
    public ScriptFailure? LastFailure => _lastFailure;

    public bool IsUnloaded => _unloaded;

    internal IReadOnlyList<Assembly> AssemblySnapshot => _assemblySnapshot;

    internal IReadOnlyList<Type> TypeSnapshot => _typeSnapshot;

    /// <summary>Loads a hot-fix assembly from its bytes, with its portable PDB when given (null or empty for none).</summary>
    /// <exception cref="ScriptLoadException">The bytes are not a managed assembly, the symbols do not belong to it, an
    /// assembly of that name is already loaded, or its code cannot be rewritten or loaded.</exception>
    /// <exception cref="UnboundMemberException">Calls to unbound members are not allowed and the assembly makes some.</exception>
    public Assembly LoadAssembly(byte[] assembly, byte[]? symbols = null)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ThrowIfUnloaded();
        if (symbols is { Length: 0 })
        {
            symbols = null;
        }

        using var image = AssemblyImage.Read(assembly.ToArray(), symbols?.ToArray());
        if (_assembliesByName.ContainsKey(image.Name))
        {
            throw new ScriptLoadException($"An assembly named '{image.Name}' is already loaded in script domain '{Name}'.");
        }

        var references = FrameworkReferenceReader.Read(image.Metadata, name => name == image.Name || _assembliesByName.ContainsKey(name));
        if (!AllowUnboundCalls)
        {
            var refused = references.Where(r => !DirectBindings.Contains(r.Key) && !Redirections.TryGet(r.Key, out _)).ToList();
            if (refused.Count > 0)
            {
                var uses = MemberUseFinder.Find(image, refused.Select(r => r.Token).ToHashSet());
                var members = refused
                    .GroupBy(r => r.ToString(), StringComparer.Ordinal)
                    .OrderBy(g => g.Key, StringComparer.Ordinal)
                    .Select(g => new RefusedMember(g.Key, [.. g.SelectMany(r => uses.GetValueOrDefault(r.Token) ?? []).Distinct()]))
                    .ToList();
                throw new UnboundMemberException(image.Name, members);
            }
        }

        var bytes = image.Assembly;
        var pdb = image.Symbols;
        var redirected = new Dictionary<int, MethodRedirection>();
        foreach (var reference in references)
        {
            if (Redirections.TryGet(reference.Key, out var redirection))
            {
                redirected[reference.Token] = redirection;
            }
        }
        if (redirected.Count > 0)
        {
            var result = CallSiteRewriter.Rewrite(image, redirected);
            (bytes, pdb) = (result.Assembly, result.Symbols);
        }

        var loaded = LoadIntoContext(image.Name, bytes, pdb);
        Type[] types;
        try
        {
            types = loaded.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            var reasons = ex.LoaderExceptions.OfType<Exception>().Select(e => e.Message).Distinct();
            throw new ScriptLoadException($"The types of script assembly '{image.Name}' cannot be loaded: {string.Join(" ", reasons)}", ex);
        }

        var duplicate = types.FirstOrDefault(t => _types.ContainsKey(t.FullName ?? t.Name));
        if (duplicate is not null)
        {
            throw new ScriptLoadException($"Script assembly '{image.Name}' defines type '{duplicate.FullName}', which another script assembly of this domain already defines.");
        }
        foreach (var type in types)
        {
            _types.Add(type.FullName ?? type.Name, new ScriptType(this, type));
        }
        _assembliesByName.Add(image.Name, loaded);
        _assemblySnapshot = [.. _assemblySnapshot, loaded];
        _typeSnapshot = [.. _typeSnapshot, .. types];
        return loaded;
    }

    /// <summary>Loads a hot-fix assembly from streams (read to their end).</summary>
    public Assembly LoadAssembly(Stream assembly, Stream? symbols = null)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        return LoadAssembly(ReadAll(assembly), symbols is null ? null : ReadAll(symbols));
    }

    /// <exception cref="ScriptMemberNotFoundException">No loaded script type has that full name.</exception>
    public ScriptType GetType(string fullName) =>
        TryGetType(fullName, out var type)
            ? type
            : throw new ScriptMemberNotFoundException(
                $"Script type '{fullName}' is not loaded in script domain '{Name}' (assemblies: {string.Join(", ", _assembliesByName.Keys.DefaultIfEmpty("none"))}).");

    public bool TryGetType(string fullName, [NotNullWhen(true)] out ScriptType? type)
    {
        ArgumentNullException.ThrowIfNull(fullName);
        ThrowIfUnloaded();
        return _types.TryGetValue(fullName, out type);
    }

    /// <summary>The handle of method <paramref name="methodName"/> with <paramref name="parameterCount"/> parameters of a script type.</summary>
    public ScriptMethod GetMethod(string typeName, string methodName, int parameterCount) =>
        GetType(typeName).GetMethod(methodName, parameterCount);

    /// <summary>Calls a method by type and method name; the parameter count is the length of <paramref name="args"/>.</summary>
    /// <param name="instance">The target object; null for a static method.</param>
    public object? Invoke(string typeName, string methodName, object? instance, params object?[]? args) =>
        GetMethod(typeName, methodName, args?.Length ?? 0).Invoke(instance, args);

    /// <summary>Calls a method handle with an argument array.</summary>
    public object? Invoke(ScriptMethod method, object? instance, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(method);
        CheckOwnership(method);
        return method.Invoke(instance, args);
    }

    /// <summary>Opens an invocation context for a method handle (see <see cref="InvocationContext"/>).</summary>
    public InvocationContext BeginInvoke(ScriptMethod method, object? instance = null)
    {
        ArgumentNullException.ThrowIfNull(method);
        CheckOwnership(method);
        return method.BeginInvoke(instance);
    }

    /// <summary>Creates an instance of a script type by its full name, running the constructor that fits <paramref name="args"/>.</summary>
    public object Instantiate(string typeName, params object?[]? args) => GetType(typeName).CreateInstance(args);

    /// <summary>Whether <paramref name="type"/> belongs to a script assembly of this domain.</summary>
    public bool IsScriptType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return IsScriptAssembly(type.Assembly);
    }

    /// <summary>Whether <paramref name="member"/> is declared by a script assembly of this domain.</summary>
    public bool IsScriptMember(MemberInfo member)
    {
        ArgumentNullException.ThrowIfNull(member);
        return IsScriptAssembly(member.Module.Assembly);
    }

    /// <summary>
    /// Whether <paramref name="type"/> is a script type or is made from one: an array, pointer or reference of one, or a
    /// generic instance with one among its arguments (a framework pool's <c>List&lt;ScriptType&gt;</c>, say). Such types
    /// live in the collectible context, so whatever caches them keeps the script assemblies alive.
    /// </summary>
    public bool Involves(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.HasElementType) return Involves(type.GetElementType()!);
        if (IsScriptAssembly(type.Assembly)) return true;
        if (!type.IsConstructedGenericType) return false;
        foreach (var argument in type.GenericTypeArguments)
        {
            if (Involves(argument)) return true;
        }
        return false;
    }

    /// <summary>Whether <paramref name="callback"/> or any entry of its invocation list runs script code or targets a script object.</summary>
    public bool Involves(Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        foreach (var entry in callback.GetInvocationList())
        {
            if (IsScriptMember(entry.Method) || (entry.Method.DeclaringType is { } declaring && Involves(declaring))
                || (entry.Target is { } target && (Involves(target.GetType()) || (target is Delegate inner && !ReferenceEquals(inner, entry) && Involves(inner)))))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Hands a script method to framework code as <typeparamref name="TDelegate"/>: directly when it is a registered
    /// callback signature, otherwise through the registered converter from its generic form (which must be registered too).
    /// </summary>
    /// <exception cref="ScriptBindingException">Neither the signature nor a converter is registered.</exception>
    public TDelegate CreateDelegate<TDelegate>(ScriptMethod method, object? target = null)
        where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(method);
        CheckOwnership(method);
        var type = typeof(TDelegate);
        if (CallbackSignatures.IsRegistered(type))
        {
            return (TDelegate)Bind(method, type, target);
        }
        if (DelegateConverters.CanConvert(type))
        {
            var form = CallbackForms.GenericFormOf(type);
            if (!CallbackSignatures.IsRegistered(form))
            {
                throw new ScriptBindingException(
                    $"{method} cannot be handed across as '{CallbackForms.Describe(type)}': its converter needs the callback signature '{CallbackForms.Describe(form)}', which is not registered.");
            }
            return DelegateConverters.Convert<TDelegate>(Bind(method, form, target));
        }
        throw new ScriptBindingException(
            $"{method} cannot be handed across as '{CallbackForms.Describe(type)}': register that callback signature, or a converter to it.");
    }

    /// <summary>
    /// <paramref name="instance"/> as a <paramref name="baseType"/> for framework code: wrapped by the registered
    /// cross-binding adaptor, or the object itself when no adaptor is registered and it already is one.
    /// </summary>
    public object Adapt(object instance, Type baseType)
    {
        ArgumentNullException.ThrowIfNull(instance);
        ArgumentNullException.ThrowIfNull(baseType);
        if (Adaptors.TryGet(baseType, out var adaptor))
        {
            return adaptor.CreateAdaptor(this, instance);
        }
        return baseType.IsInstanceOfType(instance)
            ? instance
            : throw new ScriptBindingException($"No cross-binding adaptor is registered for '{baseType.FullName}', and '{instance.GetType().FullName}' is not one.");
    }

    /// <summary>The hot-fix frames of the calling thread's stack, innermost first.</summary>
    public ScriptStackTrace GetStackTrace() => ScriptStackTrace.From(new StackTrace(1, fNeedFileInfo: true), IsScriptAssembly);

    /// <summary>The hot-fix frames an exception passed through.</summary>
    public ScriptStackTrace GetStackTrace(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        return ScriptStackTrace.From(new StackTrace(exception, fNeedFileInfo: true), IsScriptAssembly);
    }

    /// <summary>Starts the debug service on 127.0.0.1 (port 0 picks a free one). Runs until the domain is unloaded.</summary>
    /// <exception cref="InvalidOperationException">It already runs, or the port cannot be bound.</exception>
    public ScriptDebugService StartDebugService(int port = ScriptDebugService.DefaultPort)
    {
        ThrowIfUnloaded();
        if (DebugService is not null)
        {
            throw new InvalidOperationException($"The debug service of script domain '{Name}' already runs on port {DebugService.Port}.");
        }
        return DebugService = new ScriptDebugService(this, port);
    }

    /// <summary>
    /// Stops the debug service, forgets every type and handle and unloads the collectible context. The assemblies
    /// are freed once nothing else (handles, delegates, hot-fix objects) refers to them.
    /// </summary>
    public void Unload()
    {
        if (_unloaded)
        {
            return;
        }
        _unloaded = true;
        DebugService?.Dispose();
        DebugService = null;
        _types.Clear();
        _assembliesByName.Clear();
        _assemblySnapshot = [];
        _typeSnapshot = [];
        _lastFailure = null;
        _context.Unload();
    }

    public void Dispose() => Unload();

    internal void ThrowIfUnloaded()
    {
        if (_unloaded)
        {
            throw new ObjectDisposedException(nameof(ScriptDomain), $"Script domain '{Name}' was unloaded.");
        }
    }

    /// <summary>Remembers a failure for the debug service; used as an exception filter, so it never catches.</summary>
    internal bool RecordFailure(Exception exception)
    {
        _lastFailure = new ScriptFailure(exception, GetStackTrace(exception));
        return false;
    }

    private bool IsScriptAssembly(Assembly assembly) => Array.IndexOf(_assemblySnapshot, assembly) >= 0;

    private Assembly? FindLoadedAssembly(string name) => _assembliesByName.GetValueOrDefault(name);

    private Assembly LoadIntoContext(string name, byte[] assembly, byte[]? symbols)
    {
        using var assemblyStream = new MemoryStream(assembly, writable: false);
        using var symbolStream = symbols is null ? null : new MemoryStream(symbols, writable: false);
        try
        {
            return _context.LoadFromStream(assemblyStream, symbolStream);
        }
        catch (Exception ex) when (ex is BadImageFormatException or FileLoadException)
        {
            throw new ScriptLoadException($"Script assembly '{name}' cannot be loaded: {ex.Message}", ex);
        }
    }

    private void CheckOwnership(ScriptMethod method)
    {
        if (method.DeclaringType.Domain != this)
        {
            throw new ArgumentException($"{method} belongs to script domain '{method.DeclaringType.Domain.Name}', not '{Name}'.", nameof(method));
        }
    }

    private static Delegate Bind(ScriptMethod method, Type callbackType, object? target)
    {
        try
        {
            return method.Method.CreateDelegate(callbackType, target);
        }
        catch (ArgumentException ex)
        {
            throw new ScriptBindingException($"{method} does not fit the callback type '{CallbackForms.Describe(callbackType)}'{(method.IsStatic ? "" : " with the given target")}: {ex.Message}");
        }
    }

    private void ReportWarning(string message) => Warning?.Invoke(message);

    private static byte[] ReadAll(Stream stream)
    {
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
