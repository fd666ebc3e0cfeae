using System.Collections;

namespace Delve.Tests.Platform;

/// <summary>
/// A behaviour that writes every callback it gets into a shared journal as "frame:id.Callback", and runs an
/// optional hook in each, so a test can do something at an exact point of the lifecycle.
/// </summary>
public class Recorder(List<string> journal, string id) : Behaviour
{
    public string Id { get; } = id;
    public List<string> Journal { get; } = journal;
    public Action<Recorder>? OnAwake, OnStart, OnFixed, OnUpdate, OnLate, OnDestroyed;

    private void Write(string what) => Journal.Add($"{Time.FrameCount}:{Id}.{what}");

    protected internal override void Awake() { Write("Awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() => Write("OnEnable");
    protected internal override void Start() { Write("Start"); OnStart?.Invoke(this); }
    protected internal override void FixedUpdate() { Write("FixedUpdate"); OnFixed?.Invoke(this); }
    protected internal override void Update() { Write("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() { Write("LateUpdate"); OnLate?.Invoke(this); }
    protected internal override void OnDisable() => Write("OnDisable");
    protected internal override void OnDestroy() { Write("OnDestroy"); OnDestroyed?.Invoke(this); }
    protected internal override void OnApplicationQuit() => Write("OnApplicationQuit");
}

/// <summary>Declares that its start-up runs before the default order (as the miner's does before the HUD's).</summary>
[ExecutionOrder(-100)]
public class EarlyRecorder(List<string> journal, string id) : Recorder(journal, id);

/// <summary>Counts its callbacks without a journal (for long runs).</summary>
public sealed class Counter : Behaviour
{
    public int Fixed, Updates, Lates;
    public float LastDelta = -1;
    protected internal override void FixedUpdate() => Fixed++;
    protected internal override void Update() { Updates++; LastDelta = Time.DeltaTime; }
    protected internal override void LateUpdate() => Lates++;
}

/// <summary>A behaviour that only hosts routines and delayed calls started by the test.</summary>
public sealed class RoutineHost : Behaviour
{
    public Coroutine Run(IEnumerator routine) => StartCoroutine(routine);
}

internal static class Journals
{
    /// <summary>The entries of one frame, without the frame prefix.</summary>
    public static string[] OfFrame(this List<string> journal, long frame) =>
        journal.Where(e => e.StartsWith($"{frame}:", StringComparison.Ordinal)).Select(e => e[(e.IndexOf(':') + 1)..]).ToArray();

    /// <summary>The entries of one object, with their frames.</summary>
    public static string[] Of(this List<string> journal, string id) =>
        journal.Where(e => e.Contains($":{id}.", StringComparison.Ordinal)).ToArray();
}
