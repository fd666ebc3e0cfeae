namespace Delve;

/// <summary>
/// One reinforcement stone thrown out of a broken ore block or a dungeon box (see <see cref="Pickup"/>).
/// Taking it counts toward the quests that ask for stones found in the mine (in the tutorial mine too).
/// </summary>
public sealed class ReinforceOre : Pickup
{
    protected override int TakenSound => SoundId.StonePickup;

    protected override void Collect()
    {
        if (player != null) player.reinforceOre++;
        GameData.saveData.hasReinforceOre = Saturating.Add(GameData.saveData.hasReinforceOre, 1);
        Tally.StonePicked();
        QuestProgress.ReinforceOrePicked();
    }

    /// <summary>Throws one stone out of a broken block with the impulse given.</summary>
    public static GameObject? Throw(MapManager map, Vector3Int cell, Vector2 initForceVec)
    {
        var go = Throw<ReinforceOre>(map.reinforcePrefab, map, cell, initForceVec, out var stone);
        if (stone != null) stone.touchTime = MineTemplates.BlockStoneTouchTime;
        return go;
    }
}
