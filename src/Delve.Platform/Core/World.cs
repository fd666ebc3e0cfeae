namespace Delve.Platform;

/// <summary>
/// Every live object of a host, the behaviours in callback order and the lifecycle bookkeeping: deferred
/// Awake inside build batches, pending Starts, and destruction at the end of the frame.
/// </summary>
internal sealed class World
{
    private readonly GameHost _host;
    private readonly List<GameObject> _roots = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _awakeQueue = new();
    // Each destroy list has a spare: a flush works through one while new destroys go into the other. Both
    // start at a size that a busy frame's destroys fit, so neither grows in the middle of play.
    private List<GameObject> _destroyObjects = new(64);
    private List<Component> _destroyComponents = new(16);
    private List<GameObject>? _spareObjects = new(64);
    private List<Component>? _spareComponents = new(16);
    private readonly List<(GameObject go, double due)> _delayedDestroys = new();
    private readonly List<Behaviour> _snapshot = new();
    private readonly List<Behaviour> _startSnapshot = new();
    private readonly Dictionary<Type, (int order, int phases)> _kindCache = new();

    // For each per-frame phase, the behaviours whose kind has code for it, in the order of _behaviours: a pass
    // walks only those (a mine's pickups, most of its behaviours, have no per-frame code at all).
    private readonly List<Behaviour>[] _phaseBehaviours = [new(), new(), new()];

    // The components of each kind (transforms aside, which every object has), while they are attached: a
    // scene-wide find of a sealed kind that has no component, or only one, answers without walking the scene.
    private readonly Dictionary<Type, List<Component>> _byKind = new();
    private long _seq;
    private int _batchDepth;
    private int _flushDepth;

    /// <summary>Per-kind registries that the physics, rendering and UI systems keep in step with the world.</summary>
    public event Action<Component>? Added;
    public event Action<Component>? Removed;

    public World(GameHost host) => _host = host;

    public IReadOnlyList<GameObject> Roots => _roots;

    // ---- registration ----------------------------------------------------------------------------

    public void Register(GameObject go, Transform? parent)
    {
        go.Seq = ++_seq;
        go.SceneIndex = _host.Scenes.ActiveIndex;
        if (parent != null)
        {
            if (parent.GameObject.IsDestroyed) throw new InvalidOperationException("parent is destroyed");
            go.Transform.SetParentInternal(parent);
            go.Persistent = parent.GameObject.Persistent;
        }
        else _roots.Add(go);
        go.ActiveInHierarchy = go.ActiveSelf && (parent == null || parent.GameObject.ActiveInHierarchy);
        go.Transform.Seq = go.Seq;
    }

    public void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    public void RemoveRoot(GameObject go) => _roots.Remove(go);
    public int RootIndex(GameObject go) => _roots.IndexOf(go);

