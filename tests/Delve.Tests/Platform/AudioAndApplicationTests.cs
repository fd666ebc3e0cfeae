/*
 * Checks sound playback, the opening of web addresses and quitting, on a bare test game or a host
 * built directly. The driver advances the clock a sixtieth of a second per step, so times are
 * given as frame counts: a 0.5 s clip lasts 30 steps. The audio tests act on a source and read the
 * mixer's voice list, which drops an ended voice one frame late. The application tests read the
 * recorded addresses, the host log and the callback log instead.
 */
namespace Delve.Tests.Platform;

public class AudioTests
{
    /// <summary>
    /// At 1000 samples a second the array length is the time in milliseconds: 0.5 s gives 500
    /// samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// The source is made inside the scene callback and carried out through the captured variable,
    /// so the callback must have run before Bare returns. The caller owns the game and disposes it.
    /// </summary>
    private static (TestGame game, AudioSource source) Speaker()
    {
        AudioSource? source = null;
        var game = TestGame.Bare(() => source = new GameObject("Speaker").AddComponent<AudioSource>());
        return (game, source!);
    }

    [Fact]
    public void Clips_play_as_voices_that_end_after_their_length_in_real_time()
    {
        var (game, source) = Speaker();
        using var _g = game;
        var mixer = game.Host.Audio;
        source.Clip = Clip("theme", 0.5f);
        source.Play();
        source.PlayOneShot(Clip("coin", 0.25f), 0.5f);
        source.PlayOneShot(Clip("dig", 0.25f));
        source.PlayOneShot(null); // nothing to play
        Assert.Equal(3, mixer.Voices.Count);
        Assert.True(source.IsPlaying);
        Assert.Equal(["theme", "coin", "dig"], mixer.History);
        // A new source volume reaches voices already sounding: 0.8 times the one-shot's own 0.5
        // gives 0.4.
        source.Volume = 0.8f;
        Assert.Equal(0.4f, mixer.Voices.Single(v => v.Clip.Name == "coin").Volume, 1e-6f);

        Time.TimeScale = 0; // sound runs in real time, also during a pause
        // 14 frames are 0.233 s, just short of the 0.25 s one-shots, which the 15th frame ends.
        // The 0.5 s theme ends on the 30th.
        game.Driver.Step(14);
        Assert.Equal(3, mixer.Voices.Count(v => !v.Ended));
        game.Driver.Step();
        Assert.Equal(["theme"], mixer.Voices.Where(v => !v.Ended).Select(v => v.Clip.Name));
        Assert.True(source.IsPlaying); // one-shots never count as the main clip
        game.Driver.Step(14);
        Assert.True(source.IsPlaying);
        game.Driver.Step();
        Assert.False(source.IsPlaying);
        game.Driver.Step();
        Assert.Empty(mixer.Voices); // ended voices leave the list on the next frame
    }

    [Fact]
    public void A_looping_source_plays_until_stopped_and_play_restarts_it()
    {
        var (game, source) = Speaker();
        using var _g = game;
        var mixer = game.Host.Audio;
        source.Clip = Clip("bgm", 0.5f);
        source.Loop = true;
        source.Play();
        // 75 frames are 1.25 s: two full rounds of the 0.5 s clip and 0.25 s into the third.
        game.Driver.Step(75);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.PlaybackTime, 1e-4f);

        var first = mixer.Voices.Single();
        // Play on a playing source ends the old voice and starts a new one from zero, so the old
        // voice is fetched before the call.
        source.Play();
        Assert.True(first.Ended);
        Assert.Equal(0f, source.PlaybackTime);
        source.PlayOneShot(Clip("se", 1f));
        source.Stop();
        Assert.False(source.IsPlaying);
        game.Driver.Step();
        Assert.Equal(["se"], mixer.Voices.Select(v => v.Clip.Name)); // Stop ends only the main clip
        source.Mute = true;
        Assert.Equal(0f, mixer.Voices[0].Volume);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_source_destroyed_or_deactivated_ends_its_voices(bool destroy)
    {
        var (game, source) = Speaker();
        using var _g = game;
        // The clips last 5 s and this one loops, so within these few frames only the loss of the
        // source can end them.
        source.Clip = Clip("bgm", 5f);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Clip("se", 5f));
        game.Driver.Step();

        if (destroy) GameObject.Destroy(source.GameObject);
        else source.GameObject.SetActive(false);
        // Destruction waits for the end of the frame, and an ended voice leaves the list on the
        // frame after, hence two steps.
        game.Driver.Step(2);

