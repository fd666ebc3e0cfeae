namespace Delve;

/// <summary>
/// The four music loops of "Sounds/BGM": 0 lobby, 1 mine, 2 shop, 3 upgrade screen. Each is a short chiptune
/// piece of whole bars, composed by a seeded phrase generator over a fixed chord progression and rendered into
/// a looping buffer, so its last bar runs straight into its first.
/// </summary>
public static class MusicArt
{
    public static readonly ImmutableArray<string> Names = ["bgm_0_lobby", "bgm_1_mine", "bgm_2_shop", "bgm_3_upgrade"];

    private static readonly Lazy<AudioClip[]> Clips = new(Start);

    /// <summary>The four pieces: their lengths are known at once, their samples follow (see <see cref="Start"/>).</summary>
    public static ImmutableArray<AudioClip> Tracks => ArtViews.ReadOnly(Clips.Value);

    /// <summary>A piece: its score, its peak level and the code that plays its notes into the score's synthesiser.</summary>
    private sealed record Piece(Score Score, float Peak, Action Compose)
    {
        /// <summary>
        /// Plays the piece into the first samples of <paramref name="mix"/> (cleared first) and returns it as
        /// 16-bit PCM, the form the sound device takes: half the memory of the mix, and no copy is made to play it.
        /// </summary>
        public byte[] Render(Memory<float> mix)
        {
            Score.Synth = new Synth(mix[..Score.Length], loop: true);
            try
            {
                Compose();
                return Score.Synth.FinishPcm16(Peak);
            }
            finally
            {
                Score.Synth = null!;
            }
        }
    }

    private static Piece Make(int index) => index switch { 0 => Lobby(), 1 => Mine(), 2 => Shop(), _ => Upgrade() };

    /// <summary>
    /// The clips, each with its length known from the score at once, and one worker that plays the pieces one
    /// after another (the lobby's first) into a single mixing buffer: four pieces made side by side would hold
    /// four buffers of float samples at once, megabytes each, for a gain of a fraction of a second that
    /// nothing waits for. The buffer is freed once the last piece is done. A clip is only waited for when
    /// its samples are read.
    /// </summary>
    private static AudioClip[] Start() => Start(Audible);

    /// <summary>
    /// Set before the tracks are first asked for (the desktop program sets it from its sound device, which
    /// it opens first thing): the pieces are made only once it says they can be heard. Where there is no
    /// sound device nothing could ever play them, and making them would only take a worker's time and
    /// megabytes of memory while the window opens. The clips keep their lengths (the mixer times voices by
    /// them); reading the samples of a piece that was not made is an error.
    /// </summary>
    public static Task<bool>? Audible { get; set; }

