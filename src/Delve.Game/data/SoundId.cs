namespace Delve;

/// <summary>The sound effects of "Sounds/SE" (<see cref="GameData.SEs"/>), by their place in the folder.</summary>
public static class SoundId
{
    public const int Button = 0;
    public const int EnterMine = 1;
    public const int Refuse = 2;
    public const int RouletteStart = 3;
    /// <summary>A purchase, or a sale without a bonus.</summary>
    public const int Trade = 4;
    /// <summary>A quest reward, or a sale raised by the ring.</summary>
    public const int Reward = 5;
    public const int BoxOpen = 6;
    public const int Stomp = 7;
    public const int OrePickup = 8;
    /// <summary>A reinforcement or repair that succeeded; also the tutorial's gift of a reinforced pickaxe.</summary>
    public const int ReinforceSuccess = 9;
    public const int ReinforceFail = 10;
    public const int ReinforceBreak = 11;
    public const int StonePickup = 12;
    public const int Dig = 13;
    public const int BlockBreak = 14;
}

/// <summary>The music tracks of "Sounds/BGM" (<see cref="GameData.BGMs"/>), by their place in the folder.</summary>
public static class MusicId
{
    /// <summary>Not a track: <see cref="SceneDirector.BGMSetting"/> keeps the clip it has.</summary>
    public const int Keep = -1;
    public const int Lobby = 0;
    /// <summary>The mine and the tutorial mine.</summary>
    public const int Mine = 1;
    public const int Shop = 2;
    public const int Upgrade = 3;
}

/// <summary>Plays a sound effect of <see cref="GameData.SEs"/> by its id; an id the list lacks plays nothing.</summary>
public static class SoundEffects
{
    /// <summary>The clip of the effect, or none when the list is shorter (a host without sounds).</summary>
    public static AudioClip? Clip(int id) => id >= 0 && id < GameData.SEs.Length ? GameData.SEs[id] : null;

    /// <summary>
    /// Plays the effect on <paramref name="source"/>. A one-shot layers over whatever the source plays; otherwise
    /// the effect becomes the source's clip, so a later <see cref="AudioSource.Play"/> replays it.
    /// </summary>
    public static void PlayEffect(this AudioSource? source, int id, bool oneShot = true)
    {
        var clip = Clip(id);
        if (source == null || clip == null) return;
        if (oneShot)
        {
            source.PlayOneShot(clip);
            return;
        }
        source.Clip = clip;
        source.Play();
    }
}
