/*
 * Exercises the legacy Animation component: playing, stopping, rewinding, cross-fading, events and
 * game time. Clips move one coordinate of the object in a straight ramp or hold it constant, so
 * the position after a number of host steps tells the clip time or the blend weight. A step is
 * 1/60 s, and a clip started before a step already advances in it. Time scale is shared static
 * state, which is why it is set before each test and put back afterwards.
 */
using CityCat.Testing;
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Animations;

public class LegacyAnimationTests : GameTest
{
    HeadlessHost _host => Host;

    public LegacyAnimationTests()
    {
        StartHost();
        Time.timeScale = 1f;
    }

    public override void Dispose()
    {
        // One test halves the static time scale; without this, later tests would run at half
        // speed.
        Time.timeScale = 1f;
        base.Dispose();
    }

    sealed class Door : Behaviour
    {
        public int closed;
        /// <summary>
        /// Called by its name through the animation event, not from code here.
        /// </summary>
        void DoorClosed() => closed++;
    }

    static AnimationClip Move(string name, float to, float length = 0.5f, WrapMode mode = WrapMode.Default)
    {
        var c = new AnimationClip(name) { wrapMode = mode, legacy = true };
        // The empty path means the object that has the component. The ramp makes x = to × time /
        // length, so "spin" (4 over 1 s) is at x = 2 after half a second.
        c.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0, 0, length, to));
        return c;
    }

    Animation Player(out GameObject go)
    {
        go = new GameObject("prop");
        var a = go.AddComponent<Animation>();
        // Turned off so that each test decides itself when a clip starts.
        a.playAutomatically = false;
        a.AddClip(Move("double up animation", 10), "double up animation");
        a.AddClip(Move("spin", 4, 1f, WrapMode.Loop), "spin");
        return a;
    }

    [Fact]
    public void PlayOnceHoldsTheLastPoseAndStops()
    {
        var a = Player(out var go);
        Assert.True(a.Play("double up animation"));
        Assert.True(a.isPlaying);
        Assert.True(a.IsPlaying("double up animation"));
        // 15 frames are 0.25 s, half of the clip, so x is 5 of 10.
        _host.Step(15);
        Assert.Equal(5f, go.transform.localPosition.X, 3);
        // 31 frames in all, one past the end at frame 30. The clip has stopped and its time is
        // back at 0, but x stays at 10: rewinding the state does not touch the pose.
        _host.Step(16);
        Assert.False(a.isPlaying);
        Assert.Equal(10f, go.transform.localPosition.X, 3);
        Assert.Equal(0f, a["double up animation"].time);
        Assert.Equal(0.5f, a["double up animation"].length);
    }

    [Fact]
    public void StopRewindsAndKeepsThePoseWhilePlayDoesNotRestartAPlayingClip()
    {
        var a = Player(out var go);
        a.Play("spin");
        _host.Step(30);
        a.Play("spin"); // already playing: goes on
        Assert.Equal(0.5f, a["spin"].time, 3);
        // Starting a clip also rewinds the one it stops, so "spin" loses its 0.5 s.
        a.Play("double up animation"); // stops the other
        Assert.False(a.IsPlaying("spin"));
        Assert.Equal(0f, a["spin"].time);
        _host.Step(6);
        a.Stop();
        Assert.False(a.isPlaying);
        float x = go.transform.localPosition.X;
        _host.Step(10);
        // Compared without tolerance: once stopped, nothing may write the position any more.
        Assert.Equal(x, go.transform.localPosition.X);
        Assert.Equal(0f, a["double up animation"].time);
        a.Play("spin");
        _host.Step(90); // 1.5 s of a 1 s loop
        Assert.True(a.isPlaying);
        // 1.5 s wraps to 0.5 s of the loop, and 4 × 0.5 = 2.
        Assert.Equal(2f, go.transform.localPosition.X, 2);
        a.Rewind();
        Assert.Equal(0f, a["spin"].time);
    }

    [Fact]
    public void CrossFadeBlendsThenStopsTheOldClip()
    {
        var go = new GameObject("door");
        // The object stays inactive until the clip is set; otherwise the component would come
        // alive with no default clip to play.
        go.SetActive(false);
        var a = go.AddComponent<Animation>();
        var open = new AnimationClip("open") { wrapMode = WrapMode.ClampForever };
        // Both clips hold a constant y, 0 and 6, so y / 6 is the weight of the closing clip at any
        // moment.
        open.SetCurve("", typeof(Transform), "localPosition.y", AnimationCurve.Constant(0, 1, 0));
        var close = new AnimationClip("doorcloseITA") { wrapMode = WrapMode.ClampForever };
        close.SetCurve("", typeof(Transform), "localPosition.y", AnimationCurve.Constant(0, 1, 6));
        a.clip = open;
        a.AddClip(close, close.name);
        go.SetActive(true);
        Assert.True(a.IsPlaying("open")); // the default clip plays automatically
        a.CrossFade("doorcloseITA");
        _host.Step(9); // 0.15 s of the default 0.3 s fade
        // Halfway through the fade both clips weigh about the same, so y is near 3, and the old
        // one still counts as playing.
        Assert.InRange(go.transform.localPosition.Y, 2.5f, 3.5f);
        Assert.True(a.IsPlaying("open"));
        // 21 frames are 0.35 s, past the 0.3 s fade, so the old clip has been stopped.
        _host.Step(12);
        Assert.False(a.IsPlaying("open"));
        Assert.True(a.IsPlaying("doorcloseITA"));
        Assert.Equal(6f, go.transform.localPosition.Y, 3);
    }

    [Fact]
    public void EventsAndUnknownClipsAndListing()
    {
        var a = Player(out var go);
        var door = go.AddComponent<Door>();
        // The event lies exactly at the clip's end. It must still fire, and only once, although
        // the stepping goes on past that point.
        a.GetClip("double up animation")!.AddEvent(new AnimationEvent(0.5f, "DoorClosed"));
        a.Play("double up animation");
        _host.Step(40);
        Assert.Equal(1, door.closed);
        // Cleared so that the warning found below can only come from the Play call in between.
        Debug.ClearHistory();
        Assert.False(a.Play("nothing"));
        Assert.True(Debug.HasLogged("nothing", LogType.Warning));
        Assert.Equal(2, a.GetClipCount());
        var names = new List<string>();
        foreach (AnimationState s in a) names.Add(s.name);
        Assert.Equal(new[] { "double up animation", "spin" }, names);
    }

    [Fact]
    public void LegacyClipsRunOnGameTime()
    {
        var a = Player(out _);
        Time.timeScale = 0.5f;
        a.Play("spin");
        // One second of frames at half speed is 0.5 s of game time.
        _host.Step(60);
        Assert.Equal(0.5f, a["spin"].time, 3);
        a.enabled = false;
        // Had the disabled component gone on, these 60 frames would have moved its time another
        // 0.5 s.
        _host.Step(60);
        Assert.Equal(0.5f, a["spin"].time, 3);
    }
}
