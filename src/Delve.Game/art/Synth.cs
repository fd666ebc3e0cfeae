namespace Delve;

/// <summary>The oscillators of the synthesiser, the classic chip set.</summary>
public enum Wave { Square, Triangle, Noise, Sine }

/// <summary>An amplitude envelope: attack, decay to the sustain level, hold while the note is on, then release.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Envelope Pluck = new(0.003f, 0.12f, 0.25f, 0.06f);
    public static readonly Envelope Organ = new(0.01f, 0.05f, 0.8f, 0.08f);
    public static readonly Envelope Hit = new(0.001f, 0.05f, 0f, 0.02f);
    public static readonly Envelope Pad = new(0.06f, 0.2f, 0.7f, 0.25f);

    /// <summary>Level at t seconds into a note that is held for <paramref name="gate"/> seconds.</summary>
    public float At(float t, float gate)
    {
        if (t < 0) return 0;
        float a = MathF.Max(Attack, 0.002f), r = MathF.Max(Release, 0.004f);
        float decay = Decay, sustain = Sustain;
        float Held(float x) => x < a ? x / a : x < a + decay ? 1 - (1 - sustain) * ((x - a) / MathF.Max(decay, 1e-4f)) : sustain;
        if (t < gate) return Held(t);
        float level = Held(gate);
        float k = (t - gate) / r;
        return k >= 1 ? 0 : level * (1 - k);
    }

    public float Length(float gate) => gate + MathF.Max(Release, 0.004f);
}

/// <summary>
/// A tiny synthesiser: notes of square, triangle, sine or noise waves under an envelope, with pitch slides
/// and vibrato, mixed into one mono buffer. A looping buffer wraps the tails of late notes round to its start,
/// so the end of a music loop runs into its beginning without a click.
/// </summary>
public sealed class Synth
{
    public const int SampleRate = 22050;

    // The mix. A long piece is mixed in a buffer lent to it (used again for the next piece, and kept outside
    // the collected heap) rather than in megabytes of its own.
    private readonly Memory<float> _mix;
    private readonly int _n;
    private readonly bool _loop;

    public Synth(float seconds, bool loop = false)
        : this(Math.Max(1, (int)MathF.Round(seconds * SampleRate)), loop)
    {
    }

    public Synth(int samples, bool loop)
        : this(new float[samples], loop)
    {
    }

    /// <summary>Mixes into <paramref name="buffer"/>, all of it, which is cleared first.</summary>
    public Synth(Memory<float> buffer, bool loop)
    {
        if (buffer.IsEmpty) throw new ArgumentException("a synthesiser needs samples to mix into", nameof(buffer));
        buffer.Span.Clear();
        _mix = buffer;
        _n = buffer.Length;
        _loop = loop;
    }

