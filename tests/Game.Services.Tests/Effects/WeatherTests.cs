/*
 * Exercises the lightning, the rain follower and the showcase camera, mostly in bare scenes put
 * together by the helpers Storm and Showcase, and at the end in a real run of the game. Storm
 * scripts the random draws, so strike places and times can be worked out exactly. The tests then
 * step frames and compare positions, timers and the sky's tint. The skybox, the input and the last
 * screenshot request are global state that the components and the tests both touch.
 */
using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Effects;

/// <summary>Lightning, the rain that follows the cat and the showcase camera.</summary>
public class WeatherTests : GameTest
{
    /// <summary>
    /// The strike point is the player's position plus h up, f along the player's forward and s
    /// along its right. In the turned row forward is +x and right is -z, so (2, 1, 0) with 20, 50
    /// and 19 gives (52, 21, -19).
    /// </summary>
    [Theory]
    [InlineData(0f, 25, 60, -5, 0f)]
    [InlineData(90f, 20, 50, 19, 0f)]   // turned: ahead is +x, right is -z
    [InlineData(0f, 29, 79, -20, 10f)]
    public void AStrikeLandsAboveAheadAndBesideThePlayer(float yaw, int h, int f, int s, float playerZ)
    {
        var rotation = Quat.Euler(0f, yaw, 0f);
        var player = new Vector3(2f, 1f, playerZ);
        var at = LightningStrike.StrikePosition(player, rotation, h, f, s);
        var expected = player + new Vector3(0, h, 0) + Quat.Rotate(rotation, Vector3.UnitZ) * f + Quat.Rotate(rotation, Vector3.UnitX) * s;
        // Rotating by sine and cosine leaves rounding errors, hence a distance limit. Without a
        // turn the sums are compared exactly, and without using Quat.Rotate.
        Assert.True(Vector3.Distance(expected, at) < 1e-3f);
        if (yaw == 0f) Assert.Equal(new Vector3(2 + s, 1 + h, playerZ + f), at);
    }

    (LightningStrike strike, GameObject player, Material sky) Storm(params int[] draws)
    {
        StartHost();
        var sky = new Material(Shader.Find("Skybox/Gradient")!);
        sky.SetColor("_Tint", Color.white);
        RenderSettings.skybox = sky;
        var player = new GameObject("Cat");
        player.transform.position = new Vector3(1f, 0f, 100f);
        var go = new GameObject("Lightning");
        go.SetActive(false);
        var strike = go.AddComponent<LightningStrike>();
        strike.playerObj = player;
        // The draws must be in place before activation, since the strike may draw from then on.
        // The integers are used in the order height, ahead, side and the chance of a quick second
        // flash; the first value sets the first delay, 2 + 0.5 * 3 = 3.5 s.
        new ScriptedRandom(draws, values: [0.5f, 0f, 0f, 1f]).Use();
        go.SetActive(true);
        return (strike, player, sky);
    }

    [Theory]
    [InlineData(49, 0.1f)]  // below 50: a quick second flash after 0.1 to 0.3 s
    [InlineData(50, 3f)]    // otherwise after 3 to 6 s
    public void AStrikeFlashesTheSkyForATenthOfASecondAndSchedulesTheNext(int draw, float next)
    {
        var (strike, _, sky) = Storm(24, 62, -7, draw);
        Step();
        Assert.Equal(3.5f - 1f / 60f, strike.nextStrikeTimer, 3); // the first comes after 2 to 5 s (the value draw 0.5), less a frame
        // Half a frame is left, so the next Step is sure to bring the strike.
        strike.nextStrikeTimer = 1f / 120f;
        Step();
        Assert.Equal(new Vector3(1f - 7f, 24f, 100f + 62f), strike.transform.position);
        Assert.Equal(Color.white, sky.GetColor("_Tint"));
        // The second scripted value is 0, which picks the low end of either range: 0.1 s for a
        // draw of 49, 3 s for 50.
        Assert.Equal(next, strike.nextStrikeTimer, 3);
        // 0.1 s of frame time, the strike's own frame included
        Step(4);
        // Five frames, about 0.083 s, have passed since the flash began, so the sky is still lit.
        // Two more make 0.117 s and the dull tint is set.
        Assert.Equal(Color.white, sky.GetColor("_Tint"));
        Step(2);
        Assert.Equal(LightningStrike.DullSky, sky.GetColor("_Tint"));
        Assert.Equal(0f, strike.skyboxLightTimer);

        strike.gameObject.SetActive(false); // the storm ends: the sky comes back as it was
        Assert.Equal(Color.white, sky.GetColor("_Tint"));
    }

