/*
 * Builds the game's sound effects in code, by layering tones and noise bursts on a Synth and
 * turning the result into an AudioClip. Each private builder creates its own Synth, adds its
 * layers at chosen start times and names its clip from the shared name table. The numbered clips
 * are built together on the first read of Effects and kept after that, while the clank has its own
 * lazy holder and is built separately. Position is the contract: an effect's number is its index
 * in the name table and in the clip list, and the builder repeats it as a literal.
 */
namespace Delve;

/// <summary>
/// The fifteen sound effects, by their number in "Sounds/SE": 0 button, 1 entering the mine, 2 refusal,
/// 3 roulette start, 4 purchase, 5 reward, 6 dungeon box, 7 stomp, 8 ore, 9 reinforcement success,
/// 10 failure, 11 destruction, 12 stone, 13 digging, 14 breaking.
/// </summary>
public static class SoundArt
{

    /// <summary>
    /// The index is the effect number. Each builder picks its entry by a literal, such as Names[8]
    /// in Ore, so inserting or moving a name means changing those literals and the order of the
    /// Clips list as well.
    /// </summary>
    public static readonly ImmutableArray<string> Names =
    [
        "se_00_button", "se_01_mine_door", "se_02_refuse", "se_03_roulette", "se_04_purchase", "se_05_reward",
        "se_06_box", "se_07_stomp", "se_08_ore", "se_09_reinforce_success", "se_10_reinforce_fail",
        "se_11_reinforce_destroy", "se_12_stone", "se_13_dig", "se_14_break",
    ];

    /// <summary>
    /// The order must match Names. The lambda runs on first use, after the static fields are set,
    /// so the builders can read Names. Lazy also keeps an exception from the factory: if one
    /// builder throws, every later read throws it again and none of the clips is available.
    /// </summary>
    private static readonly Lazy<AudioClip[]> Clips = new(() =>
    [
        Button(), MineDoor(), Refuse(), Roulette(), Purchase(), Reward(), Box(), Stomp(), Ore(),
        Success(), Fail(), Destroy(), StonePickup(), Dig(), Break(),
    ]);

    /// <summary>
    /// The first read builds the whole set, so it costs far more than later ones. Callers get an
    /// immutable view and can't swap a clip in the cached array.
    /// </summary>
    public static ImmutableArray<AudioClip> Effects => ArtViews.ReadOnly(Clips.Value);

    /// <summary>
    /// A pickaxe glancing off rock too hard for it: a dull, short knock with a faint metallic ring. It is
    /// not one of the numbered effects of the sound folder; the digging plays it directly.
    /// </summary>
    public static AudioClip Clank => ClankClip.Value;

    /// <summary>
    /// Kept outside Clips because it has no effect number; it carries its own name instead of an
    /// entry from Names.
    /// </summary>
    private static readonly Lazy<AudioClip> ClankClip = new(() =>
    {
        var s = new Synth(0.22f);
        s.Note(0, 0.02f, Wave.Triangle, 140, 0.75f, new Envelope(0.001f, 0.09f, 0f, 0.03f), freqEnd: 95);
        s.Noise(0, 0.008f, 1800, 0.35f, Envelope.Hit with { Decay = 0.04f });
        s.Note(0.002f, 0.05f, Wave.Square, 620, 0.1f, new Envelope(0.001f, 0.12f, 0f, 0.05f), duty: 0.125f, freqEnd: 560);
        return s.ToClip("se_clank", 0.7f);
    });

    /// <summary>
    /// Turns a note number into a frequency. Twelve steps make an octave and seven a fifth, which
    /// is how the note choices below can be read.
    /// </summary>
    private static float M(int n) => Synth.Midi(n);

