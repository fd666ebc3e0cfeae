/*
 * Draws one contact sheet of the game's art and sounds and saves it as a PNG. Write asks Render
 * for the pixels and only then creates the folder and the file. Render paints onto one oversized
 * canvas in a fixed order (resource folders, composed previews, animation rows, interface kit) and
 * crops it at the end. The sections share one Layout, whose cursor moves right and down as things
 * are placed, so the order of calls decides where a picture lands. Sounds, stretched frames,
 * tinted pieces and small scenes are first turned into sprites by the helpers, and Layout.Item
 * puts them on the sheet.
 */
namespace Delve;

/// <summary>
/// One PNG that shows the whole look and sound of the game for review: every resource folder in order with
/// each item's index, tiling previews of the blocks, the tinted pieces under every tool colour, every
/// animation's frames in a row, the interface kit and the waveforms of the sounds.
/// </summary>
public static class ArtSheet
{
    private const int SheetWidth = 1800;
    private const int Margin = 12;
    private static readonly Color Background = Color.FromHex("#22252e");
    private static readonly Color Panel = Color.FromHex("#2c303b");
    private static readonly Color Label = Color.FromHex("#ffe9a8");
    private static readonly Color IndexColor = Color.FromHex("#aab0c0");

    public static void Write(string path)
    {
        var (w, h, px) = Render();
        // The path is made absolute first, so a bare file name yields the working directory
        // instead of an empty string; a root path has no parent and skips the folder step.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        PngWriter.Write(path, w, h, px);
    }

    /// <summary>The sheet's pixels.</summary>
    public static (int Width, int Height, uint[] Pixels) Render()
    {
        // The height is working room, since the final height is known only after the layout has
        // run. The content must end above row 16000, because the crop below copies its rows out of
        // this canvas.
        var c = new PixelCanvas(SheetWidth, 16000);
        c.Fill(Background);
        var layout = new Layout(c);

        PixelFont.Draw(c, "DELVE ART SHEET", Margin, Margin, Label, 3);
        // Layout starts with Y at 0, so the cursor is moved below the title before the first
        // section is placed.
        layout.Y = Margin + 30;

        foreach (var (folder, items) in GameArt.Folders)
        {
            layout.Section($"{folder}  ({items.Length})");
            for (int i = 0; i < items.Length; i++)
            {
                // An entry that is none of these kinds, or a tile without a sprite, is left out,
                // but i still counts it, so the printed numbers stay the real indices in the
                // folder.
                switch (items[i])
                {
                    case Sprite s: layout.Item(s, i.ToString()); break;
                    case Tile t when t.Sprite != null: layout.Item(t.Sprite, i.ToString()); break;
                    case AudioClip a: layout.Item(Waveform(a), $"{i} {a.Length:0.00}S"); break;
                }
            }
        }

        foreach (var (title, rows) in Previews())
        {
            layout.Section(title);
            foreach (var (label, sprite) in rows) layout.Item(sprite, label);
        }

        layout.Section("ANIMATIONS");
        foreach (var (label, frames) in AnimationRows())
        {
            layout.Row(label);
            for (int i = 0; i < frames.Length; i++) layout.Item(frames[i], i.ToString());
        }

        layout.Section("UI KIT");
        foreach (var (label, sprite) in UiArt.All) layout.Item(sprite, label);
        layout.Row("NINE-SLICE STRETCHED");
        layout.Item(NineSlice(UiArt.Panel, 150, 80), "PANEL 150X80");
        layout.Item(NineSlice(UiArt.PanelDark, 150, 80), "PANELDARK 150X80");
        layout.Item(NineSlice(UiArt.ButtonNormal, 80, 24), "BUTTON 80X24");
        layout.Item(NineSlice(UiArt.ButtonPressed, 80, 24), "PRESSED");
        layout.Item(NineSlice(UiArt.ButtonDisabled, 80, 24), "DISABLED");
        layout.Item(NineSlice(UiArt.SliderTrack, 100, 10), "SLIDER");

        // Closes the last row so that Y includes its height; without this the crop would cut that
        // row off.
        layout.NewLine();
        int height = layout.Y + Margin;
        var cropped = new uint[SheetWidth * height];
        // Pixels lie row by row from the top and both arrays are SheetWidth wide, so one copy of
        // the first entries keeps exactly the top rows.
        Array.Copy(c.Pixels, cropped, cropped.Length);
        return (SheetWidth, height, cropped);
    }