    [Fact]
    public void AStrikePlaysTheLightningAndTheLightsClipsFromTheStart()
    {
        var (strike, _, _) = Storm(20, 50, 0, 99);
        var light = new GameObject("Sun");
        var lightAnim = light.AddComponent<Animation>();
        // Automatic play is off, so a clip found playing below can only have been started by the
        // strike. The clips carry the component's own name constants because they are looked up by
        // name.
        lightAnim.playAutomatically = false;
        var flash = new AnimationClip(LightningStrike.LightClip) { legacy = true };
        flash.SetCurve("", typeof(Transform), "localPosition.y", AnimationCurve.Linear(0, 0, 1, 1));
        lightAnim.AddClip(flash, flash.name);
        strike.mainLight = light;
        var own = strike.gameObject.AddComponent<Animation>();
        own.playAutomatically = false;
        var bolt = new AnimationClip(LightningStrike.LightningClip) { legacy = true };
        bolt.SetCurve("", typeof(Transform), "localScale.y", AnimationCurve.Linear(0, 1, 1, 2));
        own.AddClip(bolt, bolt.name);
        Step();
        // Called directly, so the test need not wait for the timer.
        strike.Strike();
        Assert.True(lightAnim.IsPlaying(LightningStrike.LightClip));
        Assert.True(own.IsPlaying(LightningStrike.LightningClip));
    }

    [Fact]
    public void RainTakesTheCatsXAndZAndKeepsItsHeightAndUnsetEmittersAreLeftAlone()
    {
        StartHost();
        var cat = new GameObject("Cat");
        var rain = new GameObject("RainRoot");
        rain.transform.position = new Vector3(0, 12, 0);
        // The follower sits on the cat and moves the rain object, whose own height of 12 must
        // survive the cat's height of 1.
        var follow = cat.AddComponent<UpdateRainPosition>();
        follow.rainObj = rain;
        cat.transform.position = new Vector3(3f, 1f, 250f);
        Step();
        Assert.Equal(new Vector3(3f, 12f, 250f), rain.transform.position);

        var thunder = new GameObject("ThunderOnly");
        thunder.transform.position = new Vector3(0, 8, 0);
        (follow.rainObj, follow.rainCloseObj) = (null!, thunder);
        cat.transform.position = new Vector3(-1f, 0f, 300f);
        Step();
        Assert.Equal(new Vector3(-1f, 8f, 300f), thunder.transform.position); // a lone thunder follows too
        Assert.Equal(new Vector3(3f, 12f, 250f), rain.transform.position);
    }

    CamSmoothFollow Showcase(int cars)
    {
        StartHost();
        var list = new List<Transform>();
        for (int i = 0; i < cars; i++)
        {
            var car = new GameObject("Car" + i);
            car.transform.position = new Vector3(14f * i, 0f, 0f);
            list.Add(car.transform);
        }
        var cam = new GameObject("Camera");
        cam.transform.position = new Vector3(-5f, 4f, -5f);
        var follow = cam.AddComponent<CamSmoothFollow>();
        // The list is filled after the component is added but before the first frame. With 0 cars
        // it is empty, not null.
        follow.CarList = [.. list];
        return follow;
    }