        Assert.Empty(game.Host.Audio.Voices);
        Assert.False(source.IsPlaying);
        if (!destroy)
        {
            source.Play(); // an inactive source stays silent
            Assert.Empty(game.Host.Audio.Voices);
        }
    }

    [Fact]
    public async Task A_clip_still_being_made_plays_for_its_known_length_and_its_samples_wait_for_the_work()
    {
        var (game, source) = Speaker();
        using var _g = game;
        var work = new TaskCompletionSource<float[]>();
        var clip = new AudioClip("late", work.Task, frameCount: 500, sampleRate: 1000);
        Assert.False(clip.IsReady);
        Assert.Equal(0.5f, clip.Length);

        source.PlayOneShot(clip);
        game.Driver.Step(29);
        Assert.False(game.Host.Audio.Voices.Single().Ended); // timed by its length while nothing is mixed yet

        // Reading Samples blocks until the work is done, so it goes to another thread; read here,
        // it would hang, as the result is set further down. The 50 ms delay finishing first shows
        // that the reader still waits.
        var reader = Task.Run(() => clip.Samples);
        Assert.NotSame(reader, await Task.WhenAny(reader, Task.Delay(50)));
        var samples = new float[500];
        work.SetResult(samples);
        Assert.Same(samples, await reader);
        Assert.True(clip.IsReady);

        // Work that made another length than the clip announced is a fault, told when the samples are read.
        var wrong = new AudioClip("wrong", Task.FromResult(new float[10]), frameCount: 500, sampleRate: 1000);
        Assert.Throws<InvalidOperationException>(() => wrong.Samples);
        // 16-bit samples take two bytes, so 500 frames need 1000 bytes and 999 do not fit. The
        // mismatch shows through both views of the samples.
        var wrongPcm = new AudioClip("wrong", Task.FromResult(new byte[999]), frameCount: 500, sampleRate: 1000);
        Assert.Throws<InvalidOperationException>(() => wrongPcm.Pcm16);
        Assert.Throws<InvalidOperationException>(() => wrongPcm.Samples);
    }

    [Fact]
    public void A_clip_that_let_its_samples_go_still_plays_for_its_length_and_refuses_to_be_read()
    {
        var (game, source) = Speaker();
        using var _g = game;
        var pending = new AudioClip("pending", new TaskCompletionSource<byte[]>().Task, frameCount: 500, sampleRate: 1000);
        Assert.Throws<InvalidOperationException>(pending.ReleaseSamples); // nothing made yet to let go

        // One clip starts as floats and one as PCM, 1000 bytes for the same 500 frames, so
        // releasing is checked for either form.
        foreach (var clip in new[] { new AudioClip("floats", new float[500], 1000), new AudioClip("pcm", Task.FromResult(new byte[1000]), 500, 1000) })
        {
            _ = clip.Pcm16; // what the output hands to the sound device
            clip.ReleaseSamples();
            Assert.True(clip.IsReady && clip.SamplesReleased);
            Assert.Equal(0.5f, clip.Length);
            Assert.Contains("let its samples go", Assert.Throws<InvalidOperationException>(() => clip.Samples).Message);
            Assert.Throws<InvalidOperationException>(() => clip.Pcm16);

            source.PlayOneShot(clip);
            game.Driver.Step(29);
            Assert.False(game.Host.Audio.Voices.Single(v => v.Clip == clip).Ended);
            // Frame 30 ends the 0.5 s voice and frame 31 takes it off the list.
            game.Driver.Step(2);
            Assert.DoesNotContain(game.Host.Audio.Voices, v => v.Clip == clip);
        }
    }

    [Fact]
    public async Task A_clip_kept_as_16_bit_pcm_gives_the_device_its_own_bytes_and_reads_back_as_the_float_clip_it_was_rounded_from()
    {
        // Full scale both ways (the negative end kept symmetric), beyond it clipped, and values between steps.
        float[] floats = [0f, 1f, -1f, 1.5f, -1.5f, 0.5f, -0.25f, 1e-5f, 0.123456f];
        var asFloats = new AudioClip("floats", floats, 1000);
        byte[] pcm = asFloats.Pcm16;
        Assert.Equal(floats.Length * 2, pcm.Length);
        // The low byte comes first, and the cast to short brings the sign back: 0x01 and 0x80 make
        // 0x8001, which is -32767.
        short[] values = Enumerable.Range(0, floats.Length).Select(i => (short)(pcm[2 * i] | pcm[2 * i + 1] << 8)).ToArray();
        // Scaled by 32767 and rounded to the nearest step: 0.5 gives 16383.5 and so 16384, -0.25
        // gives -8191.75 and so -8192, and 1e-5 gives 0.33, lost as 0.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, -32767, 16384, -8192, 0, 4045 }, values);

        var work = new TaskCompletionSource<byte[]>();
        var clip = new AudioClip("pcm", work.Task, frameCount: floats.Length, sampleRate: 1000);
        Assert.False(clip.IsReady);
        Assert.Equal(floats.Length / 1000f, clip.Length);
        var reader = Task.Run(() => clip.Pcm16);
        Assert.NotSame(reader, await Task.WhenAny(reader, Task.Delay(50)));
        work.SetResult(pcm);
        Assert.Same(pcm, await reader); // no copy to hand to the sound device
        Assert.True(clip.IsReady);
        float[] back = clip.Samples;
        // Values beyond full scale were clipped, so 1.5 is expected back as 1; the others may be
        // off by up to one step.
        for (int i = 0; i < floats.Length; i++) Assert.Equal(Math.Clamp(floats[i], -1f, 1f), back[i], 1f / 32767);
    }
}

