using System.Collections;

namespace Delve;

// One pickaxe blow and its wait. A blow always wears the pickaxe (except on the border); it cracks or
// breaks the block only when the pickaxe is strong enough for the block's band and, for an ore, when its
// reinforcement tier reaches the ore's grade.
public sealed partial class Interaction
{
    public IEnumerator BreakBlock(Vector3Int pos)
    {
        var map = mapManager;
        var save = GameData.saveData;

        var b = map.brokenTileMap.GetTile(pos);
        var k = map.blockTileMap.GetTile(pos);
        var o = map.oreTileMap.GetTile(pos);
        int rc = k == null ? -1 : map.blockTiles.IndexOf(k);
        int d = b == null ? -1 : map.brokenTiles.IndexOf(b);
        int oi = o == null ? -1 : map.oreTiles.IndexOf(o);
        bool open = b != null && d == 0;

        int pickTier = GearEffects.Tier(Gear.Level(save, Gear.Pick, save.equipPick));
        float a = GearEffects.WithSpeedBuffs(GearEffects.PickTimeFactor(save), save);
        var sound = SoundEffects.Clip(SoundId.Dig);

        // Every swing holds the pickaxe until its wait is over, a target that cannot be struck (the border,
        // a cell emptied since it was aimed at) too: held toward one, it swings at the normal pace instead of
        // starting a new swing, with its sound, every frame.
        isBreakBlock = true;
        bool tookDurability = false, damages = false, band = false;
        int rockBand = 1;
        if (rc >= 1)
        {
            band = true;
            rockBand = rc;
            player.pickHP -= 1;
            tookDurability = true;
            a += GearEffects.DepthSlowdown(rc);
            damages = !open && rc < save.equipPick + 2 && (oi == -1 || GameData.ores[oi].quality <= pickTier);
        }
        else if (rc == -1 && k != null)
        {
            // Anything else on the block layer is a mine wall. An empty cell (a block broken since it was
            // aimed at) is no block at all: nothing to strike, nothing to wear.
            int f = map.mapBlockTiles.IndexOf(k);
            rockBand = f - 1;
            player.pickHP -= 1;
            tookDurability = true;
            a += 0.1f * (f - 2);
            damages = !open && f < save.equipPick + 3;
        }

        if (damages)
        {
            int next = b == null ? 1 : d + 1;
            if (next < map.brokenTiles.Count)
            {
                map.brokenTileMap.SetTile(pos, map.brokenTiles[next]);
                BlowFeedback(pos, rockBand, oi, BlowResult.Cracked);
            }
            else
            {
                if (band) sound = SoundEffects.Clip(SoundId.BlockBreak);
                map.blockTileMap.SetTile(pos, null);
                map.brokenTileMap.SetTile(pos, map.brokenTiles[0]);
                map.SetSpawnVecList();
                Tally.BlockBroken();
                BlowFeedback(pos, rockBand, oi, BlowResult.Broke);
                if (band && oi != -1)
                {
                    a += 0.1f * (GameData.ores[oi].quality + 1);
                    OreYield(pos, oi);
                }
            }
        }

        else if (tookDurability && !open)
        {
            sound = SoundArt.Clank;
            BlowFeedback(pos, rockBand, oi, BlowResult.TooWeak);
        }
        else if (rc == 0)
        {
            // The border costs nothing and never cracks, but it answers: a clank, sparks, and once a run a
            // word on what it is.
            sound = SoundArt.Clank;
            BorderFeedback(pos);
        }

        // The tutorial's blows cost nothing.
        if (save.isTutorial && tookDurability) player.pickHP += 1;
        player.ShowPickState();
        if (audio != null)
        {
            audio.Clip = sound;
            audio.Play();
        }
        yield return new WaitForSeconds(GearEffects.BlowSeconds(save.equipPick, a));
        isBreakBlock = false;
    }

    /// <summary>The pickups of a broken ore block, the chance of a stone, and the ore quests.</summary>
    private void OreYield(Vector3Int pos, int j)
    {
        var map = mapManager;
        var save = GameData.saveData;
        int g = GameData.ores[j].quality;

        int count = 1;
        if (save.equipPendant != -1 && GearEffects.PendantReaches(Gear.Level(save, Gear.Pendant, save.equipPendant), g)
            && Chance.Roll(GearEffects.PendantChance(save)))
        {
            var (fewest, most) = GearEffects.PendantOres(save);
            count = fewest < most ? GameRandom.Range(fewest, most) : most;
        }
        if (save.hasIcons[BuffId.OreLuck1]) count += (int)GameData.icons[BuffId.OreLuck1].force;
        if (save.hasIcons[BuffId.OreLuck2]) count += (int)GameData.icons[BuffId.OreLuck2].force;
        // The tutorial waits for exact counts of its ores (four coal, two emeralds): a roulette buff or a
        // pendant worn into it must not make a block yield more, or the count would jump past its step.
        if (save.isTutorial) count = 1;

        for (int i = 0; i < count; i++) OrePiece.Throw(map, pos, j, Pickup.LaunchForce());
        if (Chance.Roll(GameData.reinforceOreDropPercents[g])) ReinforceOre.Throw(map, pos, Pickup.LaunchForce());
        QuestProgress.OreBroken(g);
        map.oreTileMap.SetTile(pos, null);
        map.oreLightTileMap.SetTile(pos, null);
    }
}
