using Delve.Platform;
using Microsoft.Xna.Framework.Audio;

namespace Delve.Desktop;

/// <summary>
/// Plays the host's voices through MonoGame: each new voice gets an instance of its clip's sound (built
/// once per clip from its 16-bit PCM, after which the clip lets its own samples go), its volume is
/// followed every frame so fades are heard, and instances of voices that ended or vanished stop. A machine
/// without a sound device plays on in silence.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    private readonly GameLog _log;
    private readonly Dictionary<int, SoundEffect?> _sounds = new();
    private readonly Dictionary<long, SoundEffectInstance> _playing = new();
    private readonly HashSet<long> _seen = new();
    private readonly List<long> _gone = new();
    // Music voices that began sounding after their voice started: the voice's elapsed time when they did.
    private readonly Dictionary<long, double> _lateFrom = new();
    private bool _silent;

    /// <summary>
    /// A music voice whose samples were still being made when the game started it sounds later than the
    /// game's fade began; by then the fade may be partway up or done. Heard from that moment, it rises from
    /// silence over this many seconds (times the game's own volume), so it still fades in rather than
    /// bursting in. A voice that sounds within a frame or two of its start follows the game's volume alone.
    /// </summary>
    internal const double LateFadeSeconds = 1.0;
    internal const double LateAfterSeconds = 0.05;

    private static Task<Exception?>? _early;

    /// <summary>Whether the device opened early (see <see cref="OpenDeviceEarly"/>) can be heard; null before that.</summary>
    public static Task<bool>? Audible { get; private set; }

    /// <summary>
    /// Opens the sound device on a worker thread while the game starts (OpenAL takes a while to start);
    /// the output made later finds it open, and the music is made once it is known to be heard.
    /// </summary>
    public static void OpenDeviceEarly()
    {
        if (_early != null) return;
        _early = Task.Run(() =>
        {
            try
            {
                using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
                return (Exception?)null;
            }
            catch (Exception e)
            {
                return e;
            }
        });
        Audible = _early.ContinueWith(t => t.Result == null, TaskContinuationOptions.ExecuteSynchronously);
    }

    public AudioOutput(GameLog log)
    {
        _log = log;
        // Open the device now with a silent probe, so a machine without sound is found (and logged) at
        // start-up rather than at the first sound.
        if (_early != null)
        {
            if (_early.GetAwaiter().GetResult() is Exception failed) GoSilent(failed);
            else _log.Info("sound device open");
            return;
        }
        try
        {
            using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
            _log.Info("sound device open");
        }
        catch (Exception e)
        {
            GoSilent(e);
        }
    }

    /// <summary>True once the sound device failed: nothing more is tried.</summary>
    public bool Silent => _silent;

    public void Update(AudioMixer mixer)
    {
        if (_silent) return;
        _seen.Clear();
        var voices = mixer.Voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Ended) continue;
            _seen.Add(v.Id);
            if (_playing.TryGetValue(v.Id, out var inst))
            {
                inst.Volume = HeardVolume(v);
                continue;
            }
            if (!v.Loop && v.Elapsed >= v.Clip.Length) continue;
            // A piece still being made starts on the first frame after it is done, rather than holding the frame up.
            if (!v.Clip.IsReady) continue;
            var sound = SoundOf(v.Clip);
            if (_silent) return;
            if (sound == null) continue;
            try
            {
                inst = sound.CreateInstance();
                inst.IsLooped = v.Loop;
                if (v.Source.IsMusic && v.Elapsed > LateAfterSeconds) _lateFrom[v.Id] = v.Elapsed;
                inst.Volume = HeardVolume(v);
                inst.Play();
                _playing[v.Id] = inst;
            }
            catch (InstancePlayLimitException)
            {
                // Every channel busy: this sound is dropped, as a console would drop it.
            }
            catch (Exception e)
            {
                GoSilent(e);
                return;
            }
        }
        _gone.Clear();
        foreach (var (id, inst) in _playing)
            if (!_seen.Contains(id) || (!inst.IsLooped && inst.State == SoundState.Stopped)) _gone.Add(id);
        foreach (var id in _gone)
        {
            var inst = _playing[id];
            _playing.Remove(id);
            _lateFrom.Remove(id);
            try { inst.Stop(); inst.Dispose(); }
            catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException) { }
        }
    }

    /// <summary>The game's volume of the voice, times the rise from silence of a music voice that began late.</summary>
    private float HeardVolume(Voice v)
    {
        if (!_lateFrom.TryGetValue(v.Id, out double from)) return v.Volume;
        double rise = (v.Elapsed - from) / LateFadeSeconds;
        if (rise >= 1) { _lateFrom.Remove(v.Id); return v.Volume; }
        return v.Volume * (float)Math.Max(0, rise);
    }

    private SoundEffect? SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip.Id, out var s)) return s;
        s = null;
        if (clip.FrameCount > 0)
        {
            try
            {
                s = new SoundEffect(clip.Pcm16, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
                // The device copied the samples; the sound is kept here for every later voice of the clip.
                clip.ReleaseSamples();
            }
            catch (Exception e)
            {
                // No device, no OpenAL library, or a driver that refuses: the game goes on without sound.
                GoSilent(e);
                return null;
            }
        }
        _sounds[clip.Id] = s;
        return s;
    }

    private void GoSilent(Exception e)
    {
        _silent = true;
        _log.Warn($"no sound: {e.GetType().Name}: {e.Message}; the game plays silent");
        StopAll();
    }

    private void StopAll()
    {
        foreach (var inst in _playing.Values)
        {
            try { inst.Stop(); inst.Dispose(); }
            catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException or NoAudioHardwareException) { }
        }
        _playing.Clear();
        _lateFrom.Clear();
    }

    public void Dispose()
    {
        StopAll();
        foreach (var s in _sounds.Values) s?.Dispose();
        _sounds.Clear();
    }
}
