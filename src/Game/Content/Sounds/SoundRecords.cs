namespace CityCat.Game.Content.Sounds;

/// <summary>
/// The sound records that scene builders put on the components owning a sound, with the volumes the
/// game's mix uses. Each call makes a new record (components may change theirs); the clips are shared.
/// </summary>
public static class SoundRecords
{
    public static clsAudio Jump() => GameSounds.Record(GameSounds.Jump, 0.8f);
    public static clsAudio SlideUnder() => GameSounds.Record(GameSounds.Slide, 0.8f);
    public static clsAudio LeftRight() => GameSounds.Record(GameSounds.LaneChange, 0.7f);
    public static clsAudio SideHit() => GameSounds.Record(GameSounds.SideHit, 1f);
    public static clsAudio Landing() => GameSounds.Record(GameSounds.Landing, 0.6f);
    public static clsAudio Coin() => GameSounds.Record(GameSounds.Coin, 0.7f);
    public static clsAudio ButtonClick() => GameSounds.Record(GameSounds.ButtonClick, 0.8f);

    /// <summary>The looping music of a city (0 normal, 1 China, 2 Italy, -1 mixed); without a clip for any other number.</summary>
    public static clsAudio CityMusic(int cityId) => GameSounds.CityMusicRecord(cityId);

    /// <summary>The looping music of the menus.</summary>
    public static clsAudio MenuMusic() => GameSounds.MenuMusicRecord();
}
