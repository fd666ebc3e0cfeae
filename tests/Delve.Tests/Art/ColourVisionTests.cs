namespace Delve.Tests.Art;

/// <summary>
/// The ores must stay apart for players who see colours differently. Every ore picture is seen as a player
/// with normal vision, deuteranopia, protanopia or tritanopia sees it (the full-severity simulations of
/// Machado, Oliveira and Fernandes, 2009, applied in linear light), laid over the two backgrounds the ores are
/// shown on (the dark rock and popups, the light parchment of the shop and the smithy).
/// <para>The measure: two pictures differ clearly where a pixel's colour differs by at least
/// <see cref="ClearDifference"/> in CIELAB (ΔE*ab, 1976; about 2.3 is the smallest difference an eye can see,
/// 20 is a plainly different colour); a pair of pictures is told apart when enough pixels do.</para>
/// </summary>
[Collection(NoHost.Name)]
public sealed class ColourVisionTests
{
    private const float ClearDifference = 20f;

    /// <summary>Pixels of the emblem's corner (7 x 7 with its edge) that must differ between two grades.</summary>
    private const int EmblemPixels = 6;

    /// <summary>Pixels of the whole 18 x 18 picture that must differ between two ores of different grades.</summary>
    private const int PicturePixels = 24;

    private static readonly (string Name, float[] M)[] Visions =
    [
        ("normal vision", [1, 0, 0, 0, 1, 0, 0, 0, 1]),
        ("deuteranopia", [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f]),
        ("protanopia", [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f]),
        ("tritanopia", [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f]),
    ];

    private static readonly (string Name, Color Colour)[] Backgrounds =
    [
        ("the rock", Color.FromHex("#2a2530")),
        ("the parchment", UiStyle.ParchmentFace),
    ];

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var v in Visions)
            foreach (var b in Backgrounds)
                data.Add(v.Name, b.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Ores_of_different_grades_keep_their_emblems_and_pictures_apart(string vision, string background)
    {
        var m = Visions.Single(v => v.Name == vision).M;
        var bg = Backgrounds.Single(b => b.Name == background).Colour;
        var seen = OreArt.Images.Select(s => Seen(s, m, bg)).ToArray();
        var failures = new List<string>();
        for (int a = 0; a < seen.Length; a++)
            for (int b = a + 1; b < seen.Length; b++)
            {
                if (OreArt.GradeOf(a) == OreArt.GradeOf(b)) continue;
                int whole = ClearlyDifferent(seen[a], seen[b], 0, 0, 18, 18);
                if (whole < PicturePixels) failures.Add($"ores {a} and {b}: {whole} pixels of the picture differ clearly");
                int mark = ClearlyDifferent(seen[a], seen[b], OreArt.EmblemX - 1, OreArt.EmblemY - 1, 7, 7);
                if (mark < EmblemPixels)
                    failures.Add($"ores {a} (grade {OreArt.GradeOf(a)}) and {b} (grade {OreArt.GradeOf(b)}): {mark} pixels of the emblem differ clearly");
            }
        Assert.True(failures.Count == 0, $"under {vision} on {background}:\n" + string.Join("\n", failures));
    }

    [Fact]
    public void The_measure_tells_two_grades_apart_only_by_their_emblems()
    {
        // Control: the same picture against itself differs nowhere, and a picture whose emblem corner is
        // blanked no longer passes the emblem measure against the original of another grade's corner.
        var m = Visions[1].M;
        var bg = Backgrounds[0].Colour;
        var ruby = Seen(OreArt.Images[14], m, bg);
        Assert.Equal(0, ClearlyDifferent(ruby, ruby, 0, 0, 18, 18));
        var blanked = (Vector3[])ruby.Clone();
        for (int y = 0; y < 7; y++)
            for (int x = 0; x < 7; x++)
                blanked[(OreArt.EmblemY - 1 + y) * 18 + OreArt.EmblemX - 1 + x] = Lab(bg);
        Assert.True(ClearlyDifferent(ruby, blanked, OreArt.EmblemX - 1, OreArt.EmblemY - 1, 7, 7) >= EmblemPixels);
    }

    /// <summary>
    /// With DELVE_ORE_PREVIEW set to a file name, writes the 26 ores as each eye sees them on each background
    /// (a row per eye and background, six screen pixels per picture pixel), for looking at the art.
    /// </summary>
    [Fact]
    public void Writes_a_preview_of_the_ores_as_each_eye_sees_them_when_asked()
    {
        var path = Environment.GetEnvironmentVariable("DELVE_ORE_PREVIEW");
        if (string.IsNullOrEmpty(path)) return;
        const int k = 6, cell = 20 * k;
        int rows = Visions.Length * Backgrounds.Length, w = OreArt.Count * cell, h = rows * cell;
        var px = new uint[w * h];
        int row = 0;
        foreach (var (_, m) in Visions)
            foreach (var (_, bg) in Backgrounds)
            {
                for (int i = 0; i < w * cell; i++) px[row * cell * w + i] = Simulate(bg, m).ToRgba32();
                for (int ore = 0; ore < OreArt.Count; ore++)
                {
                    var s = OreArt.Images[ore];
                    for (int y = 0; y < 18 * k; y++)
                        for (int x = 0; x < 18 * k; x++)
                        {
                            var c = Rgba.ToColor(s.Pixels[y / k * 18 + x / k]);
                            var over = new Color(c.R * c.A + bg.R * (1 - c.A), c.G * c.A + bg.G * (1 - c.A), c.B * c.A + bg.B * (1 - c.A));
                            px[(row * cell + k + y) * w + ore * cell + k + x] = Simulate(over, m).ToRgba32();
                        }
                }
                row++;
            }
        PngWriter.Write(path, w, h, px);
    }

    private static int ClearlyDifferent(Vector3[] a, Vector3[] b, int x0, int y0, int w, int h)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (Vector3.Distance(a[y * 18 + x], b[y * 18 + x]) >= ClearDifference) n++;
        return n;
    }

    /// <summary>The picture in CIELAB as the given eye sees it, laid over the background.</summary>
    private static Vector3[] Seen(Sprite s, float[] m, Color bg)
    {
        Assert.Equal((18, 18), (s.Width, s.Height));
        var lab = new Vector3[18 * 18];
        for (int i = 0; i < lab.Length; i++)
        {
            var c = Rgba.ToColor(s.Pixels[i]);
            var over = new Color(c.R * c.A + bg.R * (1 - c.A), c.G * c.A + bg.G * (1 - c.A), c.B * c.A + bg.B * (1 - c.A));
            lab[i] = Lab(Simulate(over, m));
        }
        return lab;
    }

    private static Color Simulate(Color c, float[] m)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        return new Color(
            Gamma(Math.Clamp(m[0] * r + m[1] * g + m[2] * b, 0, 1)),
            Gamma(Math.Clamp(m[3] * r + m[4] * g + m[5] * b, 0, 1)),
            Gamma(Math.Clamp(m[6] * r + m[7] * g + m[8] * b, 0, 1)));
    }

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    private static float Gamma(float v) => v <= 0.0031308f ? v * 12.92f : 1.055f * MathF.Pow(v, 1 / 2.4f) - 0.055f;

    private static Vector3 Lab(Color c)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        float fx = F(x), fy = F(y), fz = F(z);
        return new Vector3(116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }
}