    /// <summary>
    /// Two quick blips, the second seven semitones higher (84 to 91). The "with" expression copies
    /// the preset envelope, so the shared Hit stays as it was for other sounds.
    /// </summary>
    private static AudioClip Button()
    {
        var s = new Synth(0.09f);
        s.Note(0, 0.025f, Wave.Square, M(84), 0.5f, Envelope.Hit with { Decay = 0.03f, Sustain = 0.3f }, duty: 0.25f);
        s.Note(0.03f, 0.03f, Wave.Square, M(91), 0.45f, Envelope.Hit with { Decay = 0.04f }, duty: 0.25f);
        return s.ToClip(Names[0], 0.7f);
    }

    /// <summary>The mine door: a heavy wooden door groans open and the cart rolls off downwards.</summary>
    private static AudioClip MineDoor()
    {
        // The layers follow a timeline: the groan and its noise from 0, the thud and its click
        // together at 0.35, then three steps at 0.50, 0.62 and 0.74. The steps drop in pitch (180,
        // 165, 150) and volume (0.35, 0.27, 0.19); a sixth step would make the volume negative.
        var s = new Synth(0.9f);
        s.Note(0, 0.35f, Wave.Square, 70, 0.35f, new Envelope(0.02f, 0.1f, 0.7f, 0.1f), freqEnd: 95, duty: 0.15f, vibrato: 0.04f, vibratoRate: 18);
        s.Noise(0, 0.5f, 900, 0.25f, new Envelope(0.05f, 0.2f, 0.5f, 0.2f), freqEnd: 400);
        s.Note(0.35f, 0.05f, Wave.Triangle, 110, 0.7f, new Envelope(0.001f, 0.15f, 0f, 0.05f), freqEnd: 55);
        s.Noise(0.35f, 0.02f, 3000, 0.4f, Envelope.Hit);
        // footsteps on the way in
        for (int i = 0; i < 3; i++) s.Note(0.5f + i * 0.12f, 0.02f, Wave.Triangle, 180 - i * 15, 0.35f - i * 0.08f, Envelope.Hit, freqEnd: 90);
        s.Note(0.48f, 0.3f, Wave.Square, M(55), 0.18f, Envelope.Pluck, duty: 0.25f);
        s.Note(0.56f, 0.3f, Wave.Square, M(52), 0.16f, Envelope.Pluck, duty: 0.25f);
        return s.ToClip(Names[1], 0.8f);
    }

    /// <summary>
    /// Two low buzzes, the second at three quarters of the first one's frequency (196 to 147) and
    /// sagging to 138. The first lasts 0.08 and the next starts at 0.11, which keeps them apart.
    /// </summary>
    private static AudioClip Refuse()
    {
        var s = new Synth(0.3f);
        s.Note(0, 0.08f, Wave.Square, 196, 0.45f, Envelope.Organ, duty: 0.5f);
        s.Note(0.11f, 0.12f, Wave.Square, 147, 0.45f, Envelope.Organ, duty: 0.5f, freqEnd: 138);
        return s.ToClip(Names[2], 0.65f);
    }

    /// <summary>The wheels start: a ratchet that speeds up and a rising whoosh.</summary>
    private static AudioClip Roulette()
    {
        var s = new Synth(0.75f);
        float t = 0;
        for (int i = 0; i < 10; i++)
        {
            // A different seed per tick, 3 to 12, varies the noise so the ratchet doesn't repeat
            // one identical click.
            s.Noise(t, 0.004f, 7000, 0.35f, Envelope.Hit with { Decay = 0.02f }, seed: (uint)(i + 3));
            s.Note(t, 0.01f, Wave.Square, M(79 + i % 3), 0.15f, Envelope.Hit, duty: 0.25f);
            // The gap shrinks by 0.005 per tick, from 0.085 down to 0.045 before the tenth tick at
            // 0.585. With more than 17 passes the step would turn negative and the ticks would run
            // backwards.
            t += 0.085f - i * 0.005f;
        }
        s.Noise(0.05f, 0.55f, 1200, 0.2f, new Envelope(0.25f, 0.1f, 0.8f, 0.1f), freqEnd: 6000);
        s.Note(0.45f, 0.2f, Wave.Square, M(79), 0.3f, Envelope.Pluck, duty: 0.25f);
        s.Note(0.52f, 0.2f, Wave.Square, M(86), 0.3f, Envelope.Pluck, duty: 0.25f);
        return s.ToClip(Names[3], 0.75f);
    }

