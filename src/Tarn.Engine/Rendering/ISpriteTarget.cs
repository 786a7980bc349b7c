namespace Tarn.Engine.Rendering;

/// <summary>
/// A component that shows one sprite and can be given another (a UI image); an <see cref="Animator"/> without a
/// <see cref="SpriteRenderer"/> plays its frames on one.
/// </summary>
public interface ISpriteTarget
{
    Sprite? sprite { get; set; }
}
