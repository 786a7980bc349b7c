namespace Tarn.Content.Building;

/// <summary>What a source file (or atlas folder) becomes.</summary>
internal enum SourceKind
{
    Template,
    Scene,
    Texture,
    Sprite,
    Atlas,
    Font,
    Audio,
    Material,
    Text,
    Skeleton,
    Model,
}