    /// <summary>Coins changing hands: the classic two-note ring.</summary>
    private static AudioClip Purchase()
    {
        var s = new Synth(0.45f);
        s.Noise(0, 0.01f, 12000, 0.3f, Envelope.Hit);
        s.Note(0, 0.06f, Wave.Square, M(83), 0.4f, Envelope.Hit with { Decay = 0.06f, Sustain = 0.4f }, duty: 0.5f);
        s.Note(0.07f, 0.25f, Wave.Square, M(88), 0.4f, new Envelope(0.002f, 0.3f, 0.0f, 0.05f), duty: 0.5f);
        // Doubles the second note an octave lower (76 under 88) with the same timing and envelope,
        // so the two fade as one.
        s.Note(0.07f, 0.25f, Wave.Triangle, M(76), 0.3f, new Envelope(0.002f, 0.3f, 0.0f, 0.05f));
        return s.ToClip(Names[4], 0.7f);
    }

    /// <summary>A reward fanfare: a major arpeggio over a warm bass.</summary>
    private static AudioClip Reward()
    {
        var s = new Synth(0.95f);
        // The last note, index 3, is held longer and gets vibrato. It starts at 3 x 0.08 = 0.24,
        // where the high note below joins it, so a change to the note count or spacing must move
        // both.
        int[] arp = [72, 76, 79, 84];
        for (int i = 0; i < arp.Length; i++)
            s.Note(i * 0.08f, i == 3 ? 0.35f : 0.07f, Wave.Square, M(arp[i]), 0.35f, Envelope.Pluck with { Sustain = 0.5f }, duty: 0.25f, vibrato: i == 3 ? 0.01f : 0);
        s.Note(0.24f, 0.4f, Wave.Square, M(88), 0.2f, Envelope.Pad, duty: 0.125f);
        s.Note(0, 0.5f, Wave.Triangle, M(48), 0.5f, Envelope.Pad);
        for (int i = 0; i < 4; i++) s.Note(0.45f + i * 0.06f, 0.03f, Wave.Triangle, M(96 + i * 2), 0.12f, Envelope.Hit);
        return s.ToClip(Names[5], 0.8f);
    }

    /// <summary>The box: a creaking lid, then a sparkle of treasure.</summary>
    private static AudioClip Box()
    {
        var s = new Synth(0.8f);
        s.Note(0, 0.22f, Wave.Square, 160, 0.25f, new Envelope(0.02f, 0.05f, 0.8f, 0.05f), freqEnd: 260, duty: 0.1f, vibrato: 0.06f, vibratoRate: 25);
        s.Noise(0, 0.04f, 2500, 0.4f, Envelope.Hit);
        s.Note(0.23f, 0.03f, Wave.Triangle, 140, 0.6f, Envelope.Hit, freqEnd: 70);
        // A G major run starting at 0.28, just after the lid's knock at 0.23; the pad on 67 enters
        // with it, an octave below the first note.
        int[] up = [79, 83, 86, 91, 95];
        for (int i = 0; i < up.Length; i++)
            s.Note(0.28f + i * 0.055f, 0.05f, Wave.Square, M(up[i]), 0.22f, Envelope.Pluck, duty: 0.25f);
        s.Note(0.28f, 0.4f, Wave.Triangle, M(67), 0.3f, Envelope.Pad);
        return s.ToClip(Names[6], 0.8f);
    }

    /// <summary>The stomp: a springy squash.</summary>
    private static AudioClip Stomp()
    {
        var s = new Synth(0.25f);
        s.Note(0, 0.12f, Wave.Triangle, 520, 0.7f, new Envelope(0.001f, 0.1f, 0.3f, 0.05f), freqEnd: 110);
        s.Noise(0, 0.03f, 2000, 0.35f, Envelope.Hit, freqEnd: 600);
        // This voice rises from 300 to 600 while the main one falls from 520 to 110, which gives
        // the squash its spring.
        s.Note(0.05f, 0.08f, Wave.Square, 300, 0.2f, Envelope.Pluck, freqEnd: 600, duty: 0.25f);
        return s.ToClip(Names[7], 0.8f);
    }

