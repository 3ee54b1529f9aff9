namespace Quarrant.Engine.Scenes;

/// <summary>
/// Builds one scene's content: its objects, templates, layout and the references between them.
/// Behaviour lives in components; builders only put them together.
/// </summary>
public interface ISceneBuilder
{
    string SceneName { get; }
    void Build(World world);
}
