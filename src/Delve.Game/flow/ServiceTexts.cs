namespace Delve;

/// <summary>
/// The game's words on the desktop's own services: the ad card that stands in for a video ad (it advertises
/// this game, as a house ad would) and the name a player gets on the board when no name is set anywhere.
/// </summary>
public static class ServiceTexts
{
    public static readonly LocalServiceTexts Local = new()
    {
        AdCard = new LocalAdCard
        {
            Badge = "광고",
            Title = "Delve",
            Line = "곡괭이 하나로 끝없는 광산 깊숙이!",
            Line2 = "광석을 캐고, 장비를 강화하고, 랭킹에 도전하세요.",
            Skip = "건너뛰기",
            Countdown = static s => $"보상까지 {s}초",
        },
        DefaultPlayerName = "플레이어",
    };
}