    public void SetRootIndex(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public void MarkPersistent(GameObject root)
    {
        foreach (var t in root.GetComponentsInChildren<Transform>(true)) t.GameObject.Persistent = true;
    }

    /// <summary>Counts a component of its kind from the moment it is in its object's list.</summary>
    public void Attached(Component c)
    {
        if (c is Transform) return;
        var kind = c.GetType();
        if (!_byKind.TryGetValue(kind, out var ofKind)) _byKind[kind] = ofKind = new List<Component>();
        ofKind.Add(c);
    }

    public void ComponentAdded(Component c)
    {
        c.Seq = ++_seq;
        Added?.Invoke(c);
        if (c is Behaviour b)
        {
            var type = b.GetType();
            if (!_kindCache.TryGetValue(type, out var kind)) _kindCache[type] = kind = (Behaviour.OrderOf(type), Behaviour.PhasesOf(type));
            b.Order = kind.order;
            b.Phases = kind.phases;
            InsertOrdered(_behaviours, b);
            for (int p = 0; p < _phaseBehaviours.Length; p++)
                if ((b.Phases & (1 << p)) != 0) InsertOrdered(_phaseBehaviours[p], b);
            if (b.GameObject.ActiveInHierarchy) Wake(b);
        }
    }

    private static void InsertOrdered(List<Behaviour> list, Behaviour b)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Order > b.Order) i--;
        list.Insert(i, b);
    }

    // ---- build batches: Awake runs once the whole hierarchy exists --------------------------------

    public GameObject Build(Func<GameObject> build)
    {
        int start = BatchStart();
        _batchDepth++;
        GameObject go;
        try { go = build(); }
        finally { _batchDepth--; }
        if (_batchDepth == 0) FlushAwakes(start);
        return go;
    }

    public void RunBatch(Action build)
    {
        int start = BatchStart();
        _batchDepth++;
        try { build(); }
        finally { _batchDepth--; }
        if (_batchDepth == 0) FlushAwakes(start);
    }

    // A template instantiated from inside an Awake of a batch that is being woken is a batch of its own: it
    // wakes completely before Instantiate returns, and the rest of the outer batch wakes after it.
    private int BatchStart() => _batchDepth == 0 && _flushDepth > 0 ? _awakeQueue.Count : 0;

    private void FlushAwakes(int start)
    {
        int count = _awakeQueue.Count - start;
        if (count <= 0) return;
        // Declared start-up order first, creation order among equals (Seq grows with creation).
        _awakeQueue.Sort(start, count, StartOrder.Instance);
        _flushDepth++;
        try
        {
            for (int i = start; i < start + count; i++)
            {
                var b = _awakeQueue[i];
                b.AwakeQueued = false;
                WakeNow(b);
            }
        }
        finally
        {
            _flushDepth--;
            _awakeQueue.RemoveRange(start, count);
        }
    }

    private sealed class StartOrder : IComparer<Behaviour>
    {
        public static readonly StartOrder Instance = new();
        public int Compare(Behaviour? a, Behaviour? b) =>
            a!.Order != b!.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq);
    }

    private void Wake(Behaviour b)
    {
        if (_batchDepth > 0)
        {
            if (!b.AwakeCalled && !b.AwakeQueued) { b.AwakeQueued = true; _awakeQueue.Add(b); }
            return;
        }
        WakeNow(b);
    }

    private void WakeNow(Behaviour b)
    {
        if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        if (!b.AwakeCalled)
        {
            b.AwakeCalled = true;
            _host.Guard(b, static x => x.Awake());
        }
        RefreshEnabled(b);
    }

    /// <summary>Sends OnEnable/OnDisable when a behaviour's active-and-enabled state changes, and queues Start.</summary>
    public void RefreshEnabled(Behaviour b)
    {
        if (!b.AwakeCalled || b.IsDestroyed) return;
        bool on = b.IsActiveAndEnabled;
        if (on && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            _host.Guard(b, static x => x.OnEnable());
            if (!b.StartCalled && !b.StartQueued) { b.StartQueued = true; _pendingStart.Add(b); }
        }
        else if (!on && b.EnabledCalled)
        {
            b.EnabledCalled = false;
            _host.Guard(b, static x => x.OnDisable());
        }
    }

    /// <summary>Re-evaluates active-in-hierarchy below an object whose own flag or parent changed.</summary>
    public void RefreshActive(GameObject go)
    {
        bool parentActive = go.Transform.Parent == null || go.Transform.Parent.GameObject.ActiveInHierarchy;
        Propagate(go, parentActive);
    }

    private void Propagate(GameObject go, bool parentActive)
    {
        bool now = parentActive && go.ActiveSelf;
        bool changed = now != go.ActiveInHierarchy;
        go.ActiveInHierarchy = now;
        if (changed)
        {
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                c.OnActiveChanged(now);
                if (c is Behaviour b)
                {
                    if (now && !b.AwakeCalled) Wake(b);
                    else RefreshEnabled(b);
                    if (!now) _host.Scheduler.StopAll(b);
                }
            }
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Propagate(children[i].GameObject, now);
    }

    // ---- per-frame dispatch ------------------------------------------------------------------------

    /// <summary>Runs Start for every behaviour that became active and has not started yet.</summary>
    public void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startSnapshot.Clear();
            _startSnapshot.AddRange(_pendingStart);
            _pendingStart.Clear();
            // Declared order first, then creation order, as for every other callback.
            _startSnapshot.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
            foreach (var b in _startSnapshot)
            {
                b.StartQueued = false;
                // An object destroyed during its own Awake (a duplicate of a single instance) never starts.
                if (b.StartCalled || b.IsDestroying) continue;
                if (!b.IsActiveAndEnabled) continue; // it queues again when it is enabled
                b.StartCalled = true;
                _host.Guard(b, static x => x.Start());
            }
        }
    }

    /// <summary>The per-frame phases; a behaviour's <see cref="Behaviour.Phases"/> has bit n set for phase n.</summary>
    public enum Phase { Fixed, Update, Late }

    /// <summary>
    /// Calls one callback on every started, active and enabled behaviour. Behaviours created during the pass
    /// are not called in it: they start first. A behaviour whose object is being destroyed this frame is
    /// skipped: it stays readable until the end of the frame, but a copy that destroyed itself at start-up
    /// must not go on to run its per-frame code.
    /// </summary>
    public void Dispatch(Phase phase)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_phaseBehaviours[(int)phase]);
        for (int i = 0; i < _snapshot.Count; i++)
        {
            var b = _snapshot[i];
            if (!b.StartCalled || !b.IsActiveAndEnabled || b.PendingDestroy || b.GameObject.PendingDestroy) continue;
            // Guarded in place rather than through a delegate: this is the call made most often in a frame.
            try
            {
                switch (phase)
                {
                    case Phase.Fixed: b.FixedUpdate(); break;
                    case Phase.Update: b.Update(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e) { _host.Report(b, e); }
        }
        _snapshot.Clear();
    }

    public void DispatchQuit()
    {
        // Its own copy: quitting may be asked for from inside a per-frame callback.
        foreach (var b in _behaviours.ToArray())
            if (b.AwakeCalled && !b.IsDestroyed) _host.Guard(b, static x => x.OnApplicationQuit());
    }

    // ---- destruction -------------------------------------------------------------------------------

    public void Destroy(GameObject go, float delay)
    {
        if (delay > 0) { _delayedDestroys.Add((go, _host.Time.TimeExact + delay)); return; }
        MarkDestroy(go);
        _destroyObjects.Add(go);
    }

    private static void MarkDestroy(GameObject go)
    {
        go.PendingDestroy = true;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) MarkDestroy(children[i].GameObject);
    }

    /// <summary>
    /// An object marked with its destroyed ancestor and then moved out from under it would be skipped by
    /// every callback and lookup yet never removed; it is scheduled on its own and goes as well.
    /// </summary>
    public void KeepScheduled(GameObject go)
    {
        if (go.PendingDestroy && !go.IsDestroyed && !_destroyObjects.Contains(go)) _destroyObjects.Add(go);
    }

    public void Destroy(Component c)
    {
        c.PendingDestroy = true;
        _destroyComponents.Add(c);
    }

    public void QueueDueDestroys()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (go, due) = _delayedDestroys[i];
            if (go.IsDestroyed) { _delayedDestroys.RemoveAt(i); continue; }
            if (_host.Time.TimeExact >= due - Scheduler.TimeTolerance)
            {
                _delayedDestroys.RemoveAt(i);
                if (!go.PendingDestroy) { MarkDestroy(go); _destroyObjects.Add(go); }
            }
        }
    }

    /// <summary>
    /// Carries out every Destroy of this frame; destroyed objects' routines stop with them. A spawned copy
    /// goes back to its template's pool instead (see <see cref="Spawn"/>).
    /// </summary>
    public void FlushDestroys()
    {
        QueueDueDestroys();
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            // The lists are swapped, not copied, so a frame's destroys cost no garbage; what a removal destroys
            // in turn goes into the other list and waits for the next pass. (A flush inside a flush, from a
            // callback, finds the spare in use and takes a new one.)
            if (_destroyComponents.Count > 0)
            {
                var comps = _destroyComponents;
                _destroyComponents = _spareComponents ?? new();
                _spareComponents = null;
                for (int i = 0; i < comps.Count; i++) RemoveComponent(comps[i]);
                comps.Clear();
                _spareComponents = comps;
            }
            if (_destroyObjects.Count > 0)
            {
                var objs = _destroyObjects;
                _destroyObjects = _spareObjects ?? new();
                _spareObjects = null;
                for (int i = 0; i < objs.Count; i++)
                {
                    var go = objs[i];
                    if (Reusable(go)) Recycle(go);
                    else DestroyTree(go, detach: true);
                }
                objs.Clear();
                _spareObjects = objs;
            }
        }
    }

    // ---- spawned copies: kept for reuse instead of destroyed ---------------------------------------

    public GameObject Spawn(Prefab template, Vector3 position, Transform? parent)
    {
        while (template.Idle.TryPop(out var kept))
        {
            // A kept copy goes with its scene or its parent like any other object.
            if (kept.IsDestroyed || !kept.Idle) continue;
            Respawn(kept, position, parent);
            return kept;
        }
        var go = GameObject.Instantiate(template, position, parent);
        go.Pool = template;
        go.Blueprint = new SpawnBlueprint(go);
        return go;
    }

    /// <summary>
    /// A copy destroyed on its own, whole: one whose parent goes too goes with it, and one that lost or
    /// gained a part on the way would not come back as its template makes it.
    /// </summary>
    private static bool Reusable(GameObject go) =>
        go.Blueprint != null && !go.IsDestroyed && !go.Idle && go.Transform.Parent?.GameObject.PendingDestroy != true &&
        SpawnBlueprint.ShapeOf(go) == go.Blueprint.Shape;

    private void Recycle(GameObject go)
    {
        Unmark(go);
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            if (_delayedDestroys[i].go.Transform.IsChildOf(go.Transform)) _delayedDestroys.RemoveAt(i);
        // Deactivated it gets OnDisable, its routines stop and its colliders leave their contacts without an
        // Exit, as on a destroy; its delayed calls are cancelled as well.
        go.SetActive(false);
        StopCalls(go);
        go.Idle = true;
        go.Pool!.Idle.Push(go);
    }

    private static void Unmark(GameObject go)
    {
        go.PendingDestroy = false;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Unmark(children[i].GameObject);
    }

    private void StopCalls(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            _host.Scheduler.StopAll(b);
            _host.Scheduler.CancelInvokes(b);
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) StopCalls(children[i].GameObject);
    }

    private void Respawn(GameObject go, Vector3 position, Transform? parent)
    {
        go.Idle = false;
        var t = go.Transform;
        if (t.Parent != parent) t.SetParent(parent, keepWorldPosition: false);
        else t.SetAsLastSibling();
        go.Blueprint!.Restore();
        t.Position = position;
        Renew(go);
        // Active again: OnEnable, and Start queued as for a new object, since Renew cleared it.
        go.SetActive(true);
    }

    /// <summary>
    /// Gives the copy's objects and components new creation numbers and takes each component out of every
    /// registry and back in at the end, as if just added: a new object updates, draws and meets others after
    /// every older one, and the physics gives its colliders new ids, so no contact of its last life carries over.
    /// </summary>
    private void Renew(GameObject go)
    {
        go.Seq = ++_seq;
        go.Transform.Seq = go.Seq;
        go.SceneIndex = _host.Scenes.ActiveIndex;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform) continue;
            c.Seq = ++_seq;
            Removed?.Invoke(c);
            Added?.Invoke(c);
            if (c is Behaviour b)
            {
                _behaviours.Remove(b);
                InsertOrdered(_behaviours, b);
                for (int p = 0; p < _phaseBehaviours.Length; p++)
                {
                    if ((b.Phases & (1 << p)) == 0) continue;
                    _phaseBehaviours[p].Remove(b);
                    InsertOrdered(_phaseBehaviours[p], b);
                }
                b.StartCalled = false;
            }
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Renew(children[i].GameObject);
    }

    /// <summary>Destroys everything that does not survive scene loads (for a scene load).</summary>
    public void DestroyScene()
    {
        foreach (var go in _roots.ToArray())
            if (!go.Persistent) { MarkDestroy(go); DestroyTree(go, detach: true); }
        FlushDestroys();
    }

    /// <summary>Destroys everything (host shutdown).</summary>
    public void DestroyAll()
    {
        foreach (var go in _roots.ToArray()) { MarkDestroy(go); DestroyTree(go, detach: true); }
        FlushDestroys();
    }

    private void DestroyTree(GameObject go, bool detach)
    {
        if (go.IsDestroyed) return;
        foreach (var child in go.Transform.Children.ToArray()) DestroyTree(child.GameObject, detach: false);
        foreach (var c in go.Components.ToArray()) RemoveComponent(c, fromObjectDestroy: true);
        go.IsDestroyed = true;
        go.ActiveInHierarchy = false;
        if (detach)
        {
            if (go.Transform.Parent == null) _roots.Remove(go);
            else go.Transform.DetachForDestroy();
        }
    }

    private void RemoveComponent(Component c, bool fromObjectDestroy = false)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.EnabledCalled) { b.EnabledCalled = false; _host.Guard(b, static x => x.OnDisable()); }
            if (b.AwakeCalled) _host.Guard(b, static x => x.OnDestroy());
            _host.Scheduler.StopAll(b);
            _host.Scheduler.CancelInvokes(b);
            _behaviours.Remove(b);
            for (int p = 0; p < _phaseBehaviours.Length; p++)
                if ((b.Phases & (1 << p)) != 0) _phaseBehaviours[p].Remove(b);
        }
        c.IsDestroyed = true;
        if (c is not Transform && _byKind.TryGetValue(c.GetType(), out var ofKind)) ofKind.Remove(c);
        c.OnRemoved();
        Removed?.Invoke(c);
        if (!fromObjectDestroy) c.GameObject.RemoveComponentNow(c);
    }

    // ---- lookups in hierarchy order ----------------------------------------------------------------

    /// <summary>
    /// The first active object, in hierarchy order, with that name; for a path "A/B/C" the first active "A"
    /// anywhere that has the active child path "B/C" (a first "A" without it does not hide a later one).
    /// </summary>
    public GameObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        string first = slash < 0 ? nameOrPath : nameOrPath[..slash];
        string? rest = slash < 0 ? null : nameOrPath[(slash + 1)..];
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindActive(_roots[i], first, rest);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindActive(GameObject go, string name, string? rest)
    {
        if (!go.ActiveInHierarchy || go.PendingDestroy) return null;
        if (go.Name == name)
        {
            if (rest == null) return go;
            var t = go.Transform.Find(rest);
            if (t != null && t.GameObject.ActiveInHierarchy && !t.GameObject.PendingDestroy) return t.GameObject;
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindActive(children[i].GameObject, name, rest);
            if (f != null) return f;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var t in FindObjectsOfType<Transform>(false))
            if (t.GameObject.Tag == tag) return t.GameObject;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag) =>
        FindObjectsOfType<Transform>(false).Where(t => t.GameObject.Tag == tag).Select(t => t.GameObject).ToArray();

    /// <summary>
    /// For a sealed kind with at most one component: whether that settles a scene-wide find, and the one
    /// found (null for none, or for one on an inactive object when those are left out). A component that is
    /// attached and not destroyed is always in the hierarchy, and its object's active-in-hierarchy flag is
    /// what the walk down to it would find.
    /// </summary>
    private bool FewOfKind<T>(bool includeInactive, out T? found) where T : class
    {
        found = null;
        var exact = ExactKind<T>.Type;
        if (exact == null || exact == typeof(RectTransform)) return false;
        if (!_byKind.TryGetValue(exact, out var ofKind) || ofKind.Count == 0) return true;
        if (ofKind.Count > 1) return false;
        var c = ofKind[0];
        if (includeInactive || c.GameObject.ActiveInHierarchy) found = System.Runtime.CompilerServices.Unsafe.As<T>(c);
        return true;
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        if (FewOfKind<T>(includeInactive, out var few)) return few;
        foreach (var root in _roots)
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        if (FewOfKind<T>(includeInactive, out var few)) return few == null ? [] : [few];
        var list = new List<T>();
        foreach (var root in _roots) root.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }
}
