namespace Delve;

/// <summary>How a text looks: a crisp font size, its colour, an optional dark edge and the line spacing.</summary>
public sealed record TextStyle(int Size, Color Color, Color? Outline = null, float LineSpacing = 1f);

/// <summary>
/// How a captioned button looks: the face picture it is sliced from, its caption's text, how far the caption
/// keeps from the face's edges (width and height taken off), and how far the caption sits above the middle.
/// </summary>
public sealed record ButtonStyle(Sprite Face, TextStyle Caption, Vector2 CaptionInset, float CaptionY = 0);

/// <summary>
/// Every size and colour of the game's interface, in one place. A screen names the style of each of its
/// texts and buttons here instead of writing a size or a colour where it builds them, so changing a style
/// here changes it on every screen that uses it. The pictures the panels and buttons are sliced from are
/// <see cref="UiArt"/>; the widgets themselves are made by <see cref="Ui"/>.
/// </summary>
public static class UiStyle
{
    // ---- text sizes ----

    /// <summary>Galmuri11 is drawn on a 12-pixel grid: these reference sizes stay sharp at every supported resolution.</summary>
    public static readonly ImmutableArray<int> FontSizes = [12, 24, 36, 48, 72];

    public const int Small = 12, Body = 24, Large = 36, Title = 48, Huge = 72;

    /// <summary>The crisp size nearest to the one asked for (multiples of 12, at least 12).</summary>
    public static int CrispFontSize(float wanted) => Math.Max(12, (int)MathF.Round(wanted / 12f, MidpointRounding.AwayFromZero) * 12);

    // ---- contrast ----

    /// <summary>The parchment face of the framed panels, which most texts stand on.</summary>
    public static readonly Color ParchmentFace = Pal.Parchment;

    /// <summary>The least contrast a text keeps against what is behind it.</summary>
    public const float MinContrast = 4.5f;

    /// <summary>Relative luminance of a colour (sRGB), for contrast ratios.</summary>
    public static float Luminance(Color c)
    {
        static float Lin(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.R) + 0.7152f * Lin(c.G) + 0.0722f * Lin(c.B);
    }

    /// <summary>The contrast ratio of two colours, 1 (the same) to 21 (black on white).</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// A colour kept as close to <paramref name="colour"/> as reads on <paramref name="background"/>: mixed
    /// step by step toward the dark ink until it has the least contrast, so a grade keeps its hue.
    /// </summary>
    public static Color ReadableOn(Color colour, Color background)
    {
        var ink = Lobby.Ink;
        for (float t = 0; t <= 1f; t += 0.05f)
        {
            var c = new Color(colour.R + (ink.R - colour.R) * t, colour.G + (ink.G - colour.G) * t, colour.B + (ink.B - colour.B) * t, 1f);
            if (Contrast(c, background) >= MinContrast) return c;
        }
        return ink;
    }

    // ---- the lobby: dark ink on parchment, a light text with an edge over the world ----

    public static class Lobby
    {
        /// <summary>Text on the light parchment faces.</summary>
        public static readonly Color Ink = Color.FromHex("#2a1a10");
        /// <summary>Text on dark faces and over the world.</summary>
        public static readonly Color Light = Color.FromHex("#fbf7ee");
        public static readonly Color Outline = Color.FromHex("#1b1421");
        /// <summary>Hints and the captions beside a value.</summary>
        public static readonly Color Muted = Color.FromHex("#6a4a2a");
        public static readonly Color ChipCaption = Color.FromHex("#7a5a34");
        public static readonly Color GameName = Color.FromHex("#ffe9a8");
        /// <summary>The ranking's gap to the next place (what there is to gain) and to the previous one (the lead).</summary>
        public static readonly Color Gain = Color.FromHex("#24602e");
        public static readonly Color Lead = Color.FromHex("#8e2330");
        /// <summary>The layer over the lobby behind an open window, and the lighter one behind a panel inside a window.</summary>
        public static readonly Color Dim = new(0.05f, 0.03f, 0.08f, 0.6f);
        public static readonly Color DimInside = new(0.05f, 0.03f, 0.08f, 0.5f);

        private const float Spacing = 1.25f;
        public static readonly TextStyle Text = new(UiStyle.Body, Ink, null, Spacing);
        public static readonly TextStyle Heading = new(UiStyle.Title, Ink, null, Spacing);
        public static readonly TextStyle Figure = new(UiStyle.Large, Ink, null, Spacing);
        public static readonly TextStyle Hint = new(UiStyle.Body, Muted, null, Spacing);
        public static readonly TextStyle Caption = new(UiStyle.Body, ChipCaption, null, Spacing);
        public static readonly TextStyle GainText = new(UiStyle.Body, Gain, null, Spacing);
        /// <summary>A buff's name in its bubble: the warm heading brown.</summary>
        public static readonly TextStyle BuffName = new(UiStyle.Body, Mine.HeadingColor, null, 1f);
        public static readonly TextStyle LeadText = new(UiStyle.Body, Lead, null, Spacing);
        public static readonly TextStyle OverWorldTitle = new(UiStyle.Title, GameName, Outline, Spacing);
        public static readonly TextStyle OverWorld = new(UiStyle.Body, Light, Outline, Spacing);
        public static readonly TextStyle OnDarkGold = new(UiStyle.Body, Pal.Gold, Outline, Spacing);

