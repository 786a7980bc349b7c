namespace Tarn.Engine.Serialization;

/// <summary>Where an asset lives: its bundle path and its name inside the bundle.</summary>
public readonly record struct AssetAddress(string Bundle, string Name)
{
    public override string ToString() => $"{Bundle}:{Name}";
}
