namespace Delve.Platform;

/// <summary>
/// A template: code that builds one object hierarchy. Instantiating it runs the builder inside a batch, so
/// the new objects' Awake calls run together once the whole hierarchy exists (as with a loaded scene).
/// </summary>
public sealed class Prefab(string name, Func<GameObject> build)
{
    public string Name { get; } = name;
    internal GameObject Create() => build();

    /// <summary>Copies made by <see cref="GameObject.Spawn"/> and since destroyed, kept inactive for the next Spawn.</summary>
    internal readonly Stack<GameObject> Idle = new();
    public override string ToString() => $"Prefab({Name})";
}
