namespace Shiftbot.Engine;

/// <summary>
/// A recipe for a scene object and its subtree. Instantiating it builds a fresh copy in the world.
/// </summary>
public sealed class Template
{
    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        Build = build;
    }

    /// <summary>Name given to each copy.</summary>
    public string Name { get; }

    /// <summary>Fills a new root object (named <see cref="Name"/>) with children and components.</summary>
    public Action<SceneObject> Build { get; }

    public override string ToString() => Name;
}
