namespace Delve.Platform;

/// <summary>Anything attached to a <see cref="GameObject"/>.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    public Transform Transform => GameObject.Transform;
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public string Name => GameObject.Name;

    /// <summary>True once Destroy has taken effect on this component or its object.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to Destroy on, even before it takes effect at the end of the frame.</summary>
    public bool IsDestroying => IsDestroyed || PendingDestroy || GameObject.IsDestroying;

    internal bool PendingDestroy;
    internal long Seq;

    internal void Attach(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Called when the component is attached, before any behaviour callback.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called by the engine when the component (or its object) is really removed.</summary>
    internal virtual void OnRemoved() { }

    /// <summary>Called by the engine when the object's active-in-hierarchy state changes.</summary>
    internal virtual void OnActiveChanged(bool active) { }
}
