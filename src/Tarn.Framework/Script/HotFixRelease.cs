using System.Reflection;
using System.Reflection.Metadata;
using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Engine.Tweening;
using Tarn.Engine.UI;
using Tarn.Scripting;

/// <summary>
/// Lets go of everything a hot-fix assembly left with the framework before its domain is unloaded, so the collectible
/// context can be collected: routines it runs, queued main-thread actions, tweens, components of its types and its
/// callbacks on framework components, and every per-type cache that has met one of its types.
/// </summary>
/// <remarks>
/// The old code has had its quit call first and should have released its own UI, routines, pools and registrations;
/// this is the sweep for what it did not. Runs on the main thread, between two frames' updates.
/// </remarks>
internal static class HotFixRelease
{
    const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>What the sweep let go of, for the reload's log line.</summary>
    public readonly record struct Report(int Routines, int Actions, int Tweens, int Components, int Callbacks)
    {
        public override string ToString() =>
            $"{Routines} routine tree(s), {Actions} queued action(s), {Tweens} tween(s), {Components} component(s), {Callbacks} callback(s)";
    }

    public static Report Release(ScriptDomain domain)
    {
        ArgumentNullException.ThrowIfNull(domain);
        var routines = 0;
        if (Mgr.Task.Exists())
        {
            routines = Mgr.Task.Manager.StopTreesWhere(routine => RunsScriptCode(domain, routine));
        }
        RoutineBase.ForgetPooled(domain.Involves);
        var actions = Mgr.MainThread.Exists() ? Mgr.MainThread.Forget(domain.Involves) : 0;

        var tweens = 0;
        var components = 0;
        var callbacks = 0;
        if (World.Current is { } world)
        {
            tweens = TweenRunner.For(world).KillWhere(tween => (tween.Target is { } t && domain.Involves(t.GetType())) || HoldsScriptCallback(domain, tween));
            foreach (var scene in world.Scenes.Loaded.Append(world.Scenes.Persistent).Distinct())
            {
                foreach (var root in scene.RootObjects.ToList()) Sweep(domain, root, ref components, ref callbacks);
            }
            callbacks += ScrubCallbacks(domain, world);
        }
        callbacks += ScrubStaticCallbacks(domain, typeof(ILRMgr).Assembly) + ScrubStaticCallbacks(domain, typeof(World).Assembly);

        // Per-type caches: the engine's, the configuration reader's and the query layer's, the JSON serializer's, the runtime's.
        TypeCaches.Forget(domain.Involves);
        ValueReaders.ForgetJsonTypes();
        ILRHelper.Forget(domain);
        ClearRuntimeCaches([.. domain.LoadedTypes.Values.Select(type => type.Type)]);

        var report = new Report(routines, actions, tweens, components, callbacks);
        EngineLog.Info($"Hot-fix code released: {report}.");
        return report;
    }

    /// <summary>
    /// The runtime libraries keep caches of their own about the types they met (reflection data, the JSON serializer's
    /// generated member accessors) and clear them through the handlers they register for code updates: the same call
    /// a hot reload of edited code makes.
    /// </summary>
    static void ClearRuntimeCaches(Type[] types)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsCollectible || assembly.IsDynamic) continue;
            foreach (var handler in assembly.GetCustomAttributes<MetadataUpdateHandlerAttribute>())
            {
                var clear = handler.HandlerType.GetMethod("ClearCache", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, [typeof(Type[])]);
                try
                {
                    clear?.Invoke(null, [types]);
                }
                catch (TargetInvocationException e)
                {
                    EngineLog.Warning($"Clearing the caches of {handler.HandlerType.FullName} after a hot-fix reload failed: {e.InnerException?.Message}");
                }
            }
        }
    }

    static bool RunsScriptCode(ScriptDomain domain, RoutineBase routine) =>
        domain.Involves(routine.GetType())
        || (routine.stateMachine is { } body && domain.Involves(body.GetType()))
        || (routine.onFinish is { } finish && domain.Involves(finish))
        || (routine.onStop is { } stop && domain.Involves(stop));

    static void Sweep(ScriptDomain domain, GameObject gameObject, ref int components, ref int callbacks)
    {
        foreach (var component in gameObject.Components.ToList())
        {
            if (domain.Involves(component.GetType()))
            {
                EngineObject.DestroyImmediate(component);
                components++;
                continue;
            }
            callbacks += ScrubCallbacks(domain, component);
        }
        var transform = gameObject.transform;
        for (var i = transform.childCount - 1; i >= 0; i--)
        {
            if (i < transform.childCount) Sweep(domain, transform.GetChild(i).gameObject, ref components, ref callbacks);
        }
    }

    /// <summary>Takes the script entries out of a framework object's callback fields and listener lists; returns how many.</summary>
    static int ScrubCallbacks(ScriptDomain domain, object owner)
    {
        var removed = 0;
        for (var type = owner.GetType(); type is not null && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(InstanceFields))
            {
                var value = field.GetValue(owner);
                switch (value)
                {
                    case Delegate callback when domain.Involves(callback):
                        field.SetValue(owner, WithoutScriptEntries(domain, callback));
                        removed++;
                        break;
                    case IListenerList listeners:
                        removed += listeners.RemoveListeners(domain.Involves);
                        break;
                    case not null when !field.FieldType.IsValueType && domain.Involves(value.GetType()):
                        // A hot-fix object handed to a framework component (a data source, a state): the component keeps none.
                        field.SetValue(owner, null);
                        removed++;
                        break;
                }
            }
        }
        return removed;
    }

    /// <summary>Takes the script entries out of the settable static callbacks and listener lists of a framework assembly.</summary>
    static int ScrubStaticCallbacks(ScriptDomain domain, Assembly assembly)
    {
        var removed = 0;
        foreach (var type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral) continue;
                if (typeof(Delegate).IsAssignableFrom(field.FieldType))
                {
                    if (field.IsInitOnly || field.GetValue(null) is not Delegate callback || !domain.Involves(callback)) continue;
                    field.SetValue(null, WithoutScriptEntries(domain, callback));
                    removed++;
                }
                else if (typeof(IListenerList).IsAssignableFrom(field.FieldType) && field.GetValue(null) is IListenerList listeners)
                {
                    removed += listeners.RemoveListeners(domain.Involves);
                }
            }
        }
        return removed;
    }

    static bool HoldsScriptCallback(ScriptDomain domain, object owner)
    {
        for (var type = owner.GetType(); type is not null && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(InstanceFields))
            {
                if (field.GetValue(owner) is Delegate callback && domain.Involves(callback)) return true;
            }
        }
        return false;
    }

    static Delegate? WithoutScriptEntries(ScriptDomain domain, Delegate callback)
    {
        Delegate? kept = null;
        foreach (var entry in callback.GetInvocationList())
        {
            if (!domain.Involves(entry)) kept = Delegate.Combine(kept, entry);
        }
        return kept;
    }
}
