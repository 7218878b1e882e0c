namespace CityCat.Engine.Rendering.Backend;

/// <summary>
/// Arrays of one size made ahead, for lists that start small and now and then outgrow their first array (a scene
/// renderer's instance groups, when many copies of one mesh come into view): growing into one and giving it back
/// allocate nothing while the pool has one left. A list that outgrows a room, or finds the pool empty, gets a new
/// array of twice its size; only arrays of the pool's size go back into it, up to as many as it made. Not
/// thread-safe.
/// </summary>
internal sealed class ArrayRooms<T>
{
    readonly Stack<T[]> _free;
    readonly int _count;

    /// <summary>The length of each room.</summary>
    public readonly int size;

    public ArrayRooms(int count, int size)
    {
        _count = Math.Max(0, count);
        this.size = Math.Max(1, size);
        _free = new Stack<T[]>(_count);
        for (int i = 0; i < _count; i++) _free.Push(new T[this.size]);
    }

    /// <summary>Rooms ready to be taken.</summary>
    public int free => _free.Count;

    /// <summary>
    /// Room for more than <paramref name="count"/> items, the first <paramref name="count"/> of <paramref name="full"/>
    /// copied into it: a room of the pool when they fit, else a new array of twice the old length. A room of the pool
    /// outgrown goes back into it.
    /// </summary>
    public T[] Grow(T[] full, int count)
    {
        var room = count < size && _free.Count > 0 ? _free.Pop() : new T[Math.Max(Math.Max(full.Length, count) * 2, size)];
        Array.Copy(full, room, count);
        Return(full);
        return room;
    }

    /// <summary>Gives a room back (an array of another length, or one more than the pool made, is left to the collector).</summary>
    public void Return(T[] room)
    {
        if (room.Length == size && _free.Count < _count) _free.Push(room);
    }
}
