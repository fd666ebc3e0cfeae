namespace Delve;

/// <summary>Fills the resource folders with the game's pictures and sounds, made in code.</summary>
public static class GameArt
{
    public static void Install(ResourceStore store)
    {
        store.AddRange("Images/Lobby", LobbyArt.All);
    }
}