    /// <summary>Every animation of the game's characters and objects, one row of frames each.</summary>
    public static IEnumerable<(string Label, Sprite[] Frames)> AnimationRows() =>
        MinerArt.SheetRows()
            .Concat(LobbyArt.SheetRows())
            .Concat(MonsterArt.SheetRows())
            .Concat(ScreenArt.SheetRows())
            .Concat([("STONE PICKUP", BoxArt.StonePickupFrames.ToArray()), ("SPARKLE", BoxArt.Sparkle.ToArray())]);

    /// <summary>Fields of blocks as they tile in the mine, cracks over rock, ores in their band and the tinted pieces.</summary>
    private static IEnumerable<(string, List<(string, Sprite)>)> Previews()
    {
        var tiling = new List<(string, Sprite)>();
        for (int b = 1; b <= 5; b++) tiling.Add(($"BAND {b}", Field(BlockArt.BlockTiles[b], 4, 3)));
        // MapBlocks starts with the closed and the opened box, so the wall of band b sits at b +
        // 1.
        for (int b = 1; b <= 5; b++) tiling.Add(($"WALL {b}", Field(BlockArt.MapBlocks[b + 1], 4, 3)));
        tiling.Add(("BORDER", Field(BlockArt.Blocks[0], 4, 3)));
        tiling.Add(("OPEN", Field(BlockArt.Broken[0], 4, 3)));
        yield return ("TILING 4X3", tiling);

        var cracks = new List<(string, Sprite)>();
        // Stage 0 shows the plain block, because entry 0 of Broken is the dug background and not a
        // crack.
        for (int b = 1; b <= 5; b++)
            for (int s = 0; s <= 4; s++)
                cracks.Add(($"B{b} S{s}", s == 0 ? BlockArt.Blocks[b] : Over(BlockArt.Blocks[b], BlockArt.Broken[s])));
        yield return ("CRACK STAGES OVER EACH BAND", cracks);

        var ores = new List<(string, Sprite)>();
        // The first ore index of each stage, in ascending order, which the search below relies on.
        int[] stageStart = [0, 4, 9, 15, 21, 26];
        for (int i = 0; i < OreArt.Count; i++)
        {
            // The last start not above i gives the stage: ore 10 passes 0, 4 and 9, so index 2 and
            // band 3. Ore 26 gives 6, which is held to 5 below because Blocks ends at band 5.
            int band = Array.FindLastIndex(stageStart, s => s <= i) + 1;
            var tile = Over(BlockArt.Blocks[Math.Min(band, 5)], OreArt.BlockSprites[i]);
            // Grade 0 has no glow, so LightSprites begins with grade 1 and is read at g - 1.
            int g = OreArt.GradeOf(i);
            ores.Add(($"{i}", g > 0 ? Over(tile, OreArt.LightSprites[g - 1]) : tile));
        }
        yield return ("ORES IN THEIR BAND (WITH GLOW)", ores);

        var tinted = new List<(string, Sprite)>();
        for (int t = 0; t < 5; t++)
        {
            tinted.Add(($"BOX T{t}", Tinted(BoxArt.ClosedBox, ToolColors[t])));
            tinted.Add(($"OPEN T{t}", Tinted(BoxArt.OpenedBox, ToolColors[t])));
            tinted.Add(($"SLIME T{t}", Tinted(MonsterArt.SoilWalk[0], ToolColors[t])));
            tinted.Add(($"SHOOTER T{t}", Tinted(MonsterArt.ShooterIdle[0], ToolColors[t])));
            tinted.Add(($"SHOT T{t}", Tinted(MonsterArt.Projectile[0], ToolColors[t])));
            tinted.Add(($"MINER T{t}", MinerArt.Compose(MinerArt.Pose.Idle, 0, t, t, t, t)));
        }
        yield return ("TINTED BY TOOL COLOUR", tinted);
        yield return ("SCENES AT A GLANCE", [("MINE", MinePreview()), ("LOBBY", LobbyPreview())]);
    }

