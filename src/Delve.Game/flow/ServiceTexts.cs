namespace Delve;

/// <summary>
/// The game's words on the desktop's own services: the ad card that stands in for a video ad (it advertises
/// this game, as a house ad would) and the name a player gets on the board when no name is set anywhere.
/// </summary>
public static class ServiceTexts
{
    /// <summary>The words in the current language (the ad card reads them each time it is shown).</summary>
    public static LocalServiceTexts Local => new()
    {
        AdCard = new LocalAdCard
        {
            Badge = Texts.Get("ad.badge"),
            Title = "Delve",
            Line = Texts.Get("lobby.subtitle"),
            Line2 = Texts.Get("ad.line2"),
            Skip = Texts.Get("ad.skip"),
            Countdown = static s => Texts.Format("ad.countdown", ("seconds", s)),
        },
        DefaultPlayerName = Texts.Get("name.default"),
    };
}