    /// <summary>A note from <paramref name="freq"/> sliding to <paramref name="freqEnd"/> (exponentially) over its gate.</summary>
    public void Note(float start, float gate, Wave wave, float freq, float volume, Envelope env,
        float freqEnd = 0, float duty = 0.5f, float vibrato = 0, float vibratoRate = 5.5f, uint seed = 1)
    {
        if (freqEnd <= 0) freqEnd = freq;
        int s0 = (int)MathF.Round(start * SampleRate);
        int n = (int)MathF.Ceiling(env.Length(gate) * SampleRate);
        double phase = 0;
        uint lfsr = seed * 2654435761u | 1u;
        float held = 0;
        float ratio = freqEnd / freq;
        var mix = _mix.Span;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float f = freq;
            if (ratio != 1f) f *= MathF.Pow(ratio, gate > 0 ? MathF.Min(1, t / gate) : 1);
            if (vibrato > 0) f *= 1 + vibrato * MathF.Sin(2 * MathF.PI * vibratoRate * t) * MathF.Min(1, t / 0.15f);
            double prev = phase;
            phase += f / SampleRate;
            float p = (float)(phase - Math.Floor(phase));
            float v = wave switch
            {
                // the pulse minus its average, so narrow pulses add no offset to the mix
                Wave.Square => (p < duty ? 1f : -1f) - (2 * duty - 1),
                Wave.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                Wave.Sine => MathF.Sin(2 * MathF.PI * p),
                _ => NoiseStep(ref lfsr, ref held, prev, phase),
            };
            Add(mix, s0 + i, v * volume * env.At(t, gate));
        }
    }

    /// <summary>Noise as the old sound chips made it: a new random level each cycle of the given frequency.</summary>
    private static float NoiseStep(ref uint lfsr, ref float held, double prev, double phase)
    {
        if (Math.Floor(phase) != Math.Floor(prev))
        {
            lfsr ^= lfsr << 13; lfsr ^= lfsr >> 17; lfsr ^= lfsr << 5;
            held = (lfsr & 0xFFFF) / 32767.5f - 1f;
        }
        return held;
    }

    /// <summary>A noise burst: <paramref name="freq"/> sets how bright it is (the rate the level changes).</summary>
    public void Noise(float start, float gate, float freq, float volume, Envelope env, float freqEnd = 0, uint seed = 7) =>
        Note(start, gate, Wave.Noise, freq, volume, env, freqEnd, seed: seed);

    /// <summary>A drum kick: a sine that falls fast in pitch.</summary>
    public void Kick(float start, float volume) =>
        Note(start, 0.02f, Wave.Sine, 150, volume, new Envelope(0.001f, 0.12f, 0f, 0.05f), freqEnd: 45);

    public void Snare(float start, float volume, uint seed = 3)
    {
        Noise(start, 0.02f, 9000, volume, new Envelope(0.001f, 0.1f, 0f, 0.04f), seed: seed);
        Note(start, 0.02f, Wave.Triangle, 220, volume * 0.6f, new Envelope(0.001f, 0.06f, 0f, 0.02f), freqEnd: 140);
    }

    public void Hat(float start, float volume, uint seed = 5) =>
        Noise(start, 0.005f, 16000, volume, new Envelope(0.001f, 0.03f, 0f, 0.015f), seed: seed);

    private void Add(Span<float> mix, int i, float v)
    {
        if (_loop) mix[((i % _n) + _n) % _n] += v;
        else if (i >= 0 && i < _n) mix[i] += v;
    }

    /// <summary>
    /// Feedback echo: delays the mix by <paramref name="delay"/> seconds and adds it back quieter. A looping
    /// buffer is echoed round its end, so the tail of the last bar sounds at the start as it would when looping.
    /// </summary>
    public void Echo(float delay, float feedback, int repeats = 3)
    {
        int d = (int)(delay * SampleRate);
        int n = _n;
        var buf = _mix.Span;
        if (repeats < 1) return;
        if (d <= 0 || (long)d * repeats >= n)
        {
            var dry = buf.ToArray();
            float g = feedback;
            for (int r = 1; r <= repeats; r++, g *= feedback)
                for (int i = 0; i < dry.Length; i++)
                    Add(buf, i + d * r, dry[i] * g);
            return;
        }
        // In place, front to back, the dry samples the echoes still need kept in a ring the length of the
        // longest delay (a piece of music is megabytes; a copy of it would be garbage). Each sample gets its
        // echoes added in the same order, from the same values, as the copy above would add them.
        int ringLength = d * repeats + 1;
        var ring = new float[ringLength];
        var gains = new float[repeats];
        float gain = feedback;
        for (int r = 0; r < repeats; r++, gain *= feedback) gains[r] = gain;
        for (int t = 0; t < n; t++)
        {
            float self = buf[t];
            ring[t % ringLength] = self;
            float wet = self;
            for (int r = 1; r <= repeats; r++)
            {
                int from = t - d * r;
                float dry;
                if (from >= 0) dry = ring[from % ringLength];
                else if (_loop) dry = buf[from + n]; // round the loop's end: not reached yet, still dry
                else continue;
                wet += dry * gains[r - 1];
            }
            buf[t] = wet;
        }
    }

    /// <summary>The finished clip: scaled to the peak level and rounded off by a gentle soft clip.</summary>
    public AudioClip ToClip(string name, float peak) => new(name, Finish(peak), SampleRate, 1);

    /// <summary>
    /// The finished samples (see <see cref="ToClip"/>), made in the mix's own buffer: a piece of music is
    /// megabytes of samples, and a copy would only be garbage. The synthesiser is done after this.
    /// </summary>
    public float[] Finish(float peak)
    {
        Shape(peak);
        return System.Runtime.InteropServices.MemoryMarshal.TryGetArray<float>(_mix, out var whole) && whole.Offset == 0 && whole.Count == whole.Array!.Length
            ? whole.Array
            : _mix.ToArray();
    }

    /// <summary>
    /// The finished samples (see <see cref="ToClip"/>) as 16-bit PCM: the mix is shaped in its own buffer,
    /// then rounded exactly as any float clip is for the sound device (<see cref="AudioClip.ToPcm16"/>).
    /// </summary>
    public byte[] FinishPcm16(float peak)
    {
        Shape(peak);
        return AudioClip.ToPcm16(_mix.Span);
    }

    private void Shape(float peak)
    {
        var outBuf = _mix.Span;
        float max = 1e-6f;
        foreach (var v in outBuf) max = MathF.Max(max, MathF.Abs(v));
        // soft clip at the drive that maps the loudest sample onto the requested peak
        const float drive = 0.9f;
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < outBuf.Length; i++)
            outBuf[i] = MathF.Tanh(outBuf[i] / max * drive) / norm * peak;
        if (!_loop)
        {
            // a short fade at the very end, so a one-shot never stops on a non-zero sample
            int fade = Math.Min(outBuf.Length, SampleRate / 200);
            for (int i = 0; i < fade; i++) outBuf[outBuf.Length - 1 - i] *= i / (float)fade;
        }
    }

    /// <summary>Equal-tempered frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
}
