namespace Timberhold.Engine;

/// <summary>A recipe for an object tree that the scene copies with <see cref="Scene.Spawn"/>.</summary>
public sealed class Template
{
    private readonly Func<Scene, SceneObject> build;

    public Template(string name, Func<Scene, SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal SceneObject Build(Scene scene) => build(scene);
}