        private static readonly Vector2 Inset = new(16, 12);
        private static readonly TextStyle LightCaption = new(UiStyle.Body, Light, null, Spacing);
        private static readonly TextStyle ChapterCaption = new(UiStyle.Body, Ink, null, Spacing);

        public static ButtonStyle Button => new(UiArt.ButtonNormal, Text, Inset, 2);
        public static ButtonStyle GreenButton => new(UiArt.ButtonGreen, Text, Inset, 2);
        public static ButtonStyle RedButton => new(UiArt.ButtonRed, LightCaption, Inset, 2);
        public static ButtonStyle DisabledButton => new(UiArt.ButtonDisabled, Text, Inset, 2);
        /// <summary>The help book's chapter buttons: ink captions on faces the book tones down but for the open chapter.</summary>
        public static ButtonStyle ChapterButton => new(UiArt.ButtonNormal, ChapterCaption, Inset, 2);
    }

    // ---- the shop: parchment panels over dark wood, gold on the dark gold line ----

    public static class Shop
    {
        public static readonly Color TitleColor = Color.FromHex("#ffe9a8");
        public static readonly Color TitleOutline = Color.FromHex("#2a1a0e");
        public static readonly Color GoldColor = Color.FromHex("#ffe066");
        public static readonly Color Ink = Color.FromHex("#2a1a0e");
        public static readonly Color InkSoft = Color.FromHex("#5a4030");
        public static readonly Color Price = Color.FromHex("#8a5a06");
        public static readonly Color Durability = Color.FromHex("#5cc85a");
        public static readonly Color Speed = Color.FromHex("#4f9cff");
        public static readonly Color Amount = Color.FromHex("#f0b030");
        public static readonly Color Backdrop = Color.FromHex("#2a1a10");

        public static readonly TextStyle Heading = new(UiStyle.Title, TitleColor, TitleOutline);
        public static readonly TextStyle Gold = new(UiStyle.Body, GoldColor, TitleOutline);
        /// <summary>Text on the parchment.</summary>
        public static readonly TextStyle Text = new(UiStyle.Body, Ink);
        public static readonly TextStyle Soft = new(UiStyle.Body, InkSoft);
        public static readonly TextStyle PriceText = new(UiStyle.Body, Price);
        /// <summary>White with a dark edge: on the coloured tiles and over the shop.</summary>
        public static readonly TextStyle Edged = new(UiStyle.Body, Color.White, TitleOutline);
        /// <summary>The same, a step smaller: a long ore count on its small card.</summary>
        public static readonly TextStyle EdgedSmall = new(20, Color.White, TitleOutline);
        /// <summary>An item's name on its light tile: dark ink, no edge.</summary>
        public static readonly TextStyle EntryName = new(UiStyle.Body, Ink, null, 0.9f);
        /// <summary>The frame round the chosen entry of a list.</summary>
        public static readonly Color Selected = Color.FromHex("#7a3f10");
        /// <summary>The message panel's line; the shop colours it when a message comes.</summary>
        public static readonly TextStyle Message = new(UiStyle.Body, Color.White);

        private static readonly Vector2 Inset = new(12, 12);
        public static ButtonStyle Button => new(UiArt.ButtonNormal, Text, Inset);
        public static ButtonStyle GreenButton => new(UiArt.ButtonGreen, Text, Inset);
    }

    // ---- the smithy: the lobby's framed parchment over a dark wooden wall, dark ink on the parchment ----

    public static class Smithy
    {
        public static readonly Color Wall = Color.FromHex("#3a2214");
        public static readonly Color DestroyedMark = Color.FromHex("#8a1c2c");
        public static readonly Color Ink = Color.FromHex("#3b2616");
        /// <summary>Loss and gain on the parchment: the lobby's dark red and dark green.</summary>
        public static readonly Color Danger = Lobby.Lead;
        public static readonly Color Gain = Lobby.Gain;
        /// <summary>The layer behind the hammering, which keeps presses off the page.</summary>
        public static readonly Color HammerDim = new(0f, 0f, 0f, 0.65f);

        public static readonly TextStyle Text = new(UiStyle.Body, Ink);
        public static readonly TextStyle Heading = new(UiStyle.Title, Ink);
        /// <summary>The screen's name on the wall, light with an edge as over the lobby's world.</summary>
        public static readonly TextStyle WallHeading = Lobby.OverWorldTitle;
        /// <summary>Text without an edge: the grade-coloured name lines and the message panel.</summary>
        public static readonly TextStyle Plain = new(UiStyle.Body, Ink);
        public static readonly TextStyle InkText = new(UiStyle.Body, Ink);
        public static readonly TextStyle DangerText = Text with { Color = Danger };
        public static readonly TextStyle GainText = Text with { Color = Gain };
        /// <summary>The level line: a warm brown, as the lit star on parchment would not read.</summary>
        public static readonly TextStyle Level = Heading with { Color = Mine.HeadingColor };
        /// <summary>A level at the body size, in the same warm brown.</summary>
        public static readonly TextStyle LevelSmall = Text with { Color = Mine.HeadingColor };

