namespace CityCat.Engine.Tests.Input;

/// <summary>
/// The window's input source at the start of each frame: finding the releases of the held keys reuses one list, so
/// a steady poll (keys held, some let go) makes no garbage, and the releases still come out right.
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
}