    /// <summary>
    /// The index is held between 0 and the number of cars less one: with 3 cars, -1 gives 0 and 3
    /// gives 2. The orbit restarts even if the car stays the same.
    /// </summary>
    [Theory]
    [InlineData(3, 0, -1, 0)] // ">" on the first car keeps it but restarts the orbit
    [InlineData(3, 1, 2, 2)]
    [InlineData(3, 2, 3, 2)]
    [InlineData(1, 0, 1, 0)]
    public void TheCarChoiceIsClampedAndRestartsTheOrbit(int cars, int from, int to, int shown)
    {
        var follow = Showcase(cars);
        follow.showNo = from;
        Advance(1f);
        Assert.True(follow.rot > 0.9f);
        follow.Choose(to);
        Assert.Equal((shown, 0f), (follow.showNo, follow.rot));
        // Choose changes the index and the orbit; the target is checked only after a frame has
        // run.
        Step();
        Assert.Same(follow.CarList[shown], follow.target);
    }

    [Fact]
    public void TheCameraCirclesTheCarAndF12SavesItsPicture()
    {
        var follow = Showcase(2);
        // Twenty seconds let the camera settle from its start at height 4 to about 1.5, on a
        // circle of radius 10. The angle is stored negative: 45 + 10 * 20 = 245 becomes -245.
        Advance(20f);
        var car = follow.CarList[0].position;
        var cam = follow.transform.position;
        Assert.InRange(Vector3.Distance(new Vector3(cam.X, 0, cam.Z), car), 9.5f, 10.5f);
        Assert.InRange(cam.Y, 1.49f, 1.52f);
        Assert.InRange(follow.wantedRotationAngle, -246f, -244f); // 10° a second from 45°
        var look = Vector3.Normalize(new Vector3(car.X, 0.25f, car.Z) - cam);
        Assert.True(Vector3.Dot(look, follow.transform.forward) > 0.999f);

        Input.PressKey(KeyCode.F12);
        Step();
        Assert.Equal(CamSmoothFollow.PictureName(0), ScreenCapture.lastRequest);
        Assert.Equal("car0.png", ScreenCapture.lastRequest);
        // A frame apart, so that F12 and the arrow are handled as separate presses.
        Step();
        Input.PressKey(KeyCode.LeftArrow);
        Step();
        Assert.Equal(1, follow.showNo);
    }

    [Fact]
    public void AnEmptyCarListDoesNothing()
    {
        var follow = Showcase(0);
        Step(10);
        Assert.Equal(new Vector3(-5f, 4f, -5f), follow.transform.position);
        follow.CarList = null!;
        Step(2);
        // With no list there is no last index to clamp to, so the choice must leave showNo at 0.
        follow.Choose(3);
        Assert.Equal(0, follow.showNo);
    }

    [Theory]
    [InlineData("RainRoot")]
    [InlineData("ThunderOnly")]
    public void InARunTheRainAndTheLoneThunderStayAboveTheCat(string shown)
    {
        StartGame("Game");
        Until(() => MyCharacter.Instance && MyCharacter.Instance.StartMovingFromIntro, 20f, "the run start");
        var cat = MyCharacter.Instance;
        var weather = shown == "RainRoot" ? cat.RainRoot : cat.ThunderOnly;
        // The height is read before the object is switched on, so that it can be compared after
        // the run.
        float height = weather.transform.position.Y;
        weather.SetActive(true);
        Advance(3f);
        var at = weather.transform.position;
        var c = cat.transform.position;
        // A cat that stood still would pass the distance checks below without any following, so
        // the run itself is checked first.
        Assert.True(c.Z > 10f, "the cat has not run");
        Assert.InRange(at.Z - c.Z, -1.5f, 1.5f);
        Assert.InRange(at.X - c.X, -1.5f, 1.5f);
        Assert.Equal(height, at.Y, 3);
        Assert.NotNull(weather.GetComponentInChildren<LightningStrike>());
    }
}
