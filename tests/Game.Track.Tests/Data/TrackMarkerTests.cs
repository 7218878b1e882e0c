/*
 * Covers small components and records of the track: the marker that rewinds an animation when its
 * object is switched on, the block list that publishes itself as an instance, and the sound data
 * of a level. Most tests call StartHost and then move time on themselves with Step or Advance,
 * since some effects appear only after a frame.
 */
using CityCat.Game;
using CityCat.Testing;
using CityCat.Game.Content.Data;

namespace CityCat.Game.Tests.Data;

public class TrackMarkerTests : GameTest
{
    [Fact]
    public void EnablingANonPooledObjectRewindsItsAnimation()
    {
        StartHost();
        var block = new GameObject("Prop");
        var animation = block.AddComponent<Animation>();
        var clip = new AnimationClip("Swing");
        // The curve runs from 0 to 4 in two seconds, so after the one second below the clip is
        // still in the middle.
        clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0, 0, 2, 4));
        animation.AddClip(clip, "Swing");
        block.AddComponent<DontPoolThis>()._animation = animation;
        animation.Play("Swing");
        Advance(1f);
        // Proves that the animation really moved; without this the 0 at the end would mean
        // nothing.
        Assert.True(animation["Swing"].time > 0.5f);

        block.SetActive(false);
        // Time isn't advanced after this, so the 0 can only come from the rewind on enabling.
        block.SetActive(true);
        Assert.Equal(0f, animation["Swing"].time);
    }

    [Fact]
    public void EnablingANonPooledObjectWithoutAnimationDoesNothing()
    {
        StartHost();
        var block = new GameObject("Block");
        block.AddComponent<DontPoolThis>();
        block.SetActive(false);
        block.SetActive(true);
        Step(2);
        Assert.True(block.activeSelf);
        Assert.Empty(LogLines);
    }

    [Fact]
    public void CatalogueComponentIsTheInstanceOnceStarted()
    {
        StartHost();
        var list = new GameObject("Blocks").AddComponent<BlockList>();
        // Adding the component isn't enough: the instance is set in the first frame, so code that
        // runs earlier still finds null.
        Assert.True(BlockList.Instance is null);
        Step();
        Assert.Same(list, BlockList.Instance);
    }

    [Fact]
    public void NewSoundRecordPlaysAtFullVolumeAndPitchAtOnce()
    {
        var sound = new clsAudio();
        Assert.Equal((1f, 1f, 0f, false), (sound.Volume, sound.pitch, sound.delay, sound.isLooping));
        Assert.True(sound.Clip is null);
    }

    [Fact]
    public void LevelMusicIsLookedUpByName()
    {
        StartHost();
        var music = AudioClip.Create(MusicNames.ForCity(Cities.China), 100, 1, 22050);
        var record = LevelTables.ToRecord(
            new LevelRecordData { BackgroundSound = new SoundData { Clip = MusicNames.ForCity(Cities.China), Volume = 0.6f, isLooping = true } },
            _ => null, n => n == music.name ? music : null);
        Assert.Same(music, record.BackgroundSound.Clip);
        Assert.Equal(0.6f, record.BackgroundSound.Volume);
        Assert.True(record.BackgroundSound.isLooping);

        var silent = LevelTables.ToRecord(new LevelRecordData { BackgroundSound = new SoundData { Clip = "NoSuchTune" } }, _ => null, _ => null);
        // An unknown tune leaves the clip null and writes a log line, but the record is still
        // made.
        Assert.True(silent.BackgroundSound.Clip is null);
        Assert.Contains(LogLines, l => l.Contains("\"NoSuchTune\""));
    }
}
