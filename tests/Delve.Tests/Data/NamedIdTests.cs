/*
 * Guards the constants that index GameData's icons, sound effects and music: each is paired with
 * the name or force expected at that index, so reordering a catalog without its ids fails here.
 * The game is started first because the catalogs are read from GameData's statics.
 */
namespace Delve.Tests.Data;

/// <summary>Each named id points at the catalog entry, clip or track its name says.</summary>
public class NamedIdTests
{
    [Fact]
    public void Buff_sound_and_music_ids_name_what_they_point_at()
    {
        using var game = TestGame.Start();

        (int id, string name)[] buffs =
        [
            (BuffId.OreLuck1, "광석 행운 1단계"), (BuffId.Trade1, "거래 효율 1단계"),
            (BuffId.MiningSpeed1, "채광 속도 1단계"), (BuffId.Defence1, "방어력 1단계"),
            (BuffId.OreLuck2, "광석 행운 2단계"), (BuffId.Trade2, "거래 효율 2단계"),
            (BuffId.MiningSpeed2, "채광 속도 2단계"), (BuffId.Defence2, "방어력 2단계"),
        ];
        Assert.All(buffs, b => Assert.Equal(b.name, GameData.icons[b.id].name));
        // The stone buffs are told apart by their force, not by a name.
        Assert.Equal([5f, 10f, 20f, 30f],
            new[] { BuffId.Stones5, BuffId.Stones10, BuffId.Stones20, BuffId.Stones30 }.Select(i => GameData.icons[i].force));

        (int id, string clip)[] sounds =
        [
            (SoundId.Button, "button"), (SoundId.EnterMine, "mine_door"), (SoundId.Refuse, "refuse"),
            (SoundId.RouletteStart, "roulette"), (SoundId.Trade, "purchase"), (SoundId.Reward, "reward"),
            (SoundId.BoxOpen, "box"), (SoundId.Stomp, "stomp"), (SoundId.OrePickup, "ore"),
            (SoundId.ReinforceSuccess, "reinforce_success"), (SoundId.ReinforceFail, "reinforce_fail"),
            (SoundId.ReinforceBreak, "reinforce_destroy"), (SoundId.StonePickup, "stone"), (SoundId.Dig, "dig"),
            (SoundId.BlockBreak, "break"),
        ];
        // Only the end of the clip's name is compared, so what stands before it may change. The
        // underscore keeps a longer word that merely ends in the same letters from passing.
        Assert.All(sounds, s => Assert.EndsWith("_" + s.clip, GameData.SEs[s.id].Name));

        (int id, string track)[] music = [(MusicId.Lobby, "lobby"), (MusicId.Mine, "mine"), (MusicId.Shop, "shop"), (MusicId.Upgrade, "upgrade")];
        Assert.All(music, m => Assert.EndsWith("_" + m.track, GameData.BGMs[m.id].Name));
    }
}
