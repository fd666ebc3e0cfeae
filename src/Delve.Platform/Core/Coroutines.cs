using System.Collections;

namespace Delve.Platform;

/// <summary>A running routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Wait;
    internal double WaitUntilTime;
    internal long LastStepFrame = -1;

    internal Coroutine(Behaviour owner) => Owner = owner;

    public bool IsDone { get; internal set; }
}

/// <summary>Waits the given seconds of game time (scaled; stands still at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits while the condition holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Runs routines and delayed calls in the coroutine phase of each frame, after Update.</summary>
internal sealed class Scheduler
{
    private readonly GameHost _host;
    private readonly List<Coroutine> _routines = new();
    private readonly List<Coroutine> _snapshot = new();
    private readonly List<Invocation> _invokes = new();

    private sealed class Invocation
    {
        public required Behaviour Owner;
        public required Action Action;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    // Sixty frames of 1/60 s add up to a hair under one second in binary; without this slack a one-second
    // wait would last 61 frames and a once-a-second timer would drift a frame every tick.
    internal const double TimeTolerance = 1e-6;

    public Scheduler(GameHost host) => _host = host;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        if (owner.IsDestroyed) throw new InvalidOperationException("cannot start a routine on a destroyed behaviour");
        if (!owner.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"cannot start a routine on inactive '{owner.GameObject.Name}'");
        var co = new Coroutine(owner);
        co.Stack.Push(routine);
        _routines.Add(co);
        Advance(co); // the first part runs at once
        return co;
    }

    public void Stop(Coroutine co)
    {
        co.IsDone = true;
        _routines.Remove(co);
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = _routines.Count - 1; i >= 0; i--)
            if (_routines[i].Owner == owner) { _routines[i].IsDone = true; _routines.RemoveAt(i); }
    }

    public void Invoke(Behaviour owner, Action action, float delay, float repeat) =>
        _invokes.Add(new Invocation { Owner = owner, Action = action, Due = _host.Time.TimeExact + Math.Max(0, delay), Repeat = repeat });

    /// <summary>
    /// Marks the owner's calls cancelled; they leave the list in the next coroutine phase. Removing them here
    /// would shift the list under <see cref="RunInvokes"/> when an invoked action cancels, and skip a call.
    /// </summary>
    public void CancelInvokes(Behaviour owner)
    {
        for (int i = 0; i < _invokes.Count; i++)
            if (_invokes[i].Owner == owner) _invokes[i].Cancelled = true;
    }

    public bool HasInvokes(Behaviour owner)
    {
        for (int i = 0; i < _invokes.Count; i++)
            if (_invokes[i].Owner == owner && !_invokes[i].Cancelled) return true;
        return false;
    }

    /// <summary>The coroutine phase of a frame.</summary>
    public void Tick()
    {
        if (_invokes.Count > 0) RunInvokes();
        if (_routines.Count == 0) return;
        _snapshot.Clear();
        _snapshot.AddRange(_routines);
        long frame = _host.Time.FrameCount;
        for (int i = 0; i < _snapshot.Count; i++)
        {
            var co = _snapshot[i];
            if (co.IsDone || co.LastStepFrame == frame) continue; // a wait always lasts into a later frame
            if (!Ready(co)) continue;
            Advance(co);
        }
        _snapshot.Clear();
    }

    private void RunInvokes()
    {
        double now = _host.Time.TimeExact;
        // Index loop: an invoked action may schedule another.
        for (int i = 0; i < _invokes.Count; i++)
        {
            var inv = _invokes[i];
            if (inv.Cancelled || inv.Due > now + TimeTolerance) continue;
            if (inv.Owner.IsDestroyed || !inv.Owner.GameObject.ActiveInHierarchy) { inv.Cancelled = true; continue; }
            if (inv.Repeat > 0) inv.Due += inv.Repeat; else inv.Cancelled = true;
            _host.Guard(inv.Owner, inv.Action, static (_, action) => action());
        }
        _invokes.RemoveAll(static i => i.Cancelled);
    }

    private bool Ready(Coroutine co)
    {
        switch (co.Wait)
        {
            case null: return true;
            case WaitForSeconds: return _host.Time.TimeExact >= co.WaitUntilTime - TimeTolerance;
            case WaitForSecondsRealtime: return _host.Time.RealtimeExact >= co.WaitUntilTime - TimeTolerance;
            case WaitUntil w: return w.Condition();
            case WaitWhile w: return !w.Condition();
            case Coroutine inner: return inner.IsDone;
            default: return true;
        }
    }

    private void Advance(Coroutine co)
    {
        co.LastStepFrame = _host.Time.FrameCount;
        co.Wait = null;
        while (co.Stack.Count > 0)
        {
            var it = co.Stack.Peek();
            bool more;
            try { more = it.MoveNext(); }
            catch (Exception e)
            {
                Finish(co);
                _host.Report(co.Owner, e);
                return;
            }
            if (co.IsDone) return; // stopped from inside
            if (!more) { co.Stack.Pop(); continue; }
            var y = it.Current;
            switch (y)
            {
                case IEnumerator nested:
                    co.Stack.Push(nested); // a nested routine runs on at once
                    continue;
                case WaitForSeconds w:
                    co.Wait = w; co.WaitUntilTime = _host.Time.TimeExact + w.Seconds; return;
                case WaitForSecondsRealtime w:
                    co.Wait = w; co.WaitUntilTime = _host.Time.RealtimeExact + w.Seconds; return;
                default:
                    co.Wait = y; return;
            }
        }
        Finish(co);
    }

    private void Finish(Coroutine co)
    {
        co.IsDone = true;
        _routines.Remove(co);
    }
}
