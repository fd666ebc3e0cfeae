namespace Delve;

/// <summary>How the local ad service ends the ads it shows.</summary>
public enum AdMode
{
    /// <summary>The ad card plays its count-down; watching to the end pays, the skip button does not.</summary>
    Watch,
    /// <summary>Every ad finishes at once, as if watched to the end.</summary>
    Reward,
    /// <summary>Every ad is skipped at once.</summary>
    Skip,
    /// <summary>Every ad fails to play.</summary>
    Fail,
}

/// <summary>
/// The desktop's rewarded ad service. A phone would play a video from an ad network; here each placement
/// "loads" for a moment and is then reported ready, and showing it opens a full-screen card of Delve's own
/// above everything, with a count-down in real time and a skip button. Game time stands still while the
/// card is up, as a phone pauses the game behind an ad. The mode decides how an ad ends (tests and players
/// who dislike waiting pick one of the instant ones).
/// Every event reaches the listeners on the game thread, from the service's own persistent object.
/// </summary>
public sealed class LocalAdService : IAdService
{
    /// <summary>Seconds of real time a placement takes to load, at start and after each show.</summary>
    public const float LoadSeconds = 0.5f;

    /// <summary>Seconds of real time an ad plays before it counts as watched.</summary>
    public const float WatchSeconds = 5f;

    private readonly GameLog _log;
    private readonly List<IAdListener> _listeners = new();
    private readonly Dictionary<string, float> _loading = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private readonly string[] _placements;
    private LocalAdDriver? _driver;
    private LocalAdOverlay? _overlay;
    private float _timeScaleBeforeAd = 1f;

    public LocalAdService(GameLog log, AdMode mode = AdMode.Watch, LocalAdCard? card = null, params string[] placements)
    {
        _log = log;
        Mode = mode;
        Card = card ?? new LocalAdCard();
        _placements = placements.Length > 0 ? placements : ["rewardedVideo"];
    }

    public AdMode Mode { get; set; }

    /// <summary>What the ad card says.</summary>
    /// <summary>The card's words; the next ad shown reads them (a change of language puts new ones here).</summary>
    public LocalAdCard Card { get; set; }
    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }

    /// <summary>The ad card is on the screen.</summary>
    public bool IsShowing => _overlay != null;

    /// <summary>The last ads shown, with how each ended (for diagnostics and tests).</summary>
    public List<(string placement, AdResult result)> History { get; } = new();
    private const int HistoryLimit = 100;

    /// <summary>Reads a mode name as the command line and the settings file write it.</summary>
    public static bool TryParseMode(string? text, out AdMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "watch": mode = AdMode.Watch; return true;
            case "reward": mode = AdMode.Reward; return true;
            case "skip": mode = AdMode.Skip; return true;
            case "fail": mode = AdMode.Fail; return true;
            default: mode = AdMode.Watch; return false;
        }
    }

    public void AddListener(IAdListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IAdListener listener) => _listeners.Remove(listener);

    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        GameId = gameId;
        TestMode = testMode;
        _log.Info($"local ad service started (game '{gameId}', test mode {(testMode ? "on" : "off")}, mode {Mode.ToString().ToLowerInvariant()})");
        var go = new GameObject("LocalAdService");
        GameObject.DontDestroyOnLoad(go);
        _driver = go.AddComponent<LocalAdDriver>();
        _driver.Service = this;
        if (string.IsNullOrWhiteSpace(gameId)) Raise(l => l.OnAdError("no game identifier was given to the ad service"));
        foreach (var p in _placements) _loading[p] = LoadSeconds;
    }

    public bool IsReady(string placementId) => IsInitialized && !IsShowing && _ready.Contains(placementId);

    public void Show(string placementId)
    {
        if (!IsReady(placementId))
        {
            _log.Warn($"ad '{placementId}' was asked for while it was not ready");
            End(placementId, AdResult.Failed);
            return;
        }
        _ready.Remove(placementId);
        Raise(l => l.OnAdStarted(placementId));
        switch (Mode)
        {
            case AdMode.Reward: End(placementId, AdResult.Finished); break;
            case AdMode.Skip: End(placementId, AdResult.Skipped); break;
            case AdMode.Fail: End(placementId, AdResult.Failed); break;
            default:
                _timeScaleBeforeAd = Time.TimeScale;
                Time.TimeScale = 0;
                _overlay = LocalAdOverlay.Open(this, placementId, Card);
                break;
        }
    }

    /// <summary>The card's count-down ran out or its skip button was pressed.</summary>
    internal void OverlayClosed(LocalAdOverlay overlay, bool watched)
    {
        if (overlay != _overlay) return;
        _overlay = null;
        Time.TimeScale = _timeScaleBeforeAd;
        GameObject.Destroy(overlay.GameObject);
        End(overlay.Placement, watched ? AdResult.Finished : AdResult.Skipped);
    }

    private void End(string placementId, AdResult result)
    {
        if (History.Count >= HistoryLimit) History.RemoveAt(0);
        History.Add((placementId, result));
        _log.Info($"ad '{placementId}' ended: {result}");
        if (Array.IndexOf(_placements, placementId) >= 0 && !_ready.Contains(placementId)) _loading[placementId] = LoadSeconds;
        Raise(l => l.OnAdFinished(placementId, result));
    }

    /// <summary>One frame of real time: placements finish loading.</summary>
    internal void Tick(float realDelta)
    {
        if (_loading.Count == 0) return;
        foreach (var p in _loading.Keys.ToArray())
        {
            float left = _loading[p] - realDelta;
            if (left > 0) { _loading[p] = left; continue; }
            _loading.Remove(p);
            _ready.Add(p);
            Raise(l => l.OnAdReady(p));
        }
    }

    private void Raise(Action<IAdListener> call)
    {
        foreach (var l in _listeners.ToArray()) call(l);
    }
}

/// <summary>The ad service's heartbeat: it survives scene loads and ticks the service in real time.</summary>
internal sealed class LocalAdDriver : Behaviour
{
    public LocalAdService? Service;

    protected override void Update() => Service?.Tick(Time.UnscaledDeltaTime);
}
