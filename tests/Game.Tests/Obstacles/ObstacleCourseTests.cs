using CityCat.Game;
using CityCat.Game.Content.Templates;
using CityCat.Game.Content.Templates.Blocks;
using CityCat.Game.Content.Templates.Obstacles;
using CityCat.Game.Tests.Run;

namespace CityCat.Game.Tests.Obstacles;

/// <summary>
/// The obstacles met on a cleared street: the bar overhead against a standing and a sliding cat, and every
/// ground obstacle (and the canal of the water blocks) in a lane whose neighbours are walled off, so the
/// bot has to jump or slide.
/// </summary>
public class ObstacleCourseTests : RunTestBase
{
    const float Ahead = 12f;

    /// <summary>Starts a level run, waits out the dog's opening close phase and clears the street.</summary>
    void StartOnClearStreet()
    {
        StartRun();
        Advance(5.5f);
        Assert.False(Cat.isPoliceIsNear);
        ClearStreet();
    }

    static void ClearStreet()
    {
        foreach (var tag in new[] { Tags.Obstacles, Tags.TrashCan, Tags.Manhole })
            foreach (var go in GameObject.FindGameObjectsWithTag(tag))
                foreach (var c in go.GetComponentsInChildren<Collider>(true)) c.enabled = false;
    }

    static Dictionary<string, GameObject> Templates() => ObstacleTemplates.BuildAll(new GameObject("Templates").transform);

    GameObject PlaceAhead(GameObject template, float ahead = Ahead)
    {
        var p = Cat.transform.position;
        var go = Object.Instantiate(template, new Vector3(Cat.LaneX(Cat.CurrentPosition), template.transform.position.Y, p.Z + ahead),
            template.transform.rotation);
        go.SetActive(true);
        return go;
    }

    /// <summary>Runs until the cat is <paramref name="past"/> units beyond <paramref name="z"/> or its run ends.</summary>
    void RunPast(float z, float past = 3f) =>
        TryUntil(() => Cat.isGameOver || Cat.transform.position.Z > z + past, 10f);

    public static TheoryData<string, int> BarMeetings => new()
    {
        { "standing", 0 },
        { "standing", 1 },
        { "sliding", 0 },
    };

    [Theory, MemberData(nameof(BarMeetings))]
    public void TheBarOverheadHitsAStandingCatHeadOnAndASlidingCatPassesUnderIt(string how, int armour)
    {
        StartOnClearStreet();
        Cat.LevelShiled = Cat.ShiledOriginal = armour;
        var lane = Cat.CurrentPosition;
        var bar = PlaceAhead(Templates()[ObstacleTemplates.SlideBar]);
        var barCollider = bar.GetComponent<Collider>()!;
        float barZ = bar.transform.position.Z;
        if (how == "sliding")
        {
            Until(() => Cat.transform.position.Z > barZ - 2.5f, 10f, "the cat nears the bar");
            Input.PressKey(KeyCode.DownArrow);
            Until(() => Cat.isSlidingDown, 1f, "the cat slides");
        }
        RunPast(barZ);

        Assert.Equal(lane, Cat.CurrentPosition);        // never pushed aside as by a side scrape
        switch (how, armour)
        {
            case ("standing", 0):
                // the head-on hit: the run ends on the bar
                Assert.True(Cat.isGameOver);
                Assert.True(Cat.temCol == barCollider);
                break;
            case ("standing", 1):
                // the armour point takes the hit and the bar is gone; the dog stays back
                Assert.False(Cat.isGameOver);
                Assert.Equal(0, Cat.LevelShiled);
                Assert.False(bar);
                Assert.False(Cat.isPoliceIsNear);
                break;
            default:
                Assert.False(Cat.isGameOver);
                Assert.False(Cat.isPoliceIsNear);
                Assert.True(bar && barCollider.enabled);
                Assert.True(Cat.transform.position.Z > barZ + 3f);
                break;
        }
    }

    /// <summary>Each obstacle a cat must jump or slide under, and the move that passes it.</summary>
    public static TheoryData<string, enumSwiptType> Course => new()
    {
        { ObstacleTemplates.CityName(ObstacleTemplates.Barrier, Cities.Normal), enumSwiptType.Up },
        { ObstacleTemplates.CityName(ObstacleTemplates.Barrier, Cities.China), enumSwiptType.Up },
        { ObstacleTemplates.CityName(ObstacleTemplates.Barrier, Cities.Italy), enumSwiptType.Up },
        { ObstacleTemplates.HighHurdle, enumSwiptType.Up },
        { ObstacleTemplates.Cone, enumSwiptType.Up },
        { ObstacleTemplates.Boxes, enumSwiptType.Up },
        { ObstacleTemplates.Fountain, enumSwiptType.Up },
        { ObstacleTemplates.CityName(ObstacleTemplates.TrashCan, Cities.Normal), enumSwiptType.Up },
        { ObstacleTemplates.Manhole, enumSwiptType.Up },
        { ObstacleTemplates.SlideBar, enumSwiptType.Down },
        { "N_Water", enumSwiptType.Up },
        { "C_Water", enumSwiptType.Up },
        { "I_Water", enumSwiptType.Up },
    };

    [Theory, MemberData(nameof(Course))]
    public void WithTheOtherLanesWalledOffTheBotPassesEachObstacleWithTheMoveItNeeds(string name, enumSwiptType move)
    {
        StartOnClearStreet();
        GameObject obstacle;
        if (name.EndsWith("_Water", StringComparison.Ordinal))
        {
            // the canal of the city's water block, as the block builds it
            var block = TrackBlocks.BuildAll().Resolve(name)!;
            var water = block.GetComponentInChildren<ReviewStartingPoint>(true)!.gameObject;
            obstacle = Object.Instantiate(water, new Vector3(0, water.transform.position.Y, Cat.transform.position.Z + Ahead), Quaternion.Identity);
            obstacle.SetActive(true);
        }
        else obstacle = PlaceAhead(Templates()[name]);
        var hazard = obstacle.GetComponentInChildren<Collider>()!;
        float z = obstacle.transform.position.Z;
        foreach (var lane in new[] { enumposition.Left, enumposition.Left1, enumposition.Rigt1, enumposition.Right })
        {
            if (lane == Cat.CurrentPosition) continue;
            var wall = new GameObject("Wall") { tag = Tags.Obstacles, layer = CatTemplate.ObstacleLayer };
            wall.transform.position = new Vector3(Cat.LaneX(lane), 0, z);
            var box = wall.AddComponent<BoxCollider>();
            box.center = new Vector3(0, 1.6f, 0);
            box.size = new Vector3(1.8f, 3.2f, 8f);
        }
        var lane0 = Cat.CurrentPosition;
        Object.FindObjectOfType<AutoRunner>()!.ForceOn = true;

        bool jumped = false, slid = false;
        while (!Cat.isGameOver && Cat.transform.position.Z < z + 4f)
        {
            Step();
            jumped |= Cat.MoveVector.Y > Cat.JumpPower * 0.9f;
            slid |= Cat.isSlidingDown;
        }

        Assert.False(Cat.isGameOver, "the cat died at " + MyCharacter.lastCollisionTile);
        Assert.False(Cat.isPoliceIsNear, "the cat touched " + MyCharacter.lastCollisionTile);
        Assert.Equal(lane0, Cat.CurrentPosition);
        Assert.True(hazard.enabled);                   // not knocked over: passed without a touch
        Assert.True(move == enumSwiptType.Up ? jumped : slid);
    }
}
