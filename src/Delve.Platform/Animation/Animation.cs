using System.Reflection;

namespace Delve.Platform;

/// <summary>An event at a time of a clip: it calls a parameterless method of that name on the animated object's behaviours.</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName);

/// <summary>
/// A clip: a length, whether it loops, tracks that pose the object at a time t (sprite frames, tints,
/// offsets: any function of the time), and events.
/// </summary>
public sealed class AnimationClip(string name, float length, bool loop)
{
    public string Name { get; } = name;
    public float Length { get; } = length;
    public bool Loop { get; } = loop;
    public List<Action<GameObject, float>> Tracks { get; } = new();
    public List<AnimationEvent> Events { get; } = new();

    /// <summary>Shows the frames one after another at the given rate on the sprite renderer or image found at the path.</summary>
    public AnimationClip Frames(string path, Sprite[] frames, float framesPerSecond)
    {
        if (frames.Length == 0) return this;
        Tracks.Add((go, t) =>
        {
            var target = path.Length == 0 ? go.Transform : go.Transform.Find(path);
            if (target == null) return;
            int i = Math.Min(frames.Length - 1, (int)(t * framesPerSecond));
            if (i < 0) i = 0;
            // The first sprite renderer and the first image, found in one pass: this runs for every animated
            // object every frame.
            SpriteRenderer? sr = null;
            Image? img = null;
            var components = target.GameObject.ComponentList;
            for (int k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (c.IsDestroyed) continue;
                if (c is SpriteRenderer r) sr ??= r;
                else if (c is Image m) img ??= m;
            }
            if (sr != null) sr.Sprite = frames[i];
            if (img != null) img.Sprite = frames[i];
        });
        return this;
    }

    public AnimationClip Track(Action<GameObject, float> pose)
    {
        Tracks.Add(pose);
        return this;
    }

    public AnimationClip Event(float time, string functionName)
    {
        Events.Add(new AnimationEvent(time, functionName));
        return this;
    }
}

/// <summary>A state of a controller: a clip played at a speed.</summary>
public sealed class AnimatorState(string name, AnimationClip clip, float speed = 1f)
{
    public string Name { get; } = name;
    public AnimationClip Clip { get; } = clip;
    public float Speed { get; } = speed;
}

/// <summary>
/// A change of state: from a state (or from any state when From is null) to another, when the condition
/// holds and, with an exit time, once that fraction of the clip has played.
/// </summary>
public sealed class AnimatorTransition
{
    public string? From { get; init; }
    public required string To { get; init; }
    public Func<Animator, bool>? Condition { get; init; }
    public float? ExitTime { get; init; }
    /// <summary>An any-state transition normally does not fire while already in its target.</summary>
    public bool CanTransitionToSelf { get; init; }
}

/// <summary>The states, transitions and parameter defaults of one kind of animated object.</summary>
public sealed class AnimatorController(string name)
{
    public string Name { get; } = name;
    public Dictionary<string, AnimatorState> States { get; } = new();
    public List<AnimatorTransition> Transitions { get; } = new();
    public string? DefaultState { get; set; }
    public Dictionary<string, int> IntDefaults { get; } = new();
    public HashSet<string> BoolParameters { get; } = new();

    public AnimatorController State(string stateName, AnimationClip clip, float speed = 1f)
    {
        States[stateName] = new AnimatorState(stateName, clip, speed);
        DefaultState ??= stateName;
        return this;
    }

    public AnimatorController Transition(string? from, string to, Func<Animator, bool>? when = null, float? exitTime = null)
    {
        Transitions.Add(new AnimatorTransition { From = from, To = to, Condition = when, ExitTime = exitTime });
        return this;
    }

    public AnimatorController Bool(params string[] names)
    {
        foreach (var n in names) BoolParameters.Add(n);
        return this;
    }
}

