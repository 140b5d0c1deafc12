namespace Korvane.Engine;

/// <summary>
/// A named factory for an object tree (a car, an effect). Building gives a dormant tree; instantiating it
/// into a scene places and wakes it. The prototype is one tree built and never woken, for reading fields.
/// </summary>
public sealed class ObjectTemplate
{
    readonly Func<SceneObject> _build;
    SceneObject? _prototype;

    public ObjectTemplate(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>A fresh dormant tree; nothing has been called on its components.</summary>
    public SceneObject Build()
    {
        var root = _build();
        root.Name = Name;
        return root;
    }

    /// <summary>A built, never-woken copy whose component fields can be read (prices, names, speeds).</summary>
    public SceneObject Prototype => _prototype ??= Build();

    public T? PrototypeComponent<T>() where T : class => Prototype.GetComponent<T>();

    public override string ToString() => Name;
}
