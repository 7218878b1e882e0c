using CityCat.Engine.Rendering.Backend;

namespace CityCat.Engine.Tests.Rendering;

/// <summary>
/// The rooms the window's scene renderer gives an instance group that outgrows its first eight copies (the first time
/// more than eight copies of one mesh come into view): made ahead, so growing into one allocates nothing, the copies
/// already gathered come along, and a room given back is taken again. (The renderer itself needs a window's GPU
/// context; its groups keep their instances in these rooms.)
/// </summary>
public sealed class ArrayRoomsTests
{
    struct Copy
    {
        public Matrix4x4 world;
        public Vector4 color;
        public int index;
    }

    /// <summary>Gathers <paramref name="copies"/> copies into a group that starts with room for eight, as the renderer
    /// does each frame; answers the group's array.</summary>
    static Copy[] Gather(ArrayRooms<Copy> rooms, Copy[] items, int copies)
    {
        for (int i = 0; i < copies; i++)
        {
            if (i == items.Length) items = rooms.Grow(items, i);
            items[i] = new Copy { world = Matrix4x4.CreateTranslation(i, 0, 0), color = Vector4.One, index = i };
        }
        return items;
    }

    [Fact]
    public void AGroupGoingFromEightToFortyCopiesTakesARoomMadeAheadWithoutAllocating()
    {
        var rooms = new ArrayRooms<Copy>(4, 256);
        var first = new Copy[8];
        var items = Gather(rooms, first, 8);   // a steady street: eight copies in view
        Assert.Same(first, items);

        long before = GC.GetAllocatedBytesForCurrentThread();
        items = Gather(rooms, items, 40);       // a row of coins comes into view
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(256, items.Length);
        Assert.Equal(3, rooms.free);
        Assert.Equal(Enumerable.Range(0, 40), items.Take(40).Select(c => c.index));
        Assert.Equal(39f, items[39].world.M41);
    }

    [Fact]
    public void RoomsGoBackToBeTakenAgainAndAGroupPastARoomOrAnEmptyPoolGetsANewArray()
    {
        var rooms = new ArrayRooms<Copy>(2, 16);
        var a = Gather(rooms, new Copy[8], 12);
        var b = Gather(rooms, new Copy[8], 12);
        Assert.Equal(0, rooms.free);
        // the pool is empty: a third busy group gets an array of its own, twice its first
        var c = Gather(rooms, new Copy[8], 12);
        Assert.Equal(16, c.Length);
        Assert.NotSame(a, b);

        // a group trimmed gives its room back; the next group to grow takes that one
        rooms.Return(a);
        Assert.Equal(1, rooms.free);
        Assert.Same(a, Gather(rooms, new Copy[8], 9));
        // the pool keeps no more than it made, and no array of another size
        rooms.Return(b);
        rooms.Return(c);
        rooms.Return(new Copy[16]);
        rooms.Return(new Copy[8]);
        Assert.Equal(2, rooms.free);

        // past a room: twice its size, the copies kept, the outgrown room back in the pool
        var d = Gather(rooms, new Copy[8], 9);
        var big = Gather(rooms, d, 40);
        Assert.Equal(64, big.Length);
        Assert.Equal(Enumerable.Range(0, 40), big.Take(40).Select(x => x.index));
        Assert.Equal(2, rooms.free);
    }
}
