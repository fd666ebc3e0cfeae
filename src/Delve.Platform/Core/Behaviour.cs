using System.Collections;
using System.Reflection;

namespace Delve.Platform;

/// <summary>
/// A component with game code. The engine calls its methods in a fixed order every frame:
/// Awake when its object first becomes active, Start before its first FixedUpdate or Update, then
/// FixedUpdate per fixed step, trigger callbacks after each physics step, Update, its coroutines, LateUpdate.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool AwakeCalled;
    internal bool StartCalled;
    internal bool StartQueued;
    internal bool AwakeQueued;
    internal bool EnabledCalled;
    internal int Order;

    /// <summary>Which per-frame callbacks its kind overrides (see <see cref="World.Phase"/>); the others are not called.</summary>
    internal int Phases;

    /// <summary>A disabled behaviour gets no Start, Update, FixedUpdate or LateUpdate; its coroutines go on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed) GameHost.Require().World.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    /// <summary>Starts a routine; its first part runs at once, up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameHost.Require().Scheduler.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) GameHost.Require().Scheduler.Stop(routine);
    }

    public void StopAllCoroutines() => GameHost.Require().Scheduler.StopAll(this);

    /// <summary>Calls the action once after the given game time (scaled; it stands still at time scale 0).</summary>
    public void Invoke(Action action, float delaySeconds) => GameHost.Require().Scheduler.Invoke(this, action, delaySeconds, 0);

    /// <summary>Calls the action after the delay, then every repeat seconds of game time.</summary>
    public void InvokeRepeating(Action action, float delaySeconds, float repeatSeconds) =>
        GameHost.Require().Scheduler.Invoke(this, action, delaySeconds, repeatSeconds);

    public void CancelInvoke() => GameHost.Require().Scheduler.CancelInvokes(this);

    public bool IsInvoking() => GameHost.Require().Scheduler.HasInvokes(this);

    internal static int OrderOf(Type t) => t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;

    /// <summary>The per-frame phases whose callback the kind overrides: the base ones do nothing, so they need no call.</summary>
    internal static int PhasesOf(Type t) =>
        (Overrides(t, nameof(FixedUpdate)) ? 1 << (int)World.Phase.Fixed : 0) |
        (Overrides(t, nameof(Update)) ? 1 << (int)World.Phase.Update : 0) |
        (Overrides(t, nameof(LateUpdate)) ? 1 << (int)World.Phase.Late : 0);

    private static bool Overrides(Type t, string name)
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var k = t; k != null && k != typeof(Behaviour); k = k.BaseType)
        {
            var m = k.GetMethod(name, declared, Type.EmptyTypes);
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
