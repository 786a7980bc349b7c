namespace Tarn.Scripting.Tests.Framework;

/// <summary>A framework callback type that is not one of the generic forms.</summary>
public delegate void ZoomDelegate(float scale);

/// <summary>Another framework callback type, of the function form.</summary>
public delegate int Measure(string text);
