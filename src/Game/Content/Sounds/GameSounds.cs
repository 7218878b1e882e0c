using CityCat.Game.Content.Data;

namespace CityCat.Game.Content.Sounds;

/// <summary>
/// The game's synthesized sound library: short effects and one music loop per city and for the menu.
/// Each clip is built the first time it is asked for (or all at once by <see cref="Prepare"/> at start-up)
/// and then kept, so every record that names a sound shares one clip. Clip names are what the audio
/// manager throttles by, and what level records name their music with.
/// </summary>
public static class GameSounds
{
    public const string JumpName = "Jump";
    public const string SlideName = "Slide";
    public const string LaneChangeName = "LaneChange";
    public const string SideHitName = "SideHit";
    public const string LandingName = "Landing";
    public const string CoinName = "Coin";
    public const string ButtonClickName = "ButtonClick";
    public const string GoldBarName = "GoldBar";
    public const string KeyName = "KeyPickUp";
    public const string PowerUpName = "PowerUp";
    public const string GiftName = "GiftPickUp";
    public const string RobotName = "RobotPickUp";
    public const string PotionName = "PotionPickUp";
    public const string BombName = "BombBlast";
    public const string ThiefName = "Thief";
    public const string TokenName = "Token";
    public const string BoingName = "Boing";
    public const string BallName = "Ball";
    public const string MooName = "Moo";
    public const string SteamName = "Steam";
    public const string MenuMusicName = "MenuMusic";

    /// <summary>Volume of the music records the game plays.</summary>
    public const float MusicVolume = 0.6f;

    /// <summary>The cities that have a music loop: normal, China, Italy and the mixed city.</summary>
    public static readonly int[] MusicCities = { Cities.Normal, Cities.China, Cities.Italy, Cities.Mixed };

    static readonly Dictionary<string, Func<string, AudioClip>> Builders = new(StringComparer.Ordinal)
    {
        [JumpName] = SoundEffects.Jump,
        [SlideName] = SoundEffects.Slide,
        [LaneChangeName] = SoundEffects.LaneChange,
        [SideHitName] = SoundEffects.SideHit,
        [LandingName] = SoundEffects.Landing,
        [CoinName] = SoundEffects.Coin,
        [ButtonClickName] = SoundEffects.ButtonClick,
        [GoldBarName] = SoundEffects.GoldBar,
        [KeyName] = SoundEffects.Key,
        [PowerUpName] = SoundEffects.PowerUp,
        [GiftName] = SoundEffects.Gift,
        [RobotName] = SoundEffects.Robot,
        [PotionName] = SoundEffects.Potion,
        [BombName] = SoundEffects.Bomb,
        [ThiefName] = SoundEffects.Thief,
        [TokenName] = SoundEffects.Token,
        [BoingName] = SoundEffects.Boing,
        [BallName] = SoundEffects.Ball,
        [MooName] = SoundEffects.Moo,
        [SteamName] = SoundEffects.Steam,
        [MenuMusicName] = MusicLoops.Menu,
        [MusicNames.ForCity(Cities.Normal)] = MusicLoops.NormalCity,
        [MusicNames.ForCity(Cities.China)] = MusicLoops.ChinaCity,
        [MusicNames.ForCity(Cities.Italy)] = MusicLoops.ItalyCity,
        [MusicNames.ForCity(Cities.Mixed)] = MusicLoops.MixedCity,
    };

    // built clips by name; filled on first use
    static Dictionary<string, AudioClip>? _clips;

    public static AudioClip Jump => Get(JumpName);
    public static AudioClip Slide => Get(SlideName);
    public static AudioClip LaneChange => Get(LaneChangeName);
    public static AudioClip SideHit => Get(SideHitName);
    public static AudioClip Landing => Get(LandingName);
    public static AudioClip Coin => Get(CoinName);
    public static AudioClip ButtonClick => Get(ButtonClickName);
    public static AudioClip MenuMusic => Get(MenuMusicName);

    /// <summary>The music loop of a city (0 normal, 1 China, 2 Italy, -1 mixed); null for any other number.</summary>
    public static AudioClip? CityMusic(int cityId) => Find(MusicNames.ForCity(cityId));

    /// <summary>Every sound name of the library.</summary>
    public static IEnumerable<string> Names => Builders.Keys;

    /// <summary>The sound of that exact name, built on first use; null for a name the library does not have.</summary>
    public static AudioClip? Find(string? name)
    {
        if (string.IsNullOrEmpty(name) || !Builders.TryGetValue(name, out var build)) return null;
        var clips = _clips ??= new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        if (clips.TryGetValue(name, out var clip) && clip != null) return clip;
        clip = build(name);
        clips[name] = clip;
        return clip;
    }

    /// <summary>Builds every sound now, so no clip is synthesized in the middle of a run.</summary>
    public static void Prepare()
    {
        foreach (var name in Builders.Keys) Find(name);
    }

    /// <summary>A sound record for a clip (a record without a clip plays nothing).</summary>
    public static clsAudio Record(AudioClip? clip, float volume = 1f, float pitch = 1f, float delay = 0f, bool isLooping = false)
        => new() { Clip = clip, Volume = volume, pitch = pitch, delay = delay, isLooping = isLooping };

    /// <summary>The music record of a city at <see cref="MusicVolume"/>; without a clip for an unknown city.</summary>
    public static clsAudio CityMusicRecord(int cityId) => Record(CityMusic(cityId), MusicVolume, isLooping: true);

    /// <summary>The menu's music record at <see cref="MusicVolume"/>.</summary>
    public static clsAudio MenuMusicRecord() => Record(MenuMusic, MusicVolume, isLooping: true);

    static AudioClip Get(string name) => Find(name)!;
}
