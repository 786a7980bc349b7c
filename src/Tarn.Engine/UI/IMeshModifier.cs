namespace Tarn.Engine.UI;

/// <summary>
/// A mesh effect: a component on a graphic's object that edits the graphic's mesh (positions, colours, texture
/// coordinates) each time the graphic rebuilds it. Effects run in component order.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(UIMesh mesh);
}
