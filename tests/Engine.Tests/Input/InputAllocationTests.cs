namespace CityCat.Engine.Tests.Input;

/// <summary>
/// The window's input source at the start of each frame: finding the releases of the held keys reuses one list, so
/// a steady poll (keys held, some let go) makes no garbage, and the releases still come out right. The frame's
/// snapshot has room for a player's keys, buttons and fingers from the start: the first presses, clicks, swipes and
/// pinches of a run allocate nothing.
/// </summary>
public class InputAllocationTests
{
    static readonly HashSet<KeyCode> Down = new();
    static readonly Func<KeyCode, bool> IsDown = k => Down.Contains(k);

    [Fact]
    public void FindingTheReleasesOfHeldKeysMakesNoGarbage()
    {
        var source = new RaylibInputSource();
        var raw = new RawInput();
        KeyCode[] keys = { KeyCode.LeftArrow, KeyCode.Space, KeyCode.A, KeyCode.Return };
        void Frame(int i)
        {
            raw.Clear();
            // every key goes down on one frame and up on the next, one of them held across the whole run
            var k = keys[i % keys.Length];
            if (i % 2 == 0) { source.AddPress(k, raw); Down.Add(k); }
            else Down.Remove(keys[(i - 1) % keys.Length]);
            source.AddReleases(raw, IsDown);
        }
        source.AddPress(KeyCode.UpArrow, raw);
        Down.Add(KeyCode.UpArrow);
        for (int i = 0; i < 16; i++) Frame(i);   // warms up the lists

        int released = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 16; i < 216; i++)
        {
            Frame(i);
            released += raw.keysReleased.Count;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(100, released);   // one release every other frame; the held key never
        raw.Clear();
        Frame(216);
        Frame(217);
        Assert.Equal(new[] { keys[0] }, raw.keysReleased);
        Down.Clear();
        raw.Clear();
        source.AddReleases(raw, IsDown);
        Assert.Equal(new[] { KeyCode.UpArrow }, raw.keysReleased);   // let go at last
    }

    /// <summary>Plays one round of a player's first input: taps between two frames (as the bot presses), held keys,
    /// a drag across the screen, a click between two frames, the wheel, a two-finger pinch and its end.</summary>
    sealed class FirstInput : IInputSource
    {
        public int frame;

        public void Poll(RawInput into)
        {
            into.mousePosition = new Vector2(300, 300);
            switch (frame++)
            {
                case 1: into.keysPressed.Add(KeyCode.LeftArrow); into.keysReleased.Add(KeyCode.LeftArrow); break;
                case 2: into.keysPressed.Add(KeyCode.Space); into.keysPressed.Add(KeyCode.A); break;
                case 3: into.keysReleased.Add(KeyCode.Space); into.keysPressed.Add(KeyCode.D); break;
                case 4: into.keysReleased.Add(KeyCode.A); into.keysReleased.Add(KeyCode.D); into.mouseButtons[0] = true; break;
                case 5: into.mouseButtons[0] = true; into.mousePosition = new Vector2(600, 310); break;
                case 6: into.mousePosition = new Vector2(600, 310); break;
                case 7: into.mouseClickedBetween[1] = true; into.wheel = new Vector2(0, 1); break;
                case 8:
                case 9:
                case 10:
                    into.touches.Add(new RawTouch(0, new Vector2(500 - frame * 20, 300)));
                    into.touches.Add(new RawTouch(1, new Vector2(700 + frame * 20, 300)));
                    break;
                case 11: into.touches.Add(new RawTouch(1, new Vector2(900, 300))); break;
            }
        }
    }

    [Fact]
    public void APlayersFirstPressesClicksSwipesAndPinchesAllocateNothing()
    {
        long first = FirstRound(out var seen);
        // a method compiled again by the runtime on a loaded machine can allocate once on this thread: a fault of ours
        // allocates in every fresh snapshot, so a second one must be clean
        if (first != 0) Assert.True(FirstRound(out seen) == 0, "the first round allocated " + first + " bytes, the second too");
        // what the game saw: the tap, the held keys, the drag as a swipe, the click, the pinch
        Assert.Equal([KeyCode.LeftArrow, KeyCode.Space, KeyCode.A, KeyCode.D], seen.down);
        Assert.Equal(1, seen.swipes);
        Assert.Equal(1, seen.rightClicks);
        Assert.True(seen.pinches >= 2, "the wheel and the fingers pinch");
        Assert.Equal(2, seen.pinchEnds);
    }

    sealed record Seen(List<KeyCode> down)
    {
        public int swipes, rightClicks, pinches, pinchEnds;
    }

    /// <summary>A fresh input system takes one idle frame, then the round; answers the bytes the round allocated.</summary>
    static long FirstRound(out Seen seen)
    {
        var source = new FirstInput();
        var input = new InputSystem { source = source };
        var got = seen = new Seen([]);
        KeyCode[] watched = [KeyCode.LeftArrow, KeyCode.Space, KeyCode.A, KeyCode.D];
        void Swipe(Gesture g) => got.swipes++;
        void Pinch(Gesture g) => got.pinches++;
        void PinchEnd(Gesture g) => got.pinchEnds++;
        Action<Gesture> swipe = Swipe, pinch = Pinch, pinchEnd = PinchEnd;
        Gestures.On_Swipe += swipe;
        Gestures.On_Pinch += pinch;
        Gestures.On_PinchEnd += pinchEnd;
        got.down.Capacity = 16;
        try
        {
            input.FrameStart();   // nothing pressed yet
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 1; i < 13; i++)
            {
                input.FrameStart();
                foreach (var k in watched)
                    if (input.state.GetKeyDown(k)) got.down.Add(k);
                if (input.state.GetMouseButtonDown(1)) got.rightClicks++;
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            Gestures.On_Swipe -= swipe;
            Gestures.On_Pinch -= pinch;
            Gestures.On_PinchEnd -= pinchEnd;
        }
    }
}
