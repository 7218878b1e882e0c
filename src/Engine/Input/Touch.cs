using System.Numerics;

namespace CityCat.Engine;

/// <summary>Phase of a touch in the current frame.</summary>
public enum TouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

/// <summary>One contact in the touch list of <see cref="Input"/>. The mouse's left button is touch 0.</summary>
public struct Touch
{
    public int fingerId;
    /// <summary>Game-screen pixels, origin bottom left, y up.</summary>
    public Vector2 position;
    public Vector2 rawPosition;
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 deltaPosition;
    /// <summary>Time since the previous frame's report of this touch.</summary>
    public float deltaTime;
    public int tapCount;
    public TouchPhase phase;
}
