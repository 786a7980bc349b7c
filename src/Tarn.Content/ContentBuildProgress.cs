namespace Tarn.Content;

/// <summary>How far a build is: bundles written of the total, and the bundle being written.</summary>
public readonly record struct ContentBuildProgress(int Done, int Total, string Current);
