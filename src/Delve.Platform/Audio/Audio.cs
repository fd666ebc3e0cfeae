namespace Delve.Platform;

/// <summary>
/// A sound: samples in -1..1, interleaved by channel, kept either as floats (short effects, as the art code
/// makes them) or as 16-bit PCM (long music: half the memory, and the very bytes the sound device is given).
/// </summary>
public sealed class AudioClip
{
    private static int _nextId;
    private float[]? _samples;
    private byte[]? _pcm;
    private Task<float[]>? _pending;
    private Task<byte[]>? _pendingPcm;
    private readonly bool _isPcm16;
    private bool _released;
    private readonly int _frameCount;

    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
        : this(name, sampleRate, channels)
    {
        _samples = samples;
        _frameCount = samples.Length / channels;
    }

    /// <summary>
    /// A clip whose samples are still being made (long music is synthesised off the main thread): its length
    /// is known now, so it can start playing in the mixer at once; <see cref="Samples"/> waits for the work.
    /// </summary>
    public AudioClip(string name, Task<float[]> samples, int frameCount, int sampleRate, int channels = 1)
        : this(name, sampleRate, channels)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        _pending = samples;
        _frameCount = frameCount;
    }

    /// <summary>A clip kept as 16-bit PCM (see <see cref="Pcm16"/>), still being made.</summary>
    public AudioClip(string name, Task<byte[]> pcm16, int frameCount, int sampleRate, int channels = 1)
        : this(name, sampleRate, channels)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        _pendingPcm = pcm16;
        _isPcm16 = true;
        _frameCount = frameCount;
    }

    private AudioClip(string name, int sampleRate, int channels)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public string Name { get; }

    /// <summary>
    /// The samples as floats, interleaved by channel; for a clip still being made this waits until it is
    /// done. A clip kept as 16-bit PCM is read out into a new array on every call (for tools and tests: the
    /// game only plays it).
    /// </summary>
    public float[] Samples
    {
        get
        {
            ThrowIfReleased();
            if (_isPcm16) return FromPcm16(Pcm16);
            if (_samples != null) return _samples;
            return _samples = Checked(_pending!.GetAwaiter().GetResult(), _frameCount * Channels);
        }
    }

    /// <summary>
    /// The samples as signed 16-bit little-endian PCM, as a sound device takes them. A clip kept in that form
    /// gives its own bytes (not to be changed); a float clip is rounded into a new array.
    /// </summary>
    public byte[] Pcm16
    {
        get
        {
            ThrowIfReleased();
            if (!_isPcm16) return ToPcm16(Samples);
            return _pcm ??= Checked(_pendingPcm!.GetAwaiter().GetResult(), _frameCount * Channels * 2);
        }
    }

    private T[] Checked<T>(T[] made, int expected) => made.Length == expected ? made
        : throw new InvalidOperationException($"clip '{Name}' was made with {made.Length} {(typeof(T) == typeof(byte) ? "bytes" : "samples")} for {_frameCount} frames of {Channels} channel(s)");

    /// <summary>The clip is made: its samples can be read without waiting (or were let go, see <see cref="ReleaseSamples"/>).</summary>
    public bool IsReady => _released || _samples != null || _pcm != null || (_pending?.IsCompleted ?? _pendingPcm!.IsCompleted);

    /// <summary>The samples were let go: the clip still plays wherever its sound was made from them.</summary>
    public bool SamplesReleased => _released;

    /// <summary>
    /// Lets the samples go once the sound device holds its own copy: a second one here would only take
    /// memory, megabytes for a piece of music. The clip keeps its name and length and plays on as before
    /// where its sound was made; reading its samples is an error from now on.
    /// </summary>
    public void ReleaseSamples()
    {
        if (!IsReady) throw new InvalidOperationException($"clip '{Name}' is still being made: there are no samples to let go");
        _released = true;
        _samples = null;
        _pcm = null;
        _pending = null;
        _pendingPcm = null;
    }

    private void ThrowIfReleased()
    {
        if (_released) throw new InvalidOperationException($"clip '{Name}' let its samples go to the sound device; they can no longer be read");
    }

    public int SampleRate { get; }
    public int Channels { get; }
    public int FrameCount => _frameCount;
    public float Length => (float)FrameCount / SampleRate;
    public override string ToString() => $"AudioClip({Name} {Length:0.###}s)";

    /// <summary>Rounds samples in -1..1 to signed 16-bit little-endian PCM (the clipped ends kept symmetric).</summary>
    public static byte[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            short v = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), short.MinValue + 1, short.MaxValue);
            bytes[2 * i] = (byte)v;
            bytes[2 * i + 1] = (byte)(v >> 8);
        }
        return bytes;
    }

    private static float[] FromPcm16(byte[] pcm)
    {
        var samples = new float[pcm.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(pcm[2 * i] | pcm[2 * i + 1] << 8) / 32767f;
        return samples;
    }
}

