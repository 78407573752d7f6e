namespace SixFields.Engine;

/// <summary>The scenes of a game by build index: a name and a builder that creates the scene's objects.</summary>
public sealed class SceneCatalogue
{
    private readonly SortedDictionary<int, (string Name, Action<Runtime> Build)> _scenes = new();

    public SceneCatalogue Add(int index, string name, Action<Runtime> build)
    {
        _scenes[index] = (name, build);
        return this;
    }

    public bool Contains(int index) => _scenes.ContainsKey(index);
    public string NameOf(int index) => _scenes.TryGetValue(index, out var s) ? s.Name : "";
    public IEnumerable<int> Indices => _scenes.Keys;
    internal Action<Runtime> BuilderOf(int index) => _scenes[index].Build;
}

/// <summary>Scene loading as game code sees it.</summary>
public static class Scenes
{
    /// <summary>Build index of the scene that is running (-1 before the first load).</summary>
    public static int Current => Runtime.Current.SceneIndex;

    /// <summary>Asks for a scene; it replaces the current one at the end of this frame.</summary>
    public static void Load(int index) => Runtime.Current.RequestLoad(index);

    public static int Count => Runtime.Current.Catalogue.Indices.Count();
}
