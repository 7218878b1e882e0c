/*
 * Checks the obstacle templates by themselves, the candidates they give to the points of the track
 * blocks, and what a run does with them. The first three tests start only the host and inspect
 * what BuildAll and Fill produce. The last two start a run and advance it, one to count the points
 * that spawn something, the other to let the cat hit a barrier. FixedRoll replaces the random
 * source in the density test and has to be in place before the run lays its blocks.
 */
using CityCat.Game;
using CityCat.Game.Content.Templates;
using CityCat.Game.Content.Templates.Obstacles;
using CityCat.Game.Tests.Run;

namespace CityCat.Game.Tests.Obstacles;

public class ObstacleSceneTests : RunTestBase
{
    /// <summary>
    /// Destroyed blocks are skipped by the bare b test. Inactive points are left out, so a caller
    /// that switches points off must take its list beforehand.
    /// </summary>
    static IEnumerable<GroupPoint> LaidPoints() =>
        LevelManager.BlocksInScene.Where(b => b && b.activeInHierarchy)
            .SelectMany(b => b.GetComponentsInChildren<GroupPoint>()).Where(p => !p.isSpawnInSkye);

    [Fact]
    public void EveryTemplateIsBuiltOnceWithItsTagAndTheObstacleLayer()
    {
        StartHost();
        var holder = new GameObject("Templates");
        var all = ObstacleTemplates.BuildAll(holder.transform);
        Assert.Equal(ObstacleTemplates.AllNames.OrderBy(n => n), all.Keys.OrderBy(n => n));
        foreach (var (name, t) in all)
        {
            Assert.Equal(name, t.name);
            Assert.False(t.activeSelf);
            // Templates are inactive, so the search has to include inactive objects to find their
            // colliders.
            var colliders = t.GetComponentsInChildren<Collider>(true);
            Assert.NotEmpty(colliders);
            foreach (var c in colliders)
            {
                Assert.Equal(CatTemplate.ObstacleLayer, c.gameObject.layer);
                Assert.Contains(c.gameObject.tag, new[] { Tags.Obstacles, Tags.TrashCan, Tags.Manhole });
            }
            bool car = ObstacleTemplates.ParkedCars.Contains(name) || ObstacleTemplates.TrafficCars.Contains(name);
            // A car carries its own tag on the root while its colliders keep an obstacle tag; for
            // anything else the root's tag has to match its first collider's.
            Assert.Equal(car ? Tags.Car : colliders[0].gameObject.tag, t.tag);
            // what a hit knocks away (the collider's object) takes the look with it
            Assert.True(colliders[0].GetComponent<MeshRenderer>() != null);
        }
    }

    [Fact]
    public void TheFountainSetsARevivedCatBackSixUnitsAndTheBarLeavesRoomToSlide()
    {
        StartHost();
        var all = ObstacleTemplates.BuildAll(new GameObject("Templates").transform);
        var fountain = all[ObstacleTemplates.Fountain];
        var sp = fountain.GetComponent<ReviewStartingPoint>()!.SP;
        Assert.Equal(new Vector3(0, ObstacleTemplates.CatCentreY, -ObstacleTemplates.FountainSetBack), sp.transform.localPosition);

        var bar = all[ObstacleTemplates.SlideBar].GetComponent<BoxCollider>()!;
        Assert.Equal(ObstacleTemplates.SlideBarBottom, bar.center.Y - bar.size.Y / 2, 3);
        // a standing cat's forward cast (radius 0.5 around its centre) passes under the bar; its head does not
        Assert.True(ObstacleTemplates.CatCentreY + 0.5f < ObstacleTemplates.SlideBarBottom);
        // Together the two bounds put the bar's lower edge between 0.5 and 1 above the cat's
        // centre.
        Assert.True(ObstacleTemplates.CatCentreY + 1f > ObstacleTemplates.SlideBarBottom);
    }

