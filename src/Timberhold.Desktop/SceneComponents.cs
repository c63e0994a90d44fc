namespace Timberhold.Desktop;

/// <summary>
/// The components of a kind in the loaded scene, looked up once a scene, active or not: a search of
/// the scene's objects every frame boxed an enumerator per object. Components made after the scene
/// was built are not seen; the game makes these kinds only as it builds its scenes.
/// </summary>
internal sealed class SceneComponents<T> where T : Component
{
    private readonly List<T> found = new();
    private Scene? scene;

    public List<T> In(Scene current)
    {
        if (scene == current) return found;
        scene = current;
        found.Clear();
        found.AddRange(current.FindAll<T>(includeInactive: true));
        return found;
    }
}
