namespace Delve;

/// <summary>
/// What a choice in the smithy or the shop would change for this player, in the numbers the game then uses:
/// the next upgrade level, the next reinforcement level, or the item about to be bought against the one worn.
/// Every number comes from <see cref="GearEffects"/> (and the mine's blow wait), so the preview is what
/// happens. Each line reads "what it is : now → after".
/// </summary>
public static class GearPreview
{
    private const string Arrow = " → ";

    /// <summary>The band whose blocks the pickaxe previews are told in: the deepest one that pickaxe breaks.</summary>
    public static int PreviewBand(int pick) => Math.Min(DeepestBand, pick + 1);

    /// <summary>The mine's depth bands run from 1 at the surface to 5.</summary>
    public const int DeepestBand = 5;

    /// <summary>Seconds one plain block of a band takes with a pickaxe, the running speed buffs counted.</summary>
    public static float BlockSeconds(int pick, int level, int speedUpgrades, int band) =>
        GameData.brokenTileNum * GearEffects.BlowSeconds(pick,
            GearEffects.WithSpeedBuffs(GearEffects.PickTimeFactor(level, speedUpgrades), GameData.saveData) + GearEffects.DepthSlowdown(band));

    /// <summary>The line the next level of an upgrade track brings to the item of that kind now worn.</summary>
    public static string Upgrade(SaveData d, int kind, int line)
    {
        int item = Gear.Equipped(kind);
        if (item < 0) return Texts.Format("smithy.preview.worn", ("kind", UpgradeScene.KindNames[kind]));
        int level = Gear.Level(d, kind, item);
        int now = EquipmentLines.UpgradeLevel(d, kind, line);
        var (a, b) = (Stats(d, kind, item, level, line, now), Stats(d, kind, item, level, line, now + 1));
        return Line(a.Name, a.Value, b.Value);
    }

    /// <summary>Tells that a preview line changes nothing, in place of an arrow between equal values.</summary>
    public static string Unchanged => Texts.Get("preview.unchanged");

    /// <summary>"what it is : now → after", or "what it is : now (변화 없음)" when the step changes nothing shown.</summary>
    public static string Line(string name, string now, string after) =>
        name + " : " + (now == after ? now + Unchanged : now + Arrow + after);

    /// <summary>The lines the next reinforcement level of an item brings (with the upgrades bought).</summary>
    public static string[] Reinforce(SaveData d, int kind, int item)
    {
        int level = Gear.Level(d, kind, item);
        var lines = new List<string>();
        for (int line = 0; line < 2; line++)
        {
            int up = EquipmentLines.UpgradeLevel(d, kind, line);
            var (a, b) = (Stats(d, kind, item, level, line, up), Stats(d, kind, item, level + 1, line, up));
            lines.Add(Line(a.Name, a.Value, b.Value));
        }
        var (reachNow, reachNext) = (Reach(kind, level), Reach(kind, level + 1));
        if (reachNow != reachNext && reachNow != null) lines.Add(Line(Texts.Get("preview.reach"), reachNow, reachNext!));
        return lines.ToArray();
    }

    /// <summary>The lines buying an item changes: what the worn item of that kind gives, then the new one (worn at once).</summary>
    public static string[] Buy(SaveData d, int kind, int item)
    {
        int worn = Gear.Equipped(kind);
        var lines = new List<string>();
        for (int line = 0; line < 2; line++)
        {
            int up = EquipmentLines.UpgradeLevel(d, kind, line);
            var after = Stats(d, kind, item, Gear.Level(d, kind, item), line, up, bandOf: item);
            string before = worn < 0 ? Texts.Get("preview.none") : Stats(d, kind, worn, Gear.Level(d, kind, worn), line, up, bandOf: item).Value;
            lines.Add(Line(after.Name, before, after.Value));
        }
        return lines.ToArray();
    }

    /// <summary>
    /// One effect of an item at a reinforcement level with <paramref name="upgrades"/> levels of track
    /// <paramref name="line"/>, named and written as the preview shows it.
    /// </summary>
    private static (string Name, string Value) Stats(SaveData d, int kind, int item, int level, int line, int upgrades, int bandOf = -1)
    {
        switch (kind, line)
        {
            case (Gear.Pick, 0):
                return (Texts.Get("preview.durability"), EquipmentLines.Whole(GearEffects.PickDurability(item, level, upgrades)));
            case (Gear.Pick, _):
            {
                int band = PreviewBand(bandOf >= 0 ? bandOf : item);
                string name = Texts.Format("preview.block", ("band", band));
                // A pickaxe too weak for the band only wears on it.
                if (band > item + 1) return (name, Texts.Get("preview.cannotBreak"));
                return (name, Seconds(BlockSeconds(item, level, upgrades, band)));
            }
            case (Gear.Hat, 0):
                return (Texts.Get("preview.hat.reduction"), Percent(GearEffects.HatReduction(item, level, upgrades)));
            case (Gear.Hat, _):
                return (Texts.Get("preview.hat.chance"), Percent(GearEffects.HatChance(level, upgrades)));
            case (Gear.Ring, 0):
                return (Texts.Get("preview.ring.bonus"), Percent(GearEffects.RingBonus(item, level, upgrades)));
            case (Gear.Ring, _):
                return (Texts.Get("preview.chance"), Percent(GearEffects.RingChance(level, upgrades)));
            case (_, 0):
            {
                var (fewest, most) = GearEffects.PendantOres(item, level, upgrades);
                return (Texts.Get("preview.ores"), fewest == most
                    ? Texts.Count("preview.ores.count", most)
                    : Texts.Format("preview.ores.range", ("fewest", EquipmentLines.Whole(fewest)), ("most", EquipmentLines.Whole(most))));
            }
            default:
                return (Texts.Get("preview.chance"), Percent(GearEffects.PendantChance(level, upgrades)));
        }
    }

    /// <summary>The highest grade a hat, ring or pendant at a level acts on, named; null for the pickaxe.</summary>
    private static string? Reach(int kind, int level) => kind == Gear.Pick ? null
        : Texts.Format("preview.reach.upTo", ("grade", GameData.qualityNames[Math.Min(GearEffects.Tier(level), GameData.qualityNames.Length - 1)]));

    /// <summary>A chance or share as a percentage to one decimal, capped at 100 % as the rolls are.</summary>
    public static string Percent(float fraction) =>
        EquipmentLines.Number(MathF.Min(100f, MathF.Round(1000f * fraction, MidpointRounding.ToEven) / 10f)) + "%";

    public static string Seconds(float s) => Texts.Format("preview.seconds", ("seconds", EquipmentLines.Number(MathF.Round(100f * s, MidpointRounding.ToEven) / 100f)));
}
