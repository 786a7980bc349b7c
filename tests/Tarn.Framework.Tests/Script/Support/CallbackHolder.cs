using Tarn.Engine;

namespace Tarn.Framework.Tests.Script;

/// <summary>A framework component that hot-fix code hands a callback and an object to, as UI components take them.</summary>
public sealed class CallbackHolder : Component
{
#pragma warning disable CA1051 // a component's settings are public fields
    public Action? Callback;
    public object? State;
    public List<string> Notes = [];
#pragma warning restore CA1051
}
