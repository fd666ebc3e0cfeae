namespace Delve;

/// <summary>
/// The entries of the buff catalog (<see cref="GameData.icons"/>), which are also the indices of
/// <c>hasIcons</c> and <c>iconsTime</c> in the save. Entries 0 to 3 only name the gold wheel's stone prizes and
/// are never active; stages 1 and 2 of a buff are separate entries whose forces add up.
/// </summary>
public static class BuffId
{
    public const int Stones5 = 0, Stones10 = 1, Stones20 = 2, Stones30 = 3;
    public const int OreLuck1 = 4, Trade1 = 5, MiningSpeed1 = 6, Defence1 = 7;
    public const int OreLuck2 = 8, Trade2 = 9, MiningSpeed2 = 10, Defence2 = 11;
}
