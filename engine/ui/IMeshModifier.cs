namespace engine;

/// <summary>
/// A component that changes the triangles of the UI graphic on its object each time the graphic
/// builds them, before they are drawn. Texts give 6 vertices (two triangles) per character.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(List<UIVertex> vertices);
}
