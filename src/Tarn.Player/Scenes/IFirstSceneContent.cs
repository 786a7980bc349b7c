namespace Tarn.Player.Scenes;

/// <summary>What the first scene shows, built on top of the objects every start has.</summary>
public interface IFirstSceneContent
{
    string SceneName { get; }

    void Populate(SceneRoots roots);
}