    /// <summary>A stretch of mine as the game builds it: bands, a dug tunnel, ores, a crack, a wall corridor with a box, the miner and slimes.</summary>
    private static Sprite MinePreview()
    {
        const int cw = 16, ch = 10, s = 18;
        var c = new PixelCanvas(cw * s, ch * s);
        // Takes a cell position and scales it by the 18-pixel cell; dx and dy shift the picture by
        // single pixels from there.
        void Put(Sprite sp, int x, int y, int dx = 0, int dy = 0) => c.Blit(PixelCanvas.From(sp), x * s + dx, y * s + dy);
        for (int y = 0; y < ch; y++)
            for (int x = 0; x < cw; x++)
            {
                // Ten rows over five bands give two rows each: rows 0 and 1 are band 1, row 6 is
                // 30 / 10 = 3 and so band 4.
                int band = 1 + Math.Min(4, y * 5 / ch);
                // Row 2 leads right to column 9, drops to row 5 and runs on to column 14; the
                // stretch in row 4 is a separate pocket.
                bool tunnel = (y == 2 && x >= 1 && x <= 9) || (x == 9 && y >= 2 && y <= 5) || (y == 5 && x >= 9 && x <= 14) || (y == 4 && x >= 3 && x <= 6);
                bool corridor = y == 8 && x >= 2 && x <= 12;
                bool wall = (y == 7 || y == 9) && x >= 1 && x <= 13 || (y == 8 && (x == 1 || x == 13));
                // The order of these checks settles what a cell is: border first, then dug space,
                // then wall, and only what is left becomes rock that may hold ore.
                if (y == 0) { Put(BlockArt.Blocks[0], x, y); continue; }
                if (tunnel || corridor) { Put(BlockArt.Broken[0], x, y); continue; }
                if (wall) { Put(BlockArt.MapBlocks[band + 1], x, y); continue; }
                Put(BlockArt.BlockTiles[band].SpriteAt(x, -y)!, x, y);
                // A fixed pattern instead of a random draw, so the picture is the same on each
                // run; one cell in eleven along a row qualifies. Cell (3, 6) gives 21 + 78 = 99, a
                // multiple of 11, and lies in band 4, so its ore is 15 + 9 % 4 = 16.
                int ore = (x * 7 + y * 13) % 11 == 0 ? (band - 1) * 5 + (x + y) % 4 : -1;
                if (ore >= 0 && ore < OreArt.Count)
                {
                    Put(OreArt.BlockSprites[ore], x, y);
                    int g = OreArt.GradeOf(ore);
                    if (g > 0) { var glow = OreArt.LightSprites[g - 1]; Put(glow, x, y, (s - glow.Width) / 2, (s - glow.Height) / 2); }
                }
            }
        // Drawn after the grid, or the rock would cover it. Cell (10, 2) is the rock just past the
        // end of the tunnel's top row, next to the miner in column 9.
        Put(BlockArt.Broken[2], 10, 2);
        Put(BlockArt.BlockDetect, 10, 2);
        var miner = MinerArt.Compose(MinerArt.Pose.Swing, 2, 2, 1, -1, 0);
        Put(miner, 9, 2, -9, -9);
        Put(Tinted(MonsterArt.SoilWalk[0], ToolColors[0]), 4, 4);
        Put(Tinted(MonsterArt.ShooterAttack[2], ToolColors[2]), 11, 8);
        Put(Tinted(MonsterArt.Projectile[0], ToolColors[2]), 9, 8, 4, 6);
        Put(Tinted(BoxArt.ClosedBox, ToolColors[3]), 4, 8);
        Put(Tinted(BoxArt.OpenedBox, ToolColors[1]), 7, 8);
        c.Blit(PixelCanvas.From(OreArt.Images[7]), 2 * s + 4, 2 * s + 6);
        c.Blit(PixelCanvas.From(BoxArt.StonePickup), 6 * s + 2, 2 * s + 6);
        return c.ToSprite("preview_mine", 1f);
    }

