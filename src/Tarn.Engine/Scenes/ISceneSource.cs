namespace Tarn.Engine;

/// <summary>Something that can fill a freshly created scene with its objects, such as a scene asset.</summary>
public interface ISceneSource
{
    string SceneName { get; }

    void Populate(Scene scene);
}
