namespace CityCat.Game;

/// <summary>
/// The bot of <c>--autoplay</c>: it plays the lead cat with the same moves a player makes. It looks down its
/// lane for obstacles and steers into a free neighbouring lane (or jumps when both are blocked), and now and
/// then changes lane, jumps or slides on its own. It never pushes against the outer edge of the street.
/// </summary>
public class AutoRunner : Behaviour
{
    /// <summary>Plays even without the command-line option (tests switch it on).</summary>
    public bool ForceOn;
    public float LookAhead = 14f;
    public float MinGap = 1.1f, MaxGap = 2.6f;

    float _next;

    bool On => ForceOn || LaunchOptions.Current.Autoplay;

    void Update()
    {
        if (!On) return;
        var cat = MyCharacter.Instance;
        if (!cat || !cat.StartMovingFromIntro || cat.isGameOver) return;
        if (_next == 0f) _next = Time.time + MaxGap;

        if (Blocked(cat, cat.LaneX(cat.CurrentPosition)))
        {
            var left = MyCharacter.NextLane(cat.CurrentPosition, true);
            var right = MyCharacter.NextLane(cat.CurrentPosition, false);
            if (left != null && !Blocked(cat, cat.LaneX(left.Value))) Move(cat, enumSwiptType.left);
            else if (right != null && !Blocked(cat, cat.LaneX(right.Value))) Move(cat, enumSwiptType.Right);
            else Move(cat, enumSwiptType.Up);
            return;
        }
        if (Time.time < _next) return;
        int pick = Random.Range(0, 10);
        if (pick < 6)
        {
            bool goLeft = Random.Range(0, 2) == 0;
            if (MyCharacter.NextLane(cat.CurrentPosition, goLeft) == null) goLeft = !goLeft;
            Move(cat, goLeft ? enumSwiptType.left : enumSwiptType.Right);
        }
        else if (pick < 9) Move(cat, enumSwiptType.Up);
        else Move(cat, enumSwiptType.Down);
    }

    void Move(MyCharacter cat, enumSwiptType move)
    {
        cat.HandleSwipType(move);
        _next = Time.time + Random.Range(MinGap, MaxGap);
    }

    bool Blocked(MyCharacter cat, float laneX)
    {
        var p = cat.transform.position;
        return Physics.Raycast(new Vector3(laneX, p.Y, p.Z + 0.6f), Vec3.Forward, LookAhead, cat.ObsticalCollistionLayer);
    }
}