    [Fact]
    public void EveryObstaclePointOfTheBlocksGetsCandidatesOfItsCity()
    {
        StartHost();
        var catalogue = CityCat.Game.Content.Templates.Blocks.TrackBlocks.BuildAll();
        var templates = ObstacleTemplates.BuildAll(new GameObject("Templates").transform);
        int made = ObstacleSpawns.Fill(catalogue.ByName.Values, templates);
        Assert.DoesNotContain(LogLines, l => l.Contains("no template"));
        int total = 0;
        foreach (var (name, block) in catalogue.ByName)
        {
            var points = block.GetComponentsInChildren<GroupPoint>(true);
            total += points.Length;
            var ground = points.Where(p => !p.isSpawnInSkye).ToList();
            Assert.All(points, p => Assert.NotEmpty(p.Obsticals));
            // A block with ground points has exactly one sky point, a block without them has none.
            Assert.Equal(ground.Count > 0 ? 1 : 0, points.Count(p => p.isSpawnInSkye));
            if (ground.Count >= 3) Assert.Contains(ground, p => p.Obsticals.All(t => t.CompareTag(Tags.Car)));
            // A name with neither prefix counts as N_. Only barriers and trash cans are held to
            // the city of their block here.
            string city = name.StartsWith("C_") ? "C_" : name.StartsWith("I_") ? "I_" : "N_";
            foreach (var t in ground.SelectMany(p => p.Obsticals))
                if (t.name.Contains("Barrier") || t.name.Contains("TrashCan")) Assert.StartsWith(city, t.name);
        }
        // Fill returns the number of points it filled, sky points included, so it must equal the
        // points counted block by block.
        Assert.Equal(made, total);
        Assert.True(total > 50);
        Assert.Equal(0, ObstacleSpawns.Fill(catalogue.ByName.Values, templates));   // a second fill adds nothing
    }

    [Theory]
    [InlineData(0)]
    [InlineData(70)]
    public void LevelRunsFillTheirPointsByTheLevelsPercentage(int percentage)
    {
        Random.source = new FixedRoll(50);
        StartRun();
        // the points of the blocks laid so far rolled 50: spawned only when the threshold reaches it
        var points = LaidPoints().Where(p => p.activateAtLevel <= Manager.CurrentLevelNo).ToList();
        Assert.NotEmpty(points);
        // The points already rolled when the run started, so they are switched off, emptied and
        // switched on again to roll under this percentage. The step in between lets the destroyed
        // children go before childCount is read.
        Manager.CurrentLevel.ObsticlsSpawnPercentage = percentage;
        foreach (var p in points)
        {
            p.gameObject.SetActive(false);
            foreach (Transform child in p.transform) Object.Destroy(child.gameObject);
        }
        Step();
        foreach (var p in points) p.gameObject.SetActive(true);
        Advance(0.5f);
        int filled = points.Count(p => p.transform.childCount > 0);
        // The threshold is the percentage plus 30: at 0 it is 30, below the roll of 50, and no
        // point fills; at 70 it is 100 and all of them do.
        Assert.Equal(percentage + 30 >= 50 ? points.Count : 0, filled);
    }

    [Fact]
    public void RunningHeadOnIntoABarrierKillsTheCat()
    {
        StartRun();
        var all = ObstacleTemplates.BuildAll(new GameObject("Templates").transform);
        var p = Cat.transform.position;
        var barrier = Object.Instantiate(all[ObstacleTemplates.CityName(ObstacleTemplates.Barrier, Cities.Normal)],
            new Vector3(Cat.LaneX(Cat.CurrentPosition), 0, p.Z + 6f), Quaternion.Identity);
        // The copy of an inactive template starts inactive and could not be hit without this.
        barrier.SetActive(true);
        Until(() => Cat.isGameOver, 4f, "the cat hits the barrier");
        Assert.True(Cat.temCol == barrier.GetComponent<Collider>());
        Assert.True(Cat.isPoliceIsNear);
    }

    /// <summary>Every density roll is the given value, the distance draw 0, the first template, no waits.</summary>
    sealed class FixedRoll(int roll) : IRandomSource
    {
        public float NextValue() => 0f;
        /// <summary>
        /// The density roll is recognised by its upper bound of 100 alone; any other range yields
        /// its lowest value.
        /// </summary>
        public int NextInt(int min, int max) => max == 100 ? roll : min;
    }
}
