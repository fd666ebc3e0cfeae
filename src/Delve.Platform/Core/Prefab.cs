namespace Delve.Platform;

/// <summary>
/// A template: code that builds one object hierarchy. Instantiating it runs the builder inside a batch, so
/// the new objects' Awake calls run together once the whole hierarchy exists (as with a loaded scene).
/// </summary>
public sealed class Prefab(string name, Func<GameObject> build)
{
    public string Name { get; } = name;
    internal GameObject Create() => build();
    public override string ToString() => $"Prefab({Name})";
}
