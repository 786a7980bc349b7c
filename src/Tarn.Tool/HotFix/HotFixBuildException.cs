namespace Tarn.Tool.HotFix;

/// <summary>A hot-fix project could not be found, queried or built.</summary>
public sealed class HotFixBuildException(string message) : Exception(message);
