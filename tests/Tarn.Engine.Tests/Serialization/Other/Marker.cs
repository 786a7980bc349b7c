namespace Tarn.Engine.Tests.Serialization.Other;

/// <summary>Shares its short name with another test component, to exercise ambiguous names.</summary>
public sealed class Marker : Component;