/// <summary>
/// Plays a controller on its object: named bool and integer parameters, a playback speed, Play(state), and
/// clip events that call the game's operations. It advances after the coroutines of each frame, in game time
/// unless <see cref="UnscaledTime"/> is set.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new();
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, float> _floats = new();
    private AnimatorController? _controller;

    public bool Enabled { get; set; } = true;
    public float Speed { get; set; } = 1f;
    public bool UnscaledTime { get; set; }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _ints.Clear();
            _bools.Clear();
            if (value == null) { CurrentState = null; return; }
            foreach (var (k, v) in value.IntDefaults) _ints[k] = v;
            foreach (var b in value.BoolParameters) _bools[b] = false;
            if (value.DefaultState != null) Enter(value.DefaultState);
        }
    }

    public AnimatorState? CurrentState { get; private set; }
    public string CurrentStateName => CurrentState?.Name ?? "";

    /// <summary>Seconds played in the current state.</summary>
    public float StateTime { get; private set; }
    public float NormalizedTime => CurrentState == null || CurrentState.Clip.Length <= 0 ? 1 : StateTime / CurrentState.Clip.Length;
    private bool _justEntered;
    private int _entries;

    // Sixty frames of 1/60 s add up to a hair under one second in floats: clip times within this of an
    // event, an end or an exit time count as reached, or a one-second fade would end a frame late.
    private const float TimeTolerance = 1e-5f;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetBool(string name, bool value) => _bools[name] = value;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;
    public void SetInteger(string name, int value) => _ints[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0;
    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>Switches to a state at once, from its start.</summary>
    public void Play(string state)
    {
        if (_controller == null || !_controller.States.ContainsKey(state))
            throw new ArgumentException($"animator on '{GameObject.Name}' has no state '{state}'");
        Enter(state);
    }

    public bool IsInState(string state) => CurrentState?.Name == state;

    private void Enter(string state)
    {
        _entries++;
        CurrentState = _controller!.States[state];
        StateTime = 0;
        _justEntered = true;
        Pose();
    }

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (!Enabled || _controller == null || CurrentState == null) return;
        float dt = (UnscaledTime ? unscaledDelta : scaledDelta) * Speed * CurrentState.Speed;
        var clip = CurrentState.Clip;
        float prev = _justEntered ? -1f : StateTime;
        _justEntered = false;
        float now = StateTime + dt;
        int entries = _entries;
        FireEvents(clip, prev, now);
        if (_entries != entries || IsDestroyed) return; // an event played a state (maybe this one again) or destroyed the object
        float length = Math.Max(clip.Length, 0);
        if (clip.Loop && length > 0)
        {
            if (now + TimeTolerance >= length)
            {
                LoopsCompleted++;
                StateTime = Math.Max(0, (now + TimeTolerance) % length - TimeTolerance);
            }
            else StateTime = now;
        }
        else StateTime = now + TimeTolerance >= length ? length : now;
        Pose();
        foreach (var tr in _controller.Transitions)
        {
            if (tr.From != null && tr.From != CurrentState.Name) continue;
            if (tr.From == null && tr.To == CurrentState.Name && !tr.CanTransitionToSelf) continue;
            if (tr.ExitTime is float exit && (clip.Loop ? (now + TimeTolerance) / Math.Max(length, 1e-6f) : NormalizedTime) < exit) continue;
            if (tr.Condition != null && !tr.Condition(this)) continue;
            Enter(tr.To);
            break;
        }
    }

    public int LoopsCompleted { get; private set; }

    /// <summary>A spawned copy taken back: the controller it was built with, its parameters at their defaults, its first state from the start.</summary>
    internal void Restart(AnimatorController? controller)
    {
        _floats.Clear();
        LoopsCompleted = 0;
        Controller = controller;
    }

    private void FireEvents(AnimationClip clip, float prev, float now)
    {
        if (clip.Events.Count == 0 || now <= prev) return;
        foreach (var e in clip.Events)
        {
            bool crossed = false;
            if (clip.Loop && clip.Length > 0)
            {
                // Every pass of the event's time in (prev, now], across loop ends (prev is -1 on entry,
                // so an event at time 0 fires when the state starts).
                for (float t = e.Time; t <= now + TimeTolerance && !crossed; t += clip.Length)
                    if (t > prev + TimeTolerance) crossed = true;
            }
            else crossed = e.Time > prev + TimeTolerance && e.Time <= now + TimeTolerance;
            if (!crossed) continue;
            GameObject.SendMessage(e.FunctionName);
            if (IsDestroyed) return;
        }
    }

    private void Pose()
    {
        if (CurrentState == null) return;
        foreach (var track in CurrentState.Clip.Tracks) track(GameObject, StateTime);
    }
}

public static class MessageExtensions
{
    private static readonly Dictionary<(Type, string), MethodInfo?> Cache = new();

    /// <summary>Calls the parameterless method of that name on every behaviour of the object that has one.</summary>
    public static void SendMessage(this GameObject go, string method)
    {
        // Index loop over the live list: removal waits for the end of the frame, and a component added by a
        // called method does not get this message.
        var components = go.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed) continue;
            var key = (b.GetType(), method);
            if (!Cache.TryGetValue(key, out var mi))
                Cache[key] = mi = b.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (mi == null) continue;
            GameHost.Require().Guard(b, mi, static (x, m) => m.Invoke(x, null));
        }
    }
}