    /// <summary>
    /// A short pickup blip: a note, then one a fifth higher (88 to 95) with a softer copy an octave
    /// below it.
    /// </summary>
    private static AudioClip Ore()
    {
        var s = new Synth(0.22f);
        s.Note(0, 0.04f, Wave.Square, M(88), 0.35f, Envelope.Hit with { Decay = 0.05f, Sustain = 0.3f }, duty: 0.25f);
        s.Note(0.045f, 0.1f, Wave.Square, M(95), 0.3f, new Envelope(0.001f, 0.12f, 0f, 0.04f), duty: 0.25f);
        s.Note(0.045f, 0.1f, Wave.Triangle, M(83), 0.2f, new Envelope(0.001f, 0.12f, 0f, 0.04f));
        return s.ToClip(Names[8], 0.65f);
    }

    /// <summary>Reinforcement succeeded: the hammer rings true and a bright fanfare climbs.</summary>
    private static AudioClip Success()
    {
        var s = new Synth(1.3f);
        s.Note(0, 0.02f, Wave.Square, M(96), 0.3f, new Envelope(0.001f, 0.25f, 0f, 0.1f), duty: 0.125f);
        s.Noise(0, 0.01f, 14000, 0.3f, Envelope.Hit);
        // Six notes spaced 0.07 apart from 0.1, so the next slot is 0.1 + 6 x 0.07 = 0.52. The two
        // long closing notes start there; adding a note or changing the spacing means moving them
        // too.
        int[] arp = [67, 71, 74, 79, 83, 86];
        for (int i = 0; i < arp.Length; i++)
            s.Note(0.1f + i * 0.07f, 0.06f, Wave.Square, M(arp[i]), 0.3f, Envelope.Pluck with { Sustain = 0.4f }, duty: 0.25f);
        s.Note(0.52f, 0.55f, Wave.Square, M(91), 0.3f, Envelope.Pad with { Attack = 0.01f }, duty: 0.25f, vibrato: 0.012f);
        s.Note(0.52f, 0.55f, Wave.Square, M(86), 0.2f, Envelope.Pad with { Attack = 0.01f }, duty: 0.5f);
        s.Note(0.1f, 0.9f, Wave.Triangle, M(43), 0.45f, Envelope.Pad);
        for (int i = 0; i < 6; i++) s.Note(0.6f + i * 0.07f, 0.03f, Wave.Triangle, M(98 + (i % 3) * 3), 0.12f, Envelope.Hit);
        return s.ToClip(Names[9], 0.85f);
    }

    /// <summary>Reinforcement failed: a deflating "wah-wah".</summary>
    private static AudioClip Fail()
    {
        var s = new Synth(1.0f);
        s.Note(0, 0.02f, Wave.Square, M(72), 0.25f, new Envelope(0.001f, 0.15f, 0f, 0.05f), duty: 0.125f);
        // Three falling semitones at 0.12, 0.32 and 0.52, each sagging about half a semitone
        // through the factor 0.97. The final slide from 64 to 58 takes the fourth slot, 0.72.
        int[] down = [67, 66, 65];
        for (int i = 0; i < 3; i++)
            s.Note(0.12f + i * 0.2f, 0.16f, Wave.Square, M(down[i]), 0.35f, Envelope.Organ, duty: 0.5f, freqEnd: M(down[i]) * 0.97f);
        s.Note(0.72f, 0.18f, Wave.Square, M(64), 0.35f, Envelope.Organ, duty: 0.5f, freqEnd: M(58), vibrato: 0.02f, vibratoRate: 8);
        s.Note(0.12f, 0.75f, Wave.Triangle, M(40), 0.35f, Envelope.Pad);
        return s.ToClip(Names[10], 0.75f);
    }