    /// <summary>The lobby's pieces put together: hills, the shop, the smithy, the mine entrance and the character.</summary>
    private static Sprite LobbyPreview()
    {
        const int w = 320, h = 180;
        var c = new PixelCanvas(w, h);
        var sky = PixelCanvas.From(LobbyArt.Sky);
        // The scene is painted from back to front, with sky and ground repeated at their own width
        // until the canvas is filled.
        for (int x = 0; x < w; x += sky.Width) c.Blit(sky, x, 0);
        c.Blit(PixelCanvas.From(LobbyArt.Cloud), 40, 20);
        c.Blit(PixelCanvas.From(LobbyArt.Cloud), 210, 34);
        var hills = PixelCanvas.From(LobbyArt.Hills);
        c.Blit(hills, 0, 72); c.Blit(hills, 160, 72);
        var ground = PixelCanvas.From(LobbyArt.Ground);
        for (int x = 0; x < w; x += ground.Width) c.Blit(ground, x, 126);
        c.Blit(PixelCanvas.From(LobbyArt.Shop), 20, 73);
        c.Blit(PixelCanvas.From(LobbyArt.Smithy), 150, 73);
        var entrance = PixelCanvas.From(LobbyArt.Entrance);
        var big = new PixelCanvas(48, 48);
        // Halving the target position doubles each source pixel, so a 24 x 24 area fills the 48 x
        // 48 canvas.
        for (int y = 0; y < 48; y++) for (int x = 0; x < 48; x++) big.Set(x, y, entrance.Get(x / 2, y / 2));
        c.Blit(big, 256, 79);
        var body = PixelCanvas.From(LobbyArt.CharacterBody);
        var pick = PixelCanvas.From(LobbyArt.CharacterPick);
        pick.Map(col => col * ToolColors[1]);
        var hat = PixelCanvas.From(LobbyArt.CharacterHat);
        hat.Map(col => col * ToolColors[3]);
        // The three layers share one origin and must stay together; the body covers part of the
        // pick, and the hat goes on last.
        c.Blit(pick, 112, 100); c.Blit(body, 112, 100); c.Blit(hat, 112, 100);
        return c.ToSprite("preview_lobby", 1f);
    }

    /// <summary>The tool colours of the balance tables (wood, stone, iron, gold, diamond).</summary>
    internal static readonly ImmutableArray<Color> ToolColors =
    [
        new(0.5f, 0.25f, 0f), new(0.5f, 0.5f, 0.5f), new(0.9f, 0.9f, 0.9f), new(1f, 1f, 0f), new(0f, 1f, 1f),
    ];

    /// <summary>A field of a tile with looks, each cell showing the look the game would draw there.</summary>
    private static Sprite Field(Tile tile, int nx, int ny)
    {
        // The tile must have a sprite; its size sets the cell spacing for the other looks too.
        var first = tile.Sprite!;
        var c = new PixelCanvas(first.Width * nx, first.Height * ny);
        for (int y = 0; y < ny; y++)
            for (int x = 0; x < nx; x++) c.Blit(PixelCanvas.From(tile.SpriteAt(x, -y)!), x * first.Width, y * first.Height);
        return c.ToSprite(first.Name + "_field");
    }

    private static Sprite Field(Sprite tile, int nx, int ny)
    {
        var c = new PixelCanvas(tile.Width * nx, tile.Height * ny);
        var t = PixelCanvas.From(tile);
        for (int y = 0; y < ny; y++)
            for (int x = 0; x < nx; x++) c.Blit(t, x * tile.Width, y * tile.Height);
        return c.ToSprite(tile.Name + "_field");
    }

    internal static Sprite Over(Sprite under, Sprite over)
    {
        // The result keeps the lower picture's size, with the upper one centred: 12 pixels over 18
        // start at 3, while a larger one starts at a negative offset.
        var c = PixelCanvas.From(under);
        c.Blit(PixelCanvas.From(over), (under.Width - over.Width) / 2, (under.Height - over.Height) / 2);
        return c.ToSprite(under.Name + "+" + over.Name);
    }

    internal static Sprite Tinted(Sprite s, Color tint)
    {
        var c = PixelCanvas.From(s);
        c.Map(col => col * tint);
        return c.ToSprite(s.Name + "_tinted");
    }

    /// <summary>Stretches a framed sprite to a size the way the interface draws it: corners kept, edges and middle repeated.</summary>
    private static Sprite NineSlice(Sprite s, int w, int h)
    {
        var (l, b, r, t) = s.Border;
        var c = new PixelCanvas(w, h);
        // Finds the source pixel for target position v. With size 16, borders of 4 and target 80,
        // v = 2 stays 2, v = 78 counts back from the end to 14, and v = 21 falls in the repeated
        // middle at 4 + 17 % 8 = 5.
        int Map(int v, int size, int lo, int hi, int target)
        {
            if (v < lo) return v;
            if (v >= target - hi) return size - (target - v);
            int mid = size - lo - hi;
            // Borders that use up the whole source leave no middle; the floor of 1 avoids a
            // division by zero and repeats the pixel at lo.
            return lo + (v - lo) % Math.Max(1, mid);
        }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                c.Set(x, y, s.GetPixel(Map(x, s.Width, l, r, w), Map(y, s.Height, t, b, h)));
        return c.ToSprite(s.Name + "_stretched", 1f);
    }