public class ApplicationTests
{
    [Theory]
    [InlineData("http://example.com/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("store/page")]
    [InlineData("example.com")]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("https://")]
    [InlineData("https:///nohost")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    public void Only_https_addresses_are_opened_and_a_refusal_is_logged(string address)
    {
        using var game = TestGame.Bare(() => { });
        // The test game has a recorder as its opener, so no browser is launched; the cast fails if
        // that changes.
        var opener = (RecordingUrlOpener)game.Host.App.UrlOpener;

        Assert.False(Application.OpenUrl(address));

        Assert.Empty(opener.Opened);
        Assert.Contains(game.Host.Log.Lines, l => l.Contains("WARN", StringComparison.Ordinal) && l.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void An_https_address_goes_to_the_opener_whole()
    {
        using var game = TestGame.Bare(() => { });
        var opener = (RecordingUrlOpener)game.Host.App.UrlOpener;
        Assert.True(Application.OpenUrl("https://play.example.com/store/apps/details?id=delve&hl=ko"));
        Assert.Equal(["https://play.example.com/store/apps/details?id=delve&hl=ko"], opener.Opened.Select(u => u.AbsoluteUri));
    }

    /// <summary>
    /// Throws the exception .NET raises when the system cannot start a program.
    /// </summary>
    private sealed class BrokenOpener : IUrlOpener
    {
        public void Open(Uri address) => throw new System.ComponentModel.Win32Exception("no browser");
    }

    [Fact]
    public void A_desktop_without_a_browser_logs_instead_of_failing()
    {
        var path = TestGame.NewDataPath();
        // Built directly because this test needs its own opener. The data folder is therefore the
        // test's to delete, which the finally does even when an assertion fails.
        using var host = new GameHost(new HostOptions { DataPath = path, WriteLogFile = false, UrlOpener = new BrokenOpener() });
        try
        {
            Assert.False(host.App.OpenUrl("https://example.com"));
            Assert.Contains(host.Log.Lines, l => l.Contains("could not open", StringComparison.Ordinal));
        }
        finally { Directory.Delete(path, recursive: true); }
    }

    [Fact]
    public void Quit_finishes_the_frame_then_tells_every_behaviour_once_and_raises_the_event()
    {
        // Recorder entries read frame:id.callback; OfFrame picks those of one frame and drops the
        // number.
        var log = new List<string>();
        using var game = TestGame.Bare(() =>
        {
            new GameObject("Save").AddComponent(new Recorder(log, "save")
            {
                OnUpdate = _ => { if (Time.FrameCount == 3) Application.Quit(); },
            });
            new GameObject("Other").AddComponent(new Recorder(log, "other"));
        });
        int quitting = 0;
        // The event writes to the same list as the callbacks, so its place after them can be
        // checked.
        game.Host.App.Quitting += () => { quitting++; log.Add("Quitting"); };

        game.Driver.Step(5);

        var frame3 = log.OfFrame(3);
        // Quit is asked for in the first Update, yet the other Update and both LateUpdates still
        // run before the quit callbacks. Fixed steps are left out, since whether a frame has one
        // depends on the clock.
        Assert.Equal(["save.Update", "other.Update", "save.LateUpdate", "other.LateUpdate", "save.OnApplicationQuit", "other.OnApplicationQuit"],
            frame3.Where(e => !e.EndsWith("FixedUpdate", StringComparison.Ordinal)));
        Assert.Equal("Quitting", log[^1]);
        Assert.Equal(1, quitting);
        Assert.True(game.Host.App.HasQuit);
        Assert.Empty(log.OfFrame(4)); // no frame runs after the quit
        game.Host.QuitNow(); // the window closing afterwards changes nothing
        Assert.Equal(1, quitting);
        Assert.Single(log, e => e == "3:save.OnApplicationQuit");
    }
}
