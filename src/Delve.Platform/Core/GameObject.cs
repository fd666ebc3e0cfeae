using System.Runtime.CompilerServices;

namespace Delve.Platform;

/// <summary>
/// A node of a scene: a name, a tag, a layer, an active flag, a transform, components and children in order.
/// Creating one puts it into the current scene of the running host.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    private int _layer;

    /// <summary>Physics layer 0..31; queries take a mask of layers (layer 8 is mask 256).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            // The physics world counts its boxes per layer, so a cast can pass over layers that hold none.
            foreach (var c in _components)
                if (c is BoxCollider2D box) box.LayerChanged();
        }
    }

    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>Survives scene loads (set by <see cref="DontDestroyOnLoad"/> on its root).</summary>
    public bool Persistent { get; internal set; }

    public bool IsDestroyed { get; internal set; }
    public bool IsDestroying => IsDestroyed || PendingDestroy;
    internal bool PendingDestroy;
    internal long Seq;
    internal int SceneIndex;

    /// <summary>The template a spawned copy goes back to when it is destroyed (see <see cref="Spawn"/>).</summary>
    internal Prefab? Pool;

    /// <summary>Destroyed back into its template's pool, inactive, waiting for the next Spawn.</summary>
    internal bool Idle;

    /// <summary>How a spawned copy was built, to be put back so before it is reused.</summary>
    internal SpawnBlueprint? Blueprint;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The components as the list itself, so engine loops walk them without an interface call.</summary>
    internal List<Component> ComponentList => _components;

    public GameObject(string name, Transform? parent = null) : this(name, parent, ui: false) { }

    private GameObject(string name, Transform? parent, bool ui)
    {
        Name = name;
        var host = GameHost.Require();
        Transform = ui ? new RectTransform() : new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        host.World.Register(this, parent);
    }

    /// <summary>An interface element: its transform is a <see cref="RectTransform"/>.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null) => new(name, parent, ui: true);

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    /// <summary>Attaches a component built elsewhere (used where a component needs constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        component.Attach(this);
        _components.Add(component);
        var world = GameHost.Require().World;
        world.Attached(component);
        component.OnAttached();
        world.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class => FirstOwn<T>(ExactKind<T>.Type);

    private T? FirstOwn<T>(Type? exact) where T : class
    {
        var components = _components;
        if (exact != null)
        {
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.GetType() == exact && !c.IsDestroyed) return Unsafe.As<T>(c);
            }
            return null;
        }
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Depth first in hierarchy order, starting with this object.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        FirstInChildren<T>(includeInactive, ExactKind<T>.Type);

    private T? FirstInChildren<T>(bool includeInactive, Type? exact) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = FirstOwn<T>(exact);
        if (own != null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.FirstInChildren<T>(includeInactive, exact);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class =>
        CollectInChildren(into, includeInactive, ExactKind<T>.Type);

    private void CollectInChildren<T>(List<T> into, bool includeInactive, Type? exact) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        var components = _components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (exact != null ? c.GetType() == exact && !c.IsDestroyed : c is T && !c.IsDestroyed) into.Add(Unsafe.As<T>(c));
        }
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.CollectInChildren(into, includeInactive, exact);
    }

    /// <summary>This object's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        var exact = ExactKind<T>.Type;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.FirstOwn<T>(exact);
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        if (!IsDestroyed) GameHost.Require().World.RefreshActive(this);
    }

    public bool CompareTag(string tag) => Tag == tag;

    internal void RemoveComponentNow(Component c) => _components.Remove(c);

    public override string ToString() => $"GameObject({Name})";

    // ---- scene-wide operations -------------------------------------------------------------------

    /// <summary>Builds a template's object under a parent at a world position; its behaviours wake together.</summary>
    public static GameObject Instantiate(Prefab template, Vector3 position, Transform? parent = null) =>
        GameHost.Require().World.Build(() =>
        {
            // Parent and place inside the batch, so Awake already sees where the object is.
            var go = template.Create();
            if (parent != null) go.Transform.SetParent(parent, keepWorldPosition: false);
            go.Transform.Position = position;
            return go;
        });

    public static GameObject Instantiate(Prefab template, Transform? parent = null) =>
        GameHost.Require().World.Build(() =>
        {
            var go = template.Create();
            if (parent != null) go.Transform.SetParent(parent, keepWorldPosition: false);
            return go;
        });

    /// <summary>
    /// As <see cref="Instantiate(Prefab, Vector3, Transform?)"/> for things made and destroyed all the time
    /// (a slime's shots): a copy made this way is not thrown away when it is destroyed but kept, inactive,
    /// and the next Spawn of the same template takes it back instead of building a new one. The copy it
    /// returns starts as a new one does: its parts named, placed, shown and shaped as the template built them
    /// (see <see cref="SpawnBlueprint"/>), last in hierarchy, update, drawing and contact order, its behaviours'
    /// Start called again before their first update (Awake ran once, when it was built), its animators at their
    /// first state, its bodies at rest, no contacts, routines or delayed calls left over. The fields of its
    /// own behaviours are theirs to set again in Start.
    /// </summary>
    public static GameObject Spawn(Prefab template, Vector3 position, Transform? parent = null) =>
        GameHost.Require().World.Spawn(template, position, parent);

    /// <summary>Removes the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? go, float delaySeconds = 0)
    {
        if (go == null || go.IsDestroying) return;
        GameHost.Require().World.Destroy(go, delaySeconds);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.IsDestroying) return;
        if (c is Transform) throw new InvalidOperationException("destroy the object, not its transform");
        GameHost.Require().World.Destroy(c);
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform;
        while (root.Parent != null) root = root.Parent;
        GameHost.Require().World.MarkPersistent(root.GameObject);
    }

    /// <summary>The first active object with this name, in hierarchy order; a path "A/B" walks children.</summary>
    public static GameObject? Find(string nameOrPath) => GameHost.Require().World.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => GameHost.Require().World.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => GameHost.Require().World.FindAllWithTag(tag);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        GameHost.Require().World.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        GameHost.Require().World.FindObjectsOfType<T>(includeInactive);
}

/// <summary>
/// The type a component must be to be a <typeparamref name="T"/> when that is a sealed class, else null.
/// A lookup of such a kind compares types, where a type test in shared generic code goes through the
/// runtime's cast helper for every component it looks at.
/// </summary>
internal static class ExactKind<T>
{
    public static readonly Type? Type = typeof(T).IsSealed && !typeof(T).IsValueType ? typeof(T) : null;
}
