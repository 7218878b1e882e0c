/*
 * Loads the run scene, lets it step, and compares the main camera's position with a goal point
 * worked out from the cat's transform. Follow and Goal are evaluated anew at each use, so a goal
 * belongs to where the cat stands at that moment and must be read in the same step as the camera.
 */
using CityCat.Game;

namespace CityCat.Game.Tests.Run;

public class RunCameraTests : RunTestBase
{
    SmoothFollow2 Follow => Camera.main.GetComponent<SmoothFollow2>();

    /// <summary>
    /// The offset is in the cat's local space, so a negative z lies behind the cat whichever way it
    /// is turned.
    /// </summary>
    Vector3 Goal(float distance) => Cat.transform.TransformPoint(new Vector3(0, Follow.height, -distance));

    [Fact]
    public void CameraSitsBehindAndAboveTheLeadCatAndTurnsToIt()
    {
        StartRun();
        Advance(1f);
        Assert.Same(Follow, SmoothFollow2.Instance);
        Assert.Same(Cat.transform, Follow.target);
        var cam = Camera.main.transform.position;
        var goal = Goal(Follow.distance);
        Assert.Equal(goal.X, cam.X, 3);
        Assert.Equal(goal.Z, cam.Z, 3);
        Assert.Equal(goal.Y, cam.Y, 1);
        // the camera looks forward and down towards the cat
        var forward = Camera.main.transform.forward;
        Assert.True(forward.Z > 0.5f && forward.Y < 0f);
    }

    [Fact]
    public void DuringAJumpOnlySidewaysAndForwardFollow()
    {
        StartRun();
        Advance(0.5f);
        // Taken before the swipes: this is the height the camera must keep while the cat is in the
        // air.
        float y = Camera.main.transform.position.Y;
        Cat.HandleSwipType(enumSwiptType.Right);
        Cat.HandleSwipType(enumSwiptType.Up); // the lane hop has lifted it: the jump waits for landing
        Step(8);
        Assert.False(Cat.CH.isGrounded);
        var cam = Camera.main.transform.position;
        Assert.Equal(y, cam.Y, 3);
        Assert.Equal(Goal(Follow.TemDestance).X, cam.X, 3);
        Assert.Equal(Goal(Follow.TemDestance).Z, cam.Z, 3);
        UntilGrounded();
        Advance(1.5f);
        Assert.Equal(Goal(Follow.distance).Y, Camera.main.transform.position.Y, 1);
    }

    [Fact]
    public void CameraPullsBackForCompanionsAndComesBackWhenTheyLeave()
    {
        StartRun();
        var companion = Object.Instantiate(Cat.MyCharacterBackUp!);
        companion.SetActive(true);
        Manager.Mc.Add(companion.GetComponent<MyCharacter>());
        Advance(4f);
        // The distance grows towards 1.75 times the normal one from below, so the wide margin is
        // on the lower side. A distance of 4 would allow 6.95 to 7.001.
        Assert.InRange(Follow.TemDestance, 1.75f * Follow.distance - 0.05f, 1.75f * Follow.distance + 0.001f);
        companion.SetActive(false);
        Advance(4f);
        // The companion is still in Manager.Mc; switching it off is enough to bring the camera
        // back, this time from above.
        Assert.InRange(Follow.TemDestance, Follow.distance - 0.001f, Follow.distance + 0.05f);
    }

    [Fact]
    public void AFlyingCatIsSeenFromFurtherBack()
    {
        StartRun();
        Advance(0.5f);
        Cat.isFlying = true;
        Step(3);
        // Flight adds its 5 on top of TemDestance, which does not contain it.
        Assert.Equal(Goal(Follow.TemDestance + 5f).Z, Camera.main.transform.position.Z, 3);
    }

    [Fact]
    public void AfterMoveToCatTheCatNoLongerMovesTheCamera()
    {
        StartRun();
        Advance(0.5f);
        var view = Camera.main.transform.position + new Vector3(0, 2f, 30f);
        Follow.MoveToCat(view);
        var held = Camera.main.transform.position;
        Advance(0.9f);
        // The view is held exactly for at least 0.9 s while the cat runs on; only then does the
        // camera travel to the requested point.
        Assert.Equal(held, Camera.main.transform.position);
        Advance(3f);
        Assert.True(Vector3.Distance(view, Camera.main.transform.position) < 0.5f);
    }

    [Fact]
    public void ShakeMovesTheCameraAndRestoresItsDuration()
    {
        StartRun();
        Advance(0.5f);
        Follow.StartShaking = true;
        Step();
        Assert.True(Follow.Duration < Follow.initialDuration);
        Advance(1f);
        Assert.False(Follow.StartShaking);
        // Duration counts down during a shake and is refilled at its end, so the next shake lasts
        // as long.
        Assert.Equal(Follow.initialDuration, Follow.Duration);
    }
}