    /// <summary>A small picture of a clip's waveform (peak envelope per column).</summary>
    private static Sprite Waveform(AudioClip a)
    {
        const int w = 120, h = 36;
        var c = new PixelCanvas(w, h);
        c.Fill(Color.FromHex("#15171d"));
        int frames = a.FrameCount;
        var samples = a.Samples;
        for (int x = 0; x < w; x++)
        {
            // Each column covers its share of the clip: with 12000 frames, column 5 reads 500 to
            // 599. The product is taken as long so that a long clip cannot overflow, and a clip
            // shorter than the picture still gets one frame per column.
            int i0 = (int)((long)frames * x / w), i1 = Math.Max(i0 + 1, (int)((long)frames * (x + 1) / w));
            float lo = 0, hi = 0;
            for (int i = i0; i < i1 && i < frames; i++)
            {
                // Samples are interleaved, so this step reads the first channel only.
                float v = samples[i * a.Channels];
                lo = MathF.Min(lo, v); hi = MathF.Max(hi, v);
            }
            // Maps 1 to the top row 0 and -1 to the bottom row 35. As lo and hi start at 0, the
            // bar always reaches the middle, and an empty clip gives a flat line.
            int y0 = (int)((1 - hi) * (h - 1) / 2), y1 = (int)((1 - lo) * (h - 1) / 2);
            c.VLine(x, y0, y1, Color.FromHex("#6fd3a8"));
        }
        c.HLine(0, w - 1, h / 2, Color.FromHex("#3a4050"));
        return c.ToSprite(a.Name + "_wave", 1f);
    }

    /// <summary>Places pictures left to right with their labels, wrapping at the sheet's width.</summary>
    private sealed class Layout(PixelCanvas c)
    {
        /// <summary>
        /// X is where the next box starts, Y the top of the current row and RowHeight its tallest
        /// box so far; X at Margin means the row is empty.
        /// </summary>
        public int X = Margin, Y, RowHeight;

        public void NewLine()
        {
            // An empty row adds no height, so calling this twice in a row does no harm.
            if (X > Margin) { Y += RowHeight + 6; X = Margin; RowHeight = 0; }
        }

        public void Section(string title)
        {
            NewLine();
            Y += 10;
            c.FillRect(Margin, Y, SheetWidth - 2 * Margin, 1, Label.WithAlpha(0.5f));
            Y += 6;
            PixelFont.Draw(c, title.ToUpperInvariant(), Margin, Y, Label, 2);
            Y += 16;
        }

        public void Row(string label)
        {
            NewLine();
            PixelFont.Draw(c, label.ToUpperInvariant(), Margin, Y + 2, Label, 2);
            Y += 16;
        }

        public void Item(Sprite s, string label)
        {
            // Pictures up to 40 x 40 are tripled, others up to 400 wide are doubled, and wider
            // ones keep their size.
            int scale = s.Width <= 40 && s.Height <= 40 ? 3 : s.Width <= 140 && s.Height <= 140 ? 2 : s.Width <= 400 ? 2 : 1;
            int w = s.Width * scale, h = s.Height * scale;
            // The box is as wide as the picture or its label, whichever is wider, so neighbouring
            // labels do not run together. An 18-pixel block with a short label takes 54 + 8 by 54
            // + 18.
            int boxW = Math.Max(w, PixelFont.MeasureWidth(label, 2)) + 8, boxH = h + 18;
            // The wrap must come before drawing and before RowHeight is raised, since NewLine
            // steps down by the height of the row being left.
            if (X + boxW > SheetWidth - Margin) NewLine();
            c.FillRect(X, Y, boxW - 4, h + 4, Panel);
            for (int y = 0; y < s.Height; y++)
                for (int x = 0; x < s.Width; x++)
                {
                    uint p = s.GetPixel(x, y);
                    // Fully transparent pixels are skipped; partly transparent ones are blended,
                    // so the panel shows through them.
                    if ((p >> 24) == 0) continue;
                    var col = Rgba.ToColor(p);
                    for (int sy = 0; sy < scale; sy++)
                        for (int sx = 0; sx < scale; sx++)
                            c.Blend(X + 2 + x * scale + sx, Y + 2 + y * scale + sy, col);
                }
            PixelFont.Draw(c, label, X, Y + h + 6, IndexColor, 2);
            X += boxW;
            RowHeight = Math.Max(RowHeight, boxH);
        }
    }
}
