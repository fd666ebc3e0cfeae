using Delve.Tests.Window;

namespace Delve.Tests.Art;

/// <summary>
/// The real desktop program's sound, recorded: OpenAL Soft's wave driver writes everything the game plays
/// into a file instead of a sound card, so a test can hear the lobby music fade in.
/// </summary>
[Collection(ProgramRuns.Name)]
public sealed class WindowAudioTest(ITestOutputHelper output, SharedDisplay x) : ScratchFolderTest("audio")
{
    /// <summary>The samples of a wave file as floats, channels interleaved (16-bit, 32-bit integer or float PCM).</summary>
    private static (int Rate, int Channels, float[] Samples) ReadWave(string path)
    {
        var d = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(d, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(d, 8, 4));
        int at = 12, rate = 0, channels = 0, bits = 0;
        bool isFloat = false;
        while (at + 8 <= d.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(d, at, 4);
            int size = BitConverter.ToInt32(d, at + 4);
            if (id == "fmt ")
            {
                int tag = BitConverter.ToUInt16(d, at + 8);
                channels = BitConverter.ToUInt16(d, at + 10);
                rate = BitConverter.ToInt32(d, at + 12);
                bits = BitConverter.ToUInt16(d, at + 22);
                // the extensible format names the sample kind in its sub-format's first two bytes
                if (tag == 0xFFFE) tag = BitConverter.ToUInt16(d, at + 32);
                isFloat = tag == 3;
            }
            if (id == "data")
            {
                // the driver may still be writing the header's sizes when the program is stopped: take what is there
                int len = Math.Min(size <= 0 ? int.MaxValue : size, d.Length - at - 8);
                int step = bits / 8, n = len / step;
                var s = new float[n];
                for (int i = 0; i < n; i++)
                {
                    int o = at + 8 + i * step;
                    s[i] = bits switch
                    {
                        16 => BitConverter.ToInt16(d, o) / 32768f,
                        32 when isFloat => BitConverter.ToSingle(d, o),
                        32 => BitConverter.ToInt32(d, o) / 2147483648f,
                        _ => throw new InvalidDataException($"{bits}-bit samples"),
                    };
                }
                return (rate, channels, s);
            }
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    [XDisplayFact]
    public void The_window_plays_the_lobby_music_fading_in()
    {
        Directory.CreateDirectory(_dir);
        string wav = Path.Combine(_dir, "out.wav"), conf = Path.Combine(_dir, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers = wave\n[wave]\nfile = {wav}\n");
        var run = DesktopProgram.Run(["--data-dir", Path.Combine(_dir, "data"), "--seed", "1", "--frames", "240"],
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = "wave" });
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StdErr}");
        Assert.True(File.Exists(wav), "the wave driver wrote no file: OpenAL Soft did not take the settings");

        var (rate, channels, samples) = ReadWave(wav);
        int frames = samples.Length / channels;
        float Rms(double from, double to)
        {
            int a = (int)(from * rate) * channels, b = Math.Min(samples.Length, (int)(to * rate) * channels);
            double sum = 0;
            for (int i = a; i < b; i++) sum += samples[i] * samples[i];
            return (float)Math.Sqrt(sum / Math.Max(1, b - a));
        }
        double seconds = frames / (double)rate;
        float start = Rms(0, 0.3), later = Rms(1.5, Math.Min(seconds, 3.5));
        output.WriteLine($"{seconds:0.00} s at {rate} Hz x {channels}: rms {start:0.0000} in the first 0.3 s, {later:0.0000} from 1.5 s");
        Assert.True(seconds >= 3, $"only {seconds:0.00} s were recorded");
        // the director fades the lobby music in over the first second: quiet at first, then plainly playing
        Assert.True(later >= 0.02f, $"the lobby is silent (rms {later})");
        Assert.True(start < later * 0.6f, $"the music did not fade in (rms {start} then {later})");
    }
}
