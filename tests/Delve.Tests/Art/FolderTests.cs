/*
 * Checks the art and sound folders, mostly as a started game returns them: how many items each
 * has, their order, their size and that the pictures are not blank. The folder theory chooses its
 * checks by the kind of item, and other tests look at names, grade colours and the frames held
 * directly by the art classes. AssertCellPicture and AssertDrawn hold the shared picture rules.
 * The order matters because the game finds items by index.
 */
using Delve;

namespace Delve.Tests.Art;

/// <summary>The resource folders as the game loads them from a running host: count, order and picture size.</summary>
public class FolderTests
{
    public static TheoryData<string, int, string> Folders => new()
    {
        // folder, count, kind of item
        { "Images/JemImages", 26, "sprite" },
        { "Images/Picks", 16, "sprite" },
        { "Images/Accessory/HatImage", 6, "sprite" },
        { "Images/Accessory/RingImage", 6, "sprite" },
        { "Images/Accessory/PendantImage", 6, "sprite" },
        { "Images/Icons", 12, "sprite" },
        { "Images/Medals", 10, "sprite" },
        { "Images/Blocks/Blocks", 6, "tile" },
        { "Images/Blocks/BrokenBlocks", 5, "tile" },
        { "Images/Blocks/JemBlocks", 26, "tile" },
        { "Images/Blocks/JemLights", 5, "tile" },
        { "Images/Blocks/MapBlocks", 7, "tile" },
        { "Images/Blocks/SpecialDungeonBlocks", 5, "tile" },
        { "Images/Blocks/BlockDetect", 1, "sprite" },
        { "Sounds/SE", 15, "clip" },
        { "Sounds/BGM", 4, "clip" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void Each_folder_holds_its_items_at_cell_size(string folder, int count, string kind)
    {
        using var game = TestGame.Start();
        var res = game.Host.Resources;
        // The kind selects the type to load; anything but sprite or tile is taken as a clip.
        switch (kind)
        {
            case "sprite":
                var sprites = res.LoadAll<Sprite>(folder);
                Assert.Equal(count, sprites.Length);
                Assert.All(sprites, s => AssertCellPicture(s, folder));
                break;
            case "tile":
                var tiles = res.LoadAll<Tile>(folder);
                Assert.Equal(count, tiles.Length);
                // the glows of grade 2 and up reach into the cells around the ore (see the atmosphere tests)
                Assert.All(folder == "Images/Blocks/JemLights" ? tiles.Take(1) : tiles, t => AssertCellPicture(t.Sprite!, folder));
                // Covers all tiles, including the glows left out of the cell size check above.
                Assert.All(tiles, t => AssertDrawn(t.Sprite!));
                // No tile may appear twice, which the count alone would not show.
                Assert.Equal(tiles.Length, tiles.Distinct().Count());
                break;
            default:
                var clips = res.LoadAll<AudioClip>(folder);
                Assert.Equal(count, clips.Length);
                // Mono is required, at either of the two sample rates.
                Assert.All(clips, c => Assert.True(c.Channels == 1 && c.SampleRate is 22050 or 44100, $"{c.Name}: {c.Channels} ch, {c.SampleRate} Hz"));
                break;
        }
    }

    /// <summary>18 x 18 at 18 pixels a unit: one cell. Not blank, and more than one flat colour.</summary>
    internal static void AssertCellPicture(Sprite s, string where)
    {
        // 18 pixels at 18 pixels a unit make a picture exactly one unit wide and high.
        Assert.True(s.Width == 18 && s.Height == 18 && s.PixelsPerUnit == 18, $"{where}: {s} at {s.PixelsPerUnit} px/unit");
        AssertDrawn(s);
    }

    internal static void AssertDrawn(Sprite s)
    {
        // Alpha is the top byte of a pixel, so a shift by 24 leaves it alone.
        var opaque = s.Pixels.Where(p => (p >> 24) != 0).ToArray();
        Assert.True(opaque.Length > 0, $"{s.Name} is empty");
        // Counts over all pixels, transparent ones included: one flat colour on a clear ground
        // gives 2 values and fails, so a picture needs at least two tones besides the ground.
        var distinct = s.Pixels.Distinct().Count();
        Assert.True(distinct >= 3, $"{s.Name} is a flat picture ({distinct} values)");
    }

    [Fact]
    public void The_numbered_folders_are_in_the_order_the_game_counts_them()
    {
        using var game = TestGame.Start();
        var res = game.Host.Resources;
        // pickaxes: tier k's wear states at 3k..3k+2, the destroyed picture last
        var picks = res.LoadAll<Sprite>("Images/Picks");
        // Five tiers of three wear states fill 0 to 14: tier 2 with wear 1 is at 3 * 2 + 1 = 7.
        // That leaves 15 for the destroyed picture.
        for (int k = 0; k < 5; k++)
            for (int w = 0; w < 3; w++) Assert.Equal($"pick_{k}_{w}", picks[3 * k + w].Name);
        Assert.Equal("pick_destroyed", picks[15].Name);
        foreach (var kind in new[] { "Hat", "Ring", "Pendant" })
            Assert.EndsWith("_destroyed", res.LoadAll<Sprite>($"Images/Accessory/{kind}Image")[5].Name);
        // the ores and their tiles by item code, coal first and diamond last
        var ores = res.LoadAll<Sprite>("Images/JemImages");
        Assert.Equal("ore_00_coal", ores[0].Name);
        Assert.Equal("ore_25_diamond", ores[25].Name);
        // The index is written with two digits, so tile 7 must begin with oreblock_07.
        Assert.All(Enumerable.Range(0, 26), i => Assert.StartsWith($"oreblock_{i:00}", res.LoadAll<Tile>("Images/Blocks/JemBlocks")[i].Sprite!.Name));
        // block kinds: the border first, the open background first, the opened box at map entry 1
        Assert.Equal("block_border", res.LoadAll<Tile>("Images/Blocks/Blocks")[0].Sprite!.Name);
        Assert.Equal("broken_open", res.LoadAll<Tile>("Images/Blocks/BrokenBlocks")[0].Sprite!.Name);
        var map = res.LoadAll<Tile>("Images/Blocks/MapBlocks");
        Assert.Same(BoxArt.OpenedBox, map[1].Sprite);
        // After the first two entries come the five wall bands, which fill the folder's seven
        // places.
        Assert.Equal(["minewall_band1", "minewall_band2", "minewall_band3", "minewall_band4", "minewall_band5"], map.Skip(2).Select(t => t.Sprite!.Name));
        // sounds by number
        Assert.Equal(SoundArt.Names, res.LoadAll<AudioClip>("Sounds/SE").Select(c => c.Name));
        Assert.Equal(["bgm_0_lobby", "bgm_1_mine", "bgm_2_shop", "bgm_3_upgrade"], res.LoadAll<AudioClip>("Sounds/BGM").Select(c => c.Name));
    }

    /// <summary>
    /// Averages the colour weighted by alpha, so clear pixels do not darken it. An opaque red and a
    /// half-clear blue pixel give (1, 0, 0.5) / 1.5, about (0.67, 0, 0.33). The sprite needs at
    /// least one pixel that is not fully clear, or the weight is zero.
    /// </summary>
    private static Vector3 MeanColor(Sprite s)
    {
        var sum = Vector3.Zero;
        float wsum = 0;
        foreach (var p in s.Pixels)
        {
            var c = Rgba.ToColor(p);
            sum += new Vector3(c.R, c.G, c.B) * c.A;
            wsum += c.A;
        }
        return sum / wsum;
    }

    [Fact]
    public void Glows_and_ore_glints_wear_their_grade_colour()
    {
        using var game = TestGame.Start();
        var glows = game.Host.Resources.LoadAll<Tile>("Images/Blocks/JemLights");
        // Grades count from 1 and the folder from 0, so grade g is at g - 1.
        for (int g = 1; g <= 4; g++)
        {
            // the glow of grade g is nearer to grade g's colour than to any other grade's
            var mean = MeanColor(glows[g - 1].Sprite!);
            // Sorts the four grades by their distance from the mean colour and takes the closest.
            int nearest = Enumerable.Range(1, 4).OrderBy(k => Vector3.Distance(mean, new Vector3(Pal.Grade[k].R, Pal.Grade[k].G, Pal.Grade[k].B))).First();
            Assert.Equal(g, nearest);
        }
        var ores = game.Host.Resources.LoadAll<Sprite>("Images/JemImages");
        for (int i = 0; i < 26; i++)
        {
            int grade = OreArt.GradeOf(i);
            // Ores of grade 0 are not asked for a glint.
            if (grade == 0) continue;
            // The glint must be this exact packed colour, alpha included; a near shade does not
            // count.
            uint gc = Pal.Grade[grade].ToRgba32();
            Assert.True(ores[i].Pixels.Contains(gc), $"ore {i} of grade {grade} shows no glint of its grade colour");
        }
    }

    [Fact]
    public void Every_interface_picture_and_animation_frame_is_drawn()
    {
        Assert.All(UiArt.All, x => AssertDrawn(x.Sprite));
        Assert.Equal(20, UiArt.ReinforceStars.Length);
        foreach (var layer in Enum.GetValues<MinerArt.Layer>())
            foreach (var pose in Enum.GetValues<MinerArt.Pose>())
            {
                // Body, hat and pendant are not asked for a swing pose; for the other layers and
                // poses every frame is checked.
                if (pose == MinerArt.Pose.Swing && layer is MinerArt.Layer.Body or MinerArt.Layer.Hat or MinerArt.Layer.Pendant) continue;
                // Milder than AssertDrawn: one visible pixel is enough, so a small part in a
                // single colour passes.
                Assert.All(MinerArt.Get(layer, pose), s => Assert.True(s.Pixels.Any(p => p >> 24 != 0), $"{s.Name} is empty"));
            }
        Assert.All(MonsterArt.SoilWalk.Concat(MonsterArt.SoilJump).Concat(MonsterArt.SoilHighJump).Concat(MonsterArt.SoilDead)
            .Concat(MonsterArt.ShooterIdle).Concat(MonsterArt.ShooterAttack).Concat(MonsterArt.ShooterDead).Concat(MonsterArt.Projectile), AssertDrawn);
        // nine-slice pictures keep a middle to stretch
        foreach (var s in new[] { UiArt.Panel, UiArt.PanelDark, UiArt.ButtonNormal, UiArt.ButtonPressed, UiArt.ButtonDisabled, UiArt.SliderTrack })
            Assert.True(s.Border.Left > 0 && s.Border.Left + s.Border.Right < s.Width && s.Border.Top + s.Border.Bottom < s.Height, $"{s.Name} border {s.Border}");
    }

    /// <summary>
    /// The results are multiples of 12. 47 goes to the nearest, 48; 30 lies halfway between 24 and
    /// 36 and goes up; 5 is nearer to 0 but gets 12, the smallest size.
    /// </summary>
    [Theory]
    [InlineData(24f, 24)]
    [InlineData(30f, 36)]
    [InlineData(47f, 48)]
    [InlineData(5f, 12)]
    public void Text_sizes_snap_to_the_fonts_twelve_pixel_grid(float wanted, int crisp) =>
        Assert.Equal(crisp, UiStyle.CrispFontSize(wanted));
}