        private static readonly Vector2 Inset = new(16, 12);
        private static readonly TextStyle GoldCaption = new(UiStyle.Body, Color.FromHex("#2a1a0e"));
        private static readonly TextStyle LightCaption = new(UiStyle.Body, Lobby.Light, Lobby.Outline);
        public static ButtonStyle GoldButton => new(UiArt.ButtonNormal, GoldCaption, Inset);
        public static ButtonStyle GreenButton => new(UiArt.ButtonGreen, GoldCaption, Inset);
        public static ButtonStyle RedButton => new(UiArt.ButtonRed, LightCaption, Inset);
        /// <summary>The reinforcement's start button, captioned at title size.</summary>
        public static ButtonStyle BigRedButton => new(UiArt.ButtonRed, Windows.Heading, Inset);
    }

    // ---- the game state's own windows (quit panel, buff bubbles): a lighter border around a dark face ----

    public static class Windows
    {
        public static readonly Color Border = Color.FromHex("#c9a36a");
        public static readonly Color Face = Color.FromHex("#2a2233");
        public static readonly Color TextColor = Color.FromHex("#f4ead2");
        public static readonly Color TextOutline = Color.FromHex("#120c16");
        public static readonly Color BuffName = Color.FromHex("#ffd46a");
        /// <summary>The face of a line that warns of a failure (a save that could not be written).</summary>
        public static readonly Color AlarmFace = Color.FromHex("#5a1a14");
        public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
        /// <summary>The backdrop behind the ad controller's count-down panel.</summary>
        public static readonly Color AdDim = new(0f, 0f, 0f, 0.55f);
        /// <summary>The shade over a buff's picture that grows as the buff runs out.</summary>
        public static readonly Color BuffShade = new(0f, 0f, 0f, 0.6f);

        public static readonly TextStyle Text = new(UiStyle.Body, TextColor, TextOutline);
        public static readonly TextStyle Heading = new(UiStyle.Title, TextColor, TextOutline);
        /// <summary>The ad controller's count-down line, which the controller colours as it shows and hides.</summary>
        public static readonly TextStyle Notice = new(UiStyle.Body, Color.Black, null, 1.25f);

        /// <summary>The frame's border thickness, and how far a framed button's caption keeps from its edges.</summary>
        public const float FrameThickness = 4;
        public static readonly Vector2 CaptionInset = new(8, 8);
    }

    // ---- the mine: ink on the parchment panels, white with an edge on the HUD over the world ----

    public static class Mine
    {
        public static readonly Color Ink = Color.FromHex("#2a1a10");
        public static readonly Color HeadingColor = Color.FromHex("#7a3f10");
        /// <summary>Coloured text keeps this dark edge to stay legible.</summary>
        public static readonly Color Edge = Color.FromHex("#1b1421");
        /// <summary>The HUD's texts over the world.</summary>
        public static readonly Color HudEdge = Color.FromHex("#1a0f08");
        public static readonly Color Alarm = Color.FromHex("#b02a1a");
        public static readonly Color PauseMark = Color.FromHex("#ffe9a8");
        public static readonly Color Dim = new(0, 0, 0, 0.6f);
        /// <summary>The tint of the tutorial's dark panel, which lets a little of the mine show through.</summary>
        public static readonly Color TutorialPanel = new(1, 1, 1, 0.88f);

        public static readonly TextStyle Text = new(UiStyle.Body, Ink);
        public static readonly TextStyle EdgedText = new(UiStyle.Body, Ink, Edge);
        public static readonly TextStyle Heading = new(UiStyle.Body, HeadingColor);
        public static readonly TextStyle PanelTitle = new(UiStyle.Title, Ink);
        public static readonly TextStyle AlarmTitle = new(UiStyle.Large, Alarm);
        public static readonly TextStyle PauseBars = new(UiStyle.Large, PauseMark);
        public static readonly TextStyle Hud = new(UiStyle.Body, Color.White, HudEdge);
        public static readonly TextStyle HudMessage = new(UiStyle.Body, Color.White, HudEdge, 1.25f);

        /// <summary>A grade's name on the parchment: its colour, deepened until it reads there.</summary>
        public static TextStyle GradeText(Color grade) => Text with { Color = ReadableOn(grade, ParchmentFace) };

        private static readonly Vector2 Inset = new(8, 8);
        public static ButtonStyle Button => new(UiArt.ButtonNormal, Text, Inset);
        public static ButtonStyle GreenButton => new(UiArt.ButtonGreen, Text, Inset);
        /// <summary>The tutorial panel's button: the caption fills the face.</summary>
        public static ButtonStyle HudButton => new(UiArt.ButtonGreen, Hud, Vector2.Zero);
    }
}