    /// <summary>The item is destroyed: a crack, a crash of falling pieces and a low boom.</summary>
    private static AudioClip Destroy()
    {
        var s = new Synth(1.3f);
        s.Noise(0, 0.05f, 11000, 0.6f, new Envelope(0.001f, 0.4f, 0.2f, 0.5f), freqEnd: 2000);
        s.Note(0, 0.3f, Wave.Triangle, 120, 0.7f, new Envelope(0.001f, 0.4f, 0.2f, 0.4f), freqEnd: 35);
        // The fixed number keeps the clatter the same on each build. Every piece draws its time
        // first and its pitch second, so reordering the draws changes the sound. The shift of up
        // to 0.03 is below the 0.08 spacing, so pieces stay in order, and the volume falls from
        // 0.18 to 0.06.
        var r = new ArtRandom(99);
        for (int i = 0; i < 9; i++)
            s.Note(0.12f + i * 0.08f + r.Range(0f, 0.03f), 0.01f, Wave.Square, r.Range(1500f, 3500f), 0.18f - i * 0.015f, Envelope.Hit, duty: 0.25f);
        s.Note(0.35f, 0.5f, Wave.Square, M(45), 0.2f, Envelope.Pad, freqEnd: M(40), duty: 0.5f);
        return s.ToClip(Names[11], 0.85f);
    }

    /// <summary>A reinforcement stone: a clear crystal chime.</summary>
    private static AudioClip StonePickup()
    {
        var s = new Synth(0.4f);
        s.Note(0, 0.02f, Wave.Triangle, M(88), 0.5f, new Envelope(0.001f, 0.3f, 0f, 0.05f));
        s.Note(0.06f, 0.02f, Wave.Triangle, M(95), 0.45f, new Envelope(0.001f, 0.3f, 0f, 0.05f));
        // A faint overtone an octave above the first note (100 over 88), sounding together with
        // the second.
        s.Note(0.06f, 0.02f, Wave.Square, M(100), 0.12f, new Envelope(0.001f, 0.2f, 0f, 0.05f), duty: 0.125f);
        return s.ToClip(Names[12], 0.65f);
    }

    /// <summary>A pick strike on rock: a click and a short dull knock. Played on every blow, so it is short.</summary>
    private static AudioClip Dig()
    {
        var s = new Synth(0.13f);
        s.Noise(0, 0.003f, 15000, 0.6f, Envelope.Hit with { Decay = 0.015f });
        s.Note(0, 0.01f, Wave.Triangle, 330, 0.6f, new Envelope(0.001f, 0.07f, 0f, 0.02f), freqEnd: 180);
        s.Noise(0.005f, 0.02f, 3500, 0.3f, Envelope.Hit with { Decay = 0.06f });
        s.Note(0, 0.01f, Wave.Square, 1240, 0.12f, Envelope.Hit with { Decay = 0.03f }, duty: 0.125f);
        return s.ToClip(Names[13], 0.7f);
    }

    /// <summary>The block gives way: a rumble of crumbling rock with pebbles rattling down.</summary>
    private static AudioClip Break()
    {
        var s = new Synth(0.45f);
        s.Noise(0, 0.06f, 2400, 0.6f, new Envelope(0.001f, 0.2f, 0.15f, 0.15f), freqEnd: 700);
        s.Note(0, 0.05f, Wave.Triangle, 160, 0.6f, new Envelope(0.001f, 0.15f, 0f, 0.05f), freqEnd: 50);
        // Six pebbles, each shifted by less than the 0.045 spacing, fade from 0.3 to 0.1. The
        // volume would go negative from the ninth pebble on.
        var r = new ArtRandom(7);
        for (int i = 0; i < 6; i++)
            s.Noise(0.06f + i * 0.045f + r.Range(0f, 0.02f), 0.004f, r.Range(5000f, 9000f), 0.3f - i * 0.04f, Envelope.Hit, seed: (uint)(i + 11));
        return s.ToClip(Names[14], 0.8f);
    }
}
