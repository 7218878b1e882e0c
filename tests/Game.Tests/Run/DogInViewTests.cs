using CityCat.Game;

namespace CityCat.Game.Tests.Run;

/// <summary>
/// The chasing dog as the run camera shows it: close behind the cat at the bottom of the picture, and never over
/// the cat's body, whatever the cat does (runs, jumps, slides, changes lane, is called back by a side hit, dies).
/// </summary>
public class DogInViewTests : RunTestBase
{
    /// <summary>
    /// The screen rectangle (pixels, y up, clipped to the screen) of the shown parts of <paramref name="root"/>:
    /// each part's box is cut at the camera's near plane, so a part reaching behind the camera counts only with
    /// what lies in front of it. Null when nothing of it is in the picture.
    /// </summary>
    static Rect? ViewRect(Camera cam, GameObject root)
    {
        var toCam = cam.worldToCameraMatrix;
        var toWorld = cam.cameraToWorldMatrix;
        float near = cam.nearClipPlane;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        bool any = false;
        void Add(Vector3 camPoint)
        {
            var s = cam.WorldToScreenPoint(Vector3.Transform(camPoint, toWorld));
            x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X); y0 = MathF.Min(y0, s.Y); y1 = MathF.Max(y1, s.Y);
            any = true;
        }
        var c = new Vector3[8];
        foreach (var r in root.GetComponentsInChildren<Renderer>())
        {
            if (!r.enabled || !r.gameObject.activeInHierarchy) continue;
            var b = r.bounds;
            for (int i = 0; i < 8; i++)
                c[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y,
                    (i & 4) == 0 ? b.min.Z : b.max.Z), toCam);
            // camera space looks down -z: a corner is in front when z <= -near; edges crossing the plane are cut there
            for (int i = 0; i < 8; i++)
            {
                if (c[i].Z <= -near) Add(c[i]);
                for (int bit = 1; bit < 8; bit <<= 1)
                {
                    int j = i | bit;
                    if (j == i || (c[i].Z <= -near) == (c[j].Z <= -near)) continue;
                    Add(Vector3.Lerp(c[i], c[j], (-near - c[i].Z) / (c[j].Z - c[i].Z)));
                }
            }
        }
        if (!any) return null;
        x0 = MathF.Max(x0, 0); y0 = MathF.Max(y0, 0); x1 = MathF.Min(x1, Screen.width); y1 = MathF.Min(y1, Screen.height);
        return x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : null;
    }

    [Theory]
    [InlineData(0f)]   // the run's own speed
    [InlineData(9.5f)] // the endless run's top speed: the dog lags further behind
    public void TheDogNeverCoversTheCatAndShowsBehindItWhileClose(float speed)
    {
        StartRun();
        if (speed > 0f) MyCharacter.CurrentSpeed = speed;
        var cam = Camera.main;
        var dog = Cat.SubObject;
        int closeGroundFrames = 0, closeSeen = 0;
        // frame -> what the cat does; the dog is close for 5 s from the start and again after the side hit
        var moves = new Dictionary<int, Action>
        {
            [60] = () => Cat.HandleSwipType(enumSwiptType.Up),
            [150] = () => Cat.HandleSwipType(enumSwiptType.Down),
            [240] = () => Cat.HandleSwipType(enumSwiptType.left),
            [330] = () => { Cat.CurrentPosition = enumposition.Left; Cat.isPoliceIsNear = false; Cat.HandleSwipType(enumSwiptType.left); },
            [400] = () => Cat.HandleSwipType(enumSwiptType.Up),
            [470] = () => Cat.HandleSwipType(enumSwiptType.Right),
            [480] = () => Cat.HandleSwipType(enumSwiptType.Up),
            [560] = () => Cat.GameOverAction(),
        };
        for (int frame = 0; frame < 660; frame++)
        {
            if (moves.TryGetValue(frame, out var move)) move();
            Step();
            var catRect = ViewRect(cam, Cat.Am.gameObject);
            var dogRect = ViewRect(cam, dog);
            if (catRect is { } cr && dogRect is { } dr)
                Assert.False(cr.Overlaps(dr), $"frame {frame}: the dog {dr} covers the cat {cr}");
            // close and on the street, the dog is seen below the cat
            if (Cat.isPoliceIsNear && Cat.CH.isGrounded && !Cat.isGameOver && frame > 20 && catRect is { } cat)
            {
                closeGroundFrames++;
                if (dogRect is { } d && d.yMax <= cat.yMin) closeSeen++;
            }
        }
        Assert.True(closeGroundFrames > 100, $"the dog was close for only {closeGroundFrames} frames");
        Assert.True(closeSeen > closeGroundFrames * 9 / 10, $"the close dog was in the picture in {closeSeen} of {closeGroundFrames} frames");
    }

    [Fact]
    public void TheDogStillCatchesADeadCat()
    {
        StartRun();
        Advance(1f);
        Cat.GameOverAction();
        var follow = Cat.SubObject.GetComponent<SmoothFollow>();
        Until(() => follow.Stop, 3f, "the dog catches the cat");
        Advance(0.6f);
        Assert.False(Cat.Am.gameObject.activeSelf);
    }
}