/// <summary>One playing sound, as the host's audio output sees it.</summary>
public sealed class Voice
{
    private static long _nextId;
    private readonly AudioMixer _mixer;

    internal Voice(AudioMixer mixer, AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        _mixer = mixer;
        Id = Interlocked.Increment(ref _nextId);
        Source = source;
        Clip = clip;
        VolumeScale = volumeScale;
        OneShot = oneShot;
    }

    public long Id { get; }
    public AudioSource Source { get; }
    public AudioClip Clip { get; }
    public float VolumeScale { get; }
    public bool OneShot { get; }
    public bool Loop => !OneShot && Source.Loop;

    /// <summary>
    /// Current volume: the source's volume (followed every frame, so fades are heard) times the scale, times
    /// the player's level for music or for effects, so a fade keeps its shape at any level.
    /// </summary>
    public float Volume => Math.Clamp(Source.Volume * VolumeScale * (Source.Mute ? 0 : 1) * _mixer.LevelOf(Source), 0f, 1f);
    public double Elapsed { get; internal set; }
    public bool Ended { get; internal set; }
}

/// <summary>Plays clips; the host mixes its voices. Sound runs in real time, not in game time.</summary>
public sealed class AudioSource : Component
{
    private Voice? _main;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>The source plays music, which follows the music level rather than the effects level.</summary>
    public bool IsMusic { get; set; }

    /// <summary>The source's main clip is playing (one-shots do not count).</summary>
    public bool IsPlaying => _main is { Ended: false };

    /// <summary>Seconds into the main clip.</summary>
    public float PlaybackTime => _main == null ? 0 : (float)(_main.Elapsed % Math.Max(1e-6, _main.Clip.Length));

    /// <summary>Restarts the main clip from the start.</summary>
    public void Play()
    {
        var mixer = GameHost.Require().Audio;
        if (_main != null) mixer.End(_main);
        _main = null;
        if (Clip == null || !GameObject.ActiveInHierarchy) return;
        _main = mixer.Start(this, Clip, 1f, oneShot: false);
    }

    public void Stop()
    {
        if (_main != null) GameHost.Require().Audio.End(_main);
        _main = null;
    }

    /// <summary>Plays a clip over whatever is playing, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !GameObject.ActiveInHierarchy) return;
        GameHost.Require().Audio.Start(this, clip, volumeScale, oneShot: true);
    }

    internal override void OnRemoved() => GameHost.Current?.Audio.EndAll(this);

    internal override void OnActiveChanged(bool active)
    {
        if (!active) { GameHost.Current?.Audio.EndAll(this); _main = null; }
    }
}

/// <summary>Every voice of a host. Ended voices leave the list on the next frame.</summary>
public sealed class AudioMixer
{
    private readonly List<Voice> _voices = new();

    public IReadOnlyList<Voice> Voices => _voices;

    private float _musicLevel = 1f, _effectLevel = 1f;

    /// <summary>The player's music level, 0..1; applied to every playing voice at once.</summary>
    public float MusicLevel { get => _musicLevel; set => _musicLevel = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f); }

    /// <summary>The player's level for every other sound, 0..1.</summary>
    public float EffectLevel { get => _effectLevel; set => _effectLevel = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f); }

    internal float LevelOf(AudioSource source) => source.IsMusic ? _musicLevel : _effectLevel;

    /// <summary>Every clip started since the host was made, in order (for tests and diagnostics).</summary>
    public List<string> History { get; } = new();
    private const int HistoryLimit = 500;

    internal Voice Start(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        var v = new Voice(this, source, clip, volumeScale, oneShot);
        _voices.Add(v);
        if (History.Count >= HistoryLimit) History.RemoveAt(0);
        History.Add(clip.Name);
        return v;
    }

    internal void End(Voice v) => v.Ended = true;

    internal void EndAll(AudioSource source)
    {
        foreach (var v in _voices) if (v.Source == source) v.Ended = true;
    }

    internal void Advance(double realDelta)
    {
        _voices.RemoveAll(static v => v.Ended);
        foreach (var v in _voices)
        {
            v.Elapsed += realDelta;
            // The slack keeps a half-second clip at exactly 30 frames of 1/60 s (their sum falls just short).
            if (!v.Loop && v.Elapsed + 1e-6 >= v.Clip.Length) v.Ended = true;
        }
    }
}