    internal static AudioClip[] Start(Task<bool>? audible)
    {
        var pieces = Enumerable.Range(0, Names.Length).Select(Make).ToArray();
        var done = pieces.Select(_ => new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously)).ToArray();
        var clips = pieces.Select((p, i) => new AudioClip(Names[i], done[i].Task, p.Score.Length, Synth.SampleRate)).ToArray();
        Task.Run(async () =>
        {
            if (audible != null && !await audible.ConfigureAwait(false))
            {
                foreach (var d in done)
                {
                    d.SetException(new InvalidOperationException("the music was not made: there is no sound device to play it"));
                    _ = d.Task.Exception; // seen here: nobody is meant to wait for it
                }
                return;
            }
            using var mix = new NativeSamples(pieces.Max(p => p.Score.Length));
            for (int i = 0; i < pieces.Length; i++)
            {
                try { done[i].SetResult(pieces[i].Render(mix.Memory)); }
                catch (Exception e) { done[i].SetException(e); }
            }
        });
        return clips;
    }

    /// <summary>One piece made on its own, in a buffer of its own (what the shared buffer must give alike).</summary>
    internal static byte[] RenderAlone(int index)
    {
        var piece = Make(index);
        return piece.Render(new float[piece.Score.Length]);
    }

    /// <summary>A chord: its root as a MIDI note and its intervals.</summary>
    private readonly record struct Chord(int Root, int[] Tones)
    {
        public static Chord Maj(int r) => new(r, [0, 4, 7]);
        public static Chord Min(int r) => new(r, [0, 3, 7]);
        public static Chord Dom(int r) => new(r, [0, 4, 7, 10]);
    }

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];

    /// <summary>Bars of one piece, beat timing and the note helpers shared by every voice.</summary>
    private sealed class Score(float bpm, Chord[] bars, bool minor, int key)
    {
        public readonly float Beat = 60f / bpm;
        public readonly Chord[] Bars = bars;
        public readonly int Length = (int)MathF.Round(bars.Length * 4 * 60f / bpm * Synth.SampleRate);

        /// <summary>The synthesiser the notes are played into, while the piece is being made.</summary>
        public Synth Synth { get; set; } = null!;
        public float T(int bar, float beat) => (bar * 4 + beat) * Beat;
        private readonly int[] _scale = minor ? Minor : Major;

        /// <summary>Is the MIDI note in the key?</summary>
        public bool InKey(int n) => Array.IndexOf(_scale, (((n - key) % 12) + 12) % 12) >= 0;

        /// <summary>The nearest note at or above n that belongs to the chord.</summary>
        public static int ChordToneNear(Chord c, int n)
        {
            for (int d = 0; d < 12; d++)
            {
                foreach (int sign in new[] { 1, -1 })
                {
                    int m = n + d * sign;
                    int rel = (((m - c.Root) % 12) + 12) % 12;
                    if (Array.IndexOf(c.Tones, rel) >= 0) return m;
                }
            }
            return n;
        }

        /// <summary>A scale step up or down from n.</summary>
        public int Step(int n, int steps)
        {
            int dir = Math.Sign(steps);
            for (int k = 0; k < Math.Abs(steps); k++)
            {
                n += dir;
                while (!InKey(n)) n += dir;
            }
            return n;
        }
    }

    /// <summary>One melody note: start and length in beats within its bar, MIDI pitch.</summary>
    private readonly record struct MelodyNote(float Beat, float Length, int Pitch);

    /// <summary>
    /// A melody made of four-bar phrases in the form A A' B A'' (and a coda phrase for longer pieces): the A
    /// phrases repeat so the tune can be hummed, strong beats land on chord tones, and the last bar comes home
    /// to a note that leads back into the first.
    /// </summary>
    private static List<MelodyNote>[] Melody(Score s, uint seed, int low, int high, float[][] rhythms)
    {
        int bars = s.Bars.Length;
        var result = new List<MelodyNote>[bars];
        var r = new ArtRandom(seed);
        var phrases = new Dictionary<char, float[][]>();
        float[][] PhraseRhythm(char id)
        {
            if (!phrases.TryGetValue(id, out var p))
            {
                p = new float[4][];
                for (int i = 0; i < 4; i++) p[i] = rhythms[r.Range(0, rhythms.Length - 1)];
                p[3] = rhythms[0]; // phrase endings hold longer notes
                phrases[id] = p;
            }
            return p;
        }
        string form = bars switch { <= 12 => "AAB", <= 16 => "AABA", _ => "AABAC" };
        int pitch = (low + high) / 2;
        var pitchMemory = new Dictionary<(char, int, int), int>();
        for (int bar = 0; bar < bars; bar++)
        {
            char id = form[Math.Min(form.Length - 1, bar / 4)];
            var rhythm = PhraseRhythm(id)[bar % 4];
            var chord = s.Bars[bar];
            var notes = new List<MelodyNote>();
            float beat = 0;
            for (int k = 0; k < rhythm.Length; k++)
            {
                float len = rhythm[k];
                if (len < 0) { beat += -len; continue; } // a rest
                bool strong = beat % 1f == 0;
                int n;
                if (pitchMemory.TryGetValue((id, bar % 4, k), out var remembered) && bar % 4 != 3) n = ScoreFit(s, chord, remembered, strong);
                else
                {
                    int move = r.Range(-2, 2);
                    if (pitch > high - 3) move = -Math.Abs(move) - 1;
                    if (pitch < low + 3) move = Math.Abs(move) + 1;
                    n = s.Step(pitch, move == 0 ? 1 : move);
                    n = ScoreFit(s, chord, n, strong);
                    pitchMemory[(id, bar % 4, k)] = n;
                }
                n = Math.Clamp(n, low, high);
                notes.Add(new MelodyNote(beat, len, n));
                pitch = n;
                beat += len;
            }
            // the last bar settles on the chord's root, the first bar's pitch stays in reach
            if (bar == bars - 1 && notes.Count > 0)
            {
                var last = notes[^1];
                notes[^1] = last with { Pitch = Score.ChordToneNear(new Chord(chord.Root, [0]), Math.Clamp(last.Pitch, low, high)) };
            }
            result[bar] = notes;
        }
        return result;
    }

    private static int ScoreFit(Score s, Chord c, int n, bool strong) => strong ? Score.ChordToneNear(c, n) : s.InKey(n) ? n : s.Step(n, 1);

    private static void PlayMelody(Score s, List<MelodyNote>[] melody, Wave wave, float volume, Envelope env, float duty, float vibrato, float gateFraction = 0.85f)
    {
        for (int bar = 0; bar < melody.Length; bar++)
            foreach (var n in melody[bar])
                s.Synth.Note(s.T(bar, n.Beat), n.Length * s.Beat * gateFraction, wave, Synth.Midi(n.Pitch), volume, env, duty: duty, vibrato: vibrato);
    }

    // ---- the four pieces ----

    /// <summary>Lobby: a bright, easy-going tune in C major, the town above the mine.</summary>
    private static Piece Lobby()
    {
        int C = 48;
        Chord[] bars =
        [
            Chord.Maj(C), Chord.Min(C + 9), Chord.Maj(C + 5), Chord.Dom(C + 7),
            Chord.Maj(C), Chord.Min(C + 9), Chord.Maj(C + 5), Chord.Dom(C + 7),
            Chord.Maj(C + 5), Chord.Dom(C + 7), Chord.Min(C + 4), Chord.Min(C + 9),
            Chord.Maj(C + 5), Chord.Dom(C + 7), Chord.Maj(C), Chord.Dom(C + 7),
        ];
        var s = new Score(112, bars, minor: false, key: 0);
        return new Piece(s, 0.6f, () =>
        {
            for (int b = 0; b < bars.Length; b++)
            {
                var ch = bars[b];
                // oom-pah bass
                s.Synth.Note(s.T(b, 0), s.Beat * 0.9f, Wave.Triangle, Synth.Midi(ch.Root - 12), 0.5f, Envelope.Organ);
                s.Synth.Note(s.T(b, 1.5f), s.Beat * 0.4f, Wave.Triangle, Synth.Midi(ch.Root - 5), 0.35f, Envelope.Organ);
                s.Synth.Note(s.T(b, 2), s.Beat * 0.9f, Wave.Triangle, Synth.Midi(ch.Root - 12), 0.5f, Envelope.Organ);
                s.Synth.Note(s.T(b, 3), s.Beat * 0.9f, Wave.Triangle, Synth.Midi(ch.Root - 5), 0.4f, Envelope.Organ);
                // rolling arpeggio
                for (int e = 0; e < 8; e++)
                {
                    int tone = ch.Tones[(e % 4 == 3 ? 1 : e % 4) % ch.Tones.Length] + (e >= 4 ? 12 : 0);
                    s.Synth.Note(s.T(b, e * 0.5f), s.Beat * 0.35f, Wave.Square, Synth.Midi(ch.Root + 12 + tone), 0.1f, Envelope.Pluck, duty: 0.125f);
                }
                s.Synth.Kick(s.T(b, 0), 0.45f);
                s.Synth.Kick(s.T(b, 2), 0.35f);
                s.Synth.Snare(s.T(b, 1), 0.18f, (uint)b);
                s.Synth.Snare(s.T(b, 3), 0.2f, (uint)(b + 50));
                for (int e = 0; e < 8; e++) s.Synth.Hat(s.T(b, e * 0.5f + 0.25f), 0.05f, (uint)(b * 8 + e));
            }
            float[][] rhythms = [[2, 1, 1], [1, 0.5f, 0.5f, 1, 1], [1.5f, 0.5f, 1, 1], [0.5f, 0.5f, 1, 0.5f, 0.5f, 1], [1, 1, 2]];
            var mel = Melody(s, 1234, 67, 84, rhythms);
            PlayMelody(s, mel, Wave.Square, 0.26f, Envelope.Organ with { Sustain = 0.6f }, 0.5f, 0.008f);
            s.Synth.Echo(s.Beat * 0.75f, 0.22f, 2);
        });
    }

    /// <summary>Mine: dark and spacious in A minor, slow pulses and drips echoing down the shafts.</summary>
    private static Piece Mine()
    {
        int A = 45;
        Chord[] bars =
        [
            Chord.Min(A), Chord.Min(A), Chord.Maj(A - 4), Chord.Maj(A - 2),
            Chord.Min(A), Chord.Min(A + 5), Chord.Maj(A - 4), Chord.Dom(A + 7),
            Chord.Maj(A - 4), Chord.Maj(A - 2), Chord.Min(A), Chord.Dom(A + 7),
        ];
        var s = new Score(92, bars, minor: true, key: 9);
        return new Piece(s, 0.55f, () =>
        {
            var r = new ArtRandom(555);
            for (int b = 0; b < bars.Length; b++)
            {
                var ch = bars[b];
                s.Synth.Note(s.T(b, 0), s.Beat * 3.6f, Wave.Triangle, Synth.Midi(ch.Root - 12), 0.5f, Envelope.Pad with { Release = 0.3f });
                // a slow, hollow arpeggio
                for (int e = 0; e < 8; e++)
                {
                    int tone = ch.Tones[e % ch.Tones.Length] + (e / 3) * 12 % 24;
                    s.Synth.Note(s.T(b, e * 0.5f), s.Beat * 0.4f, Wave.Triangle, Synth.Midi(ch.Root + 12 + tone), 0.16f, Envelope.Pluck);
                }
                s.Synth.Kick(s.T(b, 0), 0.35f);
                if (b % 2 == 1) s.Synth.Kick(s.T(b, 2.5f), 0.2f);
                s.Synth.Hat(s.T(b, 1), 0.04f, (uint)b);
                s.Synth.Hat(s.T(b, 3), 0.05f, (uint)(b + 30));
                // water dripping from the ceiling
                if (r.NextFloat() < 0.6f)
                {
                    float at = r.Range(0, 7) * 0.5f;
                    int note = 84 + r.Range(0, 2) * 5;
                    s.Synth.Note(s.T(b, at), 0.03f, Wave.Sine, Synth.Midi(note), 0.12f, Envelope.Hit with { Decay = 0.12f }, freqEnd: Synth.Midi(note + 7));
                }
            }
            float[][] rhythms = [[3, 1], [2, 2], [-1, 1, 2], [1, 1, 2], [2, -1, 1]];
            var mel = Melody(s, 777, 64, 79, rhythms);
            PlayMelody(s, mel, Wave.Square, 0.16f, Envelope.Pad with { Attack = 0.03f }, 0.25f, 0.012f);
            s.Synth.Echo(s.Beat * 1.5f, 0.35f, 3);
        });
    }

    /// <summary>Shop: a bouncy, busy market tune in F major.</summary>
    private static Piece Shop()
    {
        int F = 53;
        Chord[] bars =
        [
            Chord.Maj(F), Chord.Min(F + 9 - 12), Chord.Maj(F + 5 - 12), Chord.Dom(F + 7 - 12),
            Chord.Maj(F), Chord.Min(F + 9 - 12), Chord.Dom(F + 2 - 12), Chord.Dom(F + 7 - 12),
            Chord.Maj(F + 5 - 12), Chord.Dom(F + 7 - 12), Chord.Min(F + 4 - 12), Chord.Min(F + 9 - 12),
            Chord.Min(F + 2 - 12), Chord.Dom(F + 7 - 12), Chord.Maj(F), Chord.Maj(F),
            Chord.Maj(F + 5 - 12), Chord.Maj(F), Chord.Min(F + 2 - 12), Chord.Dom(F + 7 - 12),
        ];
        var s = new Score(132, bars, minor: false, key: 5);
        return new Piece(s, 0.6f, () =>
        {
            for (int b = 0; b < bars.Length; b++)
            {
                var ch = bars[b];
                // walking octave bass in eighths
                for (int e = 0; e < 8; e++)
                {
                    int n = ch.Root - 12 + (e % 2 == 1 ? 12 : 0) + (e >= 6 ? ch.Tones[1] : 0);
                    s.Synth.Note(s.T(b, e * 0.5f), s.Beat * 0.35f, Wave.Triangle, Synth.Midi(n), 0.45f, Envelope.Pluck with { Sustain = 0.5f });
                }
                // offbeat chord stabs
                for (int q = 0; q < 4; q++)
                    foreach (int tone in ch.Tones.Take(3))
                        s.Synth.Note(s.T(b, q + 0.5f), s.Beat * 0.18f, Wave.Square, Synth.Midi(ch.Root + 12 + tone), 0.06f, Envelope.Pluck, duty: 0.5f);
                s.Synth.Kick(s.T(b, 0), 0.4f);
                s.Synth.Kick(s.T(b, 2), 0.35f);
                s.Synth.Snare(s.T(b, 1), 0.2f, (uint)b);
                s.Synth.Snare(s.T(b, 3), 0.2f, (uint)(b + 40));
                for (int e = 0; e < 4; e++) s.Synth.Hat(s.T(b, e + 0.5f), 0.07f, (uint)(b * 4 + e));
            }
            float[][] rhythms = [[1, 1, 2], [0.5f, 0.5f, 0.5f, 0.5f, 1, 1], [1, 0.5f, 0.5f, 2], [0.5f, 0.5f, 1, 0.5f, 0.5f, 1], [0.75f, 0.25f, 1, 1, 1]];
            var mel = Melody(s, 4321, 69, 86, rhythms);
            PlayMelody(s, mel, Wave.Square, 0.24f, Envelope.Pluck with { Sustain = 0.55f, Decay = 0.08f }, 0.25f, 0f, 0.7f);
        });
    }

    /// <summary>Upgrade screen: the smithy, a determined tune in D minor driven by the ring of the anvil.</summary>
    private static Piece Upgrade()
    {
        int D = 50;
        Chord[] bars =
        [
            Chord.Min(D), Chord.Maj(D - 4), Chord.Maj(D - 2), Chord.Dom(D - 5),
            Chord.Min(D), Chord.Maj(D - 4), Chord.Maj(D - 2), Chord.Min(D),
            Chord.Min(D + 5 - 12), Chord.Min(D), Chord.Maj(D - 4), Chord.Dom(D - 5),
            Chord.Min(D), Chord.Maj(D - 4), Chord.Dom(D - 5), Chord.Min(D),
        ];
        var s = new Score(104, bars, minor: true, key: 2);
        return new Piece(s, 0.6f, () =>
        {
            for (int b = 0; b < bars.Length; b++)
            {
                var ch = bars[b];
                // driving eighth-note bass
                for (int e = 0; e < 8; e++)
                    s.Synth.Note(s.T(b, e * 0.5f), s.Beat * 0.4f, Wave.Triangle, Synth.Midi(ch.Root - 12 + (e == 7 ? 7 : 0)), 0.5f, Envelope.Pluck with { Sustain = 0.6f });
                // held chord on a thin square
                foreach (int tone in ch.Tones.Take(3))
                    s.Synth.Note(s.T(b, 0), s.Beat * 3.7f, Wave.Square, Synth.Midi(ch.Root + 12 + tone), 0.035f, Envelope.Pad, duty: 0.125f);
                s.Synth.Kick(s.T(b, 0), 0.45f);
                s.Synth.Kick(s.T(b, 1.5f), 0.3f);
                s.Synth.Kick(s.T(b, 2), 0.4f);
                // the anvil on two and four: a bright ping with a metallic hiss
                foreach (float beat in new[] { 1f, 3f })
                {
                    s.Synth.Note(s.T(b, beat), 0.01f, Wave.Square, 1760, 0.12f, new Envelope(0.001f, 0.18f, 0f, 0.05f), duty: 0.125f);
                    s.Synth.Note(s.T(b, beat), 0.01f, Wave.Square, 2489, 0.06f, new Envelope(0.001f, 0.12f, 0f, 0.05f), duty: 0.125f);
                    s.Synth.Noise(s.T(b, beat), 0.005f, 12000, 0.1f, Envelope.Hit, seed: (uint)(b * 2 + (int)beat));
                }
                for (int e = 0; e < 8; e++) s.Synth.Hat(s.T(b, e * 0.5f), 0.03f, (uint)(b * 8 + e + 900));
            }
            float[][] rhythms = [[2, 2], [1, 1, 1, 1], [1.5f, 0.5f, 2], [1, 0.5f, 0.5f, 1, 1], [0.5f, 0.5f, 1, 2]];
            var mel = Melody(s, 9876, 62, 81, rhythms);
            PlayMelody(s, mel, Wave.Square, 0.24f, Envelope.Organ with { Sustain = 0.65f }, 0.5f, 0.01f);
            s.Synth.Echo(s.Beat * 0.5f, 0.2f, 2);
        });
    }
}
