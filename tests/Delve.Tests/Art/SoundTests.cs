using Delve;

namespace Delve.Tests.Art;

public class SoundTests(ITestOutputHelper output)
{
    private static float Peak(float[] s) => s.Max(MathF.Abs);
    private static float Rms(float[] s) => MathF.Sqrt((float)s.Average(v => (double)v * v));

    /// <summary>Effect number, and how long it may last for its use (the digging sound plays on every blow).</summary>
    public static TheoryData<int, float> Effects => new()
    {
        { 0, 0.25f }, { 1, 1.2f }, { 2, 0.5f }, { 3, 1.0f }, { 4, 0.6f }, { 5, 1.2f }, { 6, 1.0f }, { 7, 0.4f },
        { 8, 0.35f }, { 9, 1.6f }, { 10, 1.4f }, { 11, 1.6f }, { 12, 0.5f }, { 13, 0.2f }, { 14, 0.6f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_is_audible_short_and_clean(int index, float maxSeconds)
    {
        using var game = TestGame.Start();
        var clip = game.Host.Resources.LoadAll<AudioClip>("Sounds/SE")[index];
        float peak = Peak(clip.Samples), rms = Rms(clip.Samples);
        output.WriteLine($"{clip.Name}: {clip.Length:0.000} s, peak {peak:0.000}, rms {rms:0.000}");
        Assert.True(peak >= 0.3f && peak <= 1f, $"{clip.Name}: peak {peak}");
        Assert.True(rms >= 0.04f, $"{clip.Name}: rms {rms} is too quiet");
        Assert.True(clip.Length <= maxSeconds, $"{clip.Name}: {clip.Length} s is too long for its use");
        // no click at either end, no offset that would thump when it starts
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f && MathF.Abs(clip.Samples[^1]) < 0.01f, $"{clip.Name} starts or ends on a jump");
        Assert.True(MathF.Abs((float)clip.Samples.Average()) < 0.05f, $"{clip.Name} carries an offset");
    }

    [Fact]
    public void Each_music_track_is_a_long_loop_whose_end_runs_into_its_start()
    {
        using var game = TestGame.Start();
        var tracks = game.Host.Resources.LoadAll<AudioClip>("Sounds/BGM");
        foreach (var t in tracks)
        {
            var s = t.Samples;
            int n = s.Length;
            // the step and the slope across the loop point, against the steps inside the track
            var steps = new float[n - 1];
            for (int i = 0; i < n - 1; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
            Array.Sort(steps);
            float p99 = steps[(int)(steps.Length * 0.99)];
            float seam = MathF.Abs(s[0] - s[n - 1]);
            float slopeJump = MathF.Abs((s[0] - s[n - 1]) - (s[n - 1] - s[n - 2]));
            var curv = new float[n - 2];
            for (int i = 1; i < n - 1; i++) curv[i - 1] = MathF.Abs(s[i + 1] - 2 * s[i] + s[i - 1]);
            Array.Sort(curv);
            float c99 = curv[(int)(curv.Length * 0.99)];
            output.WriteLine($"{t.Name}: {t.Length:0.00} s, peak {Peak(s):0.000}, rms {Rms(s):0.000}, seam {seam:0.0000} (p99 step {p99:0.0000}), slope jump {slopeJump:0.0000} (p99 {c99:0.0000})");
            Assert.True(t.Length >= 30, $"{t.Name} is only {t.Length} s");
            Assert.True(Rms(s) >= 0.05f && Peak(s) <= 1f, $"{t.Name}: rms {Rms(s)}, peak {Peak(s)}");
            Assert.True(seam <= p99, $"{t.Name}: the loop point jumps by {seam}");
            Assert.True(slopeJump <= c99, $"{t.Name}: the loop point bends by {slopeJump}");
            Assert.True(MathF.Abs((float)s.Average()) < 0.02f, $"{t.Name} carries an offset");
        }
        // four different pieces, not one piece four times
        Assert.Equal(4, tracks.Select(t => t.Samples.Length).Distinct().Count());
    }

    [Fact]
    public void The_pieces_made_one_after_another_in_one_mixing_buffer_are_each_the_piece_made_on_its_own()
    {
        var tracks = MusicArt.Tracks;
        for (int i = 0; i < tracks.Length; i++)
            Assert.True(MusicArt.RenderAlone(i).AsSpan().SequenceEqual(tracks[i].Pcm16), $"{tracks[i].Name} differs when made after another piece");
    }

    /// <summary>
    /// Where no sound device can play it the music is not made at all, yet its clips keep their lengths (the
    /// mixer times voices by them), are done at once, refuse to be read and can let go of what they never had;
    /// where it can be heard, the pieces are made as ever.
    /// </summary>
    [Fact]
    public async Task The_music_is_made_only_where_it_can_be_heard()
    {
        var made = MusicArt.Tracks;
        var heardNowhere = new TaskCompletionSource<bool>();
        var silent = MusicArt.Start(heardNowhere.Task);
        var heard = MusicArt.Start(Task.FromResult(true));
        Assert.Equal(made.Select(c => c.Length), silent.Select(c => c.Length));
        Assert.All(silent, c => Assert.False(c.IsReady, $"{c.Name} was done before the device was known"));
        heardNowhere.SetResult(false);
        for (int i = 0; i < 500 && !silent.All(c => c.IsReady); i++) await Task.Delay(10);
        foreach (var clip in silent)
        {
            Assert.True(clip.IsReady, $"{clip.Name} is still being made without a device");
            var e = Assert.Throws<InvalidOperationException>(() => clip.Pcm16);
            Assert.Contains("no sound device", e.Message);
            clip.ReleaseSamples();
        }
        Assert.True(heard[0].Pcm16.AsSpan().SequenceEqual(made[0].Pcm16), "the lobby's piece differs when made after the device was heard");
    }

    [Fact]
    public void A_looping_synth_buffer_wraps_late_notes_round_to_its_start()
    {
        // a note that starts shortly before the end of a loop must ring on at the loop's beginning
        var loop = new Synth(0.5f, loop: true);
        loop.Note(0.45f, 0.2f, Wave.Triangle, 440, 0.5f, Envelope.Organ);
        var clip = loop.ToClip("wrap", 0.8f);
        Assert.True(Peak(clip.Samples[..2000]) > 0.3f, "the note's tail did not wrap round");
        var once = new Synth(0.5f);
        once.Note(0.45f, 0.2f, Wave.Triangle, 440, 0.5f, Envelope.Organ);
        Assert.True(Peak(once.ToClip("cut", 0.8f).Samples[..2000]) == 0f);
    }
}
