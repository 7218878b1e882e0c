/*
 * Runs the template builders and checks what they hand to a run. The first three tests start the
 * host, build pick-ups through BuildPickUps and read the result directly, the third also laying
 * coin arcs over freshly built obstacles. The block test passes one catalogue through the item
 * points, the coin rows and the props in turn, then compares the positions they left in each
 * street block. The last two start a block chain and read the run manager, the cat and the blocks,
 * the final one also driving the cat forward until a gift box is placed.
 */
using CityCat.Game;
using CityCat.Game.Content.Data;
using CityCat.Game.Content.Models;
using CityCat.Game.Content.Templates.Blocks;
using CityCat.Game.Content.Templates.Obstacles;
using CityCat.Game.Content.Templates.PickUps;
using CityCat.Game.Content.Templates.Props;

namespace CityCat.Game.Tests.Track;

/// <summary>The item content: templates of every kind, the item points and props of the blocks, and the run
/// scene's specials.</summary>
public class ItemContentTests : TrackTestBase
{
    static PickUpTemplates.Built BuildPickUps()
    {
        var holder = new GameObject("Templates");
        // Switched off before anything is built under it, so the templates stay inactive in the
        // hierarchy and their components do not wake up. Lookups below the templates therefore
        // pass true to include inactive objects.
        holder.SetActive(false);
        return PickUpTemplates.BuildAll(holder.transform, new ItemModels());
    }

    [Fact]
    public void EveryItemNameHasATemplateWhoseCollidersAreTriggersOfItsKindOffTheObstacleLayer()
    {
        StartHost();
        var built = BuildPickUps();
        // Both sides are sorted, so only the set of names counts, and a missing, extra or
        // twice-listed name fails. The falling coin is appended because its template exists
        // without being in AllNames.
        Assert.Equal(ItemTemplates.AllNames.Append(PickUpTemplates.FallingCoin).OrderBy(n => n), built.ByName.Keys.OrderBy(n => n));
        foreach (var (name, template) in built.ByName)
        {
            Assert.Equal(name, template.name);
            var colliders = template.GetComponentsInChildren<Collider>(true);
            Assert.NotEmpty(colliders);
            foreach (var c in colliders)
            {
                Assert.True(c.isTrigger, name);
                Assert.Equal(Tags.Items, c.gameObject.tag);
                Assert.NotEqual(TrackBlocks.ObstacleLayer, c.gameObject.layer);
                var item = c.GetComponent<Items>();
                Assert.True(item != null, name + ": " + c.gameObject.name + " has no item component");
                Assert.True(item!.clip.Clip != null, name + " has no sound");
                // The collider's own name is tested before the template's, because a coin row also
                // holds a bomb: that child must be of kind Bomb while the row's other colliders
                // have the row's kind. The falling coin is not an item name, so its kind is given
                // directly.
                if (c.gameObject.name == ItemTemplates.NameOf(enumItemType.Bomb)) Assert.Equal(enumItemType.Bomb, item.ItemsType);
                else if (name == PickUpTemplates.FallingCoin) Assert.Equal(enumItemType.Coin, item.ItemsType);
                else Assert.Equal(ItemTemplates.KindOf(name), item.ItemsType);
            }
        }
        Assert.True(built.Of(enumItemType.Bomb).GetComponent<Items>()!.partical == built.BombEffect);
        // Compared in order: the token at each index must be of the kind at the same index in
        // CharacterTokens, as a run picks its token by position.
        Assert.Equal(ItemTemplates.CharacterTokens, built.CharacterItems.Select(t => t.GetComponent<Items>()!.ItemsType));
        var dropped = built.ByName[PickUpTemplates.FallingCoin];
        // A copy of the dropped coin can neither be touched nor fall until both components are
        // switched on.
        Assert.False(dropped.GetComponent<SphereCollider>()!.enabled);
        Assert.False(dropped.GetComponent<Falling>()!.enabled);
    }

    [Fact]
    public void CoinRowsHoldPulledCoinsWorthOneThatStartUncollectableAndAGoldBarWorthTen()
    {
        StartHost();
        var built = BuildPickUps();
        foreach (var name in ItemTemplates.CoinRows)
        {
            var row = built.ByName[name].GetComponent<CoinSetRotationDelay>()!;
            Assert.Equal(PickUpTemplates.RowCoins, row.Coins.Count);
            // Coins and CoinsCollider are parallel lists, so index i in one must be the same coin
            // as index i in the other.
            Assert.Equal(row.Coins.Select(c => c.GetComponent<Collider>()), row.CoinsCollider);
            Assert.All(row.Coins, c =>
            {
                Assert.Equal(1, c.GetComponent<Items>()!.Coins);
                Assert.True(c.GetComponent<MagnetMovement>() != null);
                Assert.False(c.GetComponent<Collider>()!.enabled);
                Assert.Equal(ItemModels.Mid, c.transform.localPosition.Y, 3);
            });
            Assert.Equal(PickUpTemplates.GoldBarCoins, row.GoldBar.GetComponent<Items>()!.Coins);
            Assert.True(row.GoldBar.transform.IsChildOf(row.transform) && row.Bomb.transform.IsChildOf(row.transform));
            Assert.Equal(ItemTemplates.NameOf(enumItemType.Bomb), row.Bomb.name);
        }
        var zigzag = built.ByName[ItemTemplates.CoinZigZag].GetComponent<CoinSetRotationDelay>()!;
        // Distinct compares floats exactly, so the coins of each side must share the very same X.
        Assert.Equal(2, zigzag.Coins.Select(c => c.transform.localPosition.X).Distinct().Count());
    }

    [Fact]
    public void TheJumpableObstaclesCarryACoinArcThatClearsThem()
    {
        StartHost();
        var built = BuildPickUps();
        var obstacles = ObstacleTemplates.BuildAll(new GameObject("Obstacles").transform);
        PickUpTemplates.AddArcs(obstacles, new ItemModels(), built.BombEffect);
        foreach (var (name, obstacle) in obstacles)
        {
            var arc = obstacle.transform.Find("CoinArc");
            bool jumpable = PickUpTemplates.ArcObstacles.Contains(name) || name.EndsWith(ObstacleTemplates.Barrier, StringComparison.Ordinal);
            // Checked both ways: an obstacle that is not jumpable must not carry an arc either.
            Assert.Equal(jumpable, arc != null);
            if (arc == null) continue;
            var body = obstacle.GetComponent<BoxCollider>()!;
            float top = body.center.Y + body.size.Y / 2, front = body.center.Z + body.size.Z / 2;
            foreach (var coin in arc.GetComponent<CoinSetRotationDelay>()!.Coins)
            {
                var p = coin.transform.localPosition;
                // Clearing one way is enough. With top 1, front 0.5 and radius 0.3, a coin at
                // height 1.2 and Z 0.9 is not above the box (0.9) but lies beyond it (0.6), so it
                // passes.
                Assert.True(p.Y - PickUpTemplates.CoinRadius > top || MathF.Abs(p.Z) - PickUpTemplates.CoinRadius > front, name + ": a coin inside the obstacle");
            }
        }
    }

    [Fact]
    public void EveryItemPointOfTheBlocksBecomesASpawnPointAndTheBlocksOwnRowsAndBallsLieClearOfThem()
    {
        StartHost();
        var catalogue = TrackBlocks.BuildAll();
        int points = catalogue.ByName.Values.Sum(b => b.transform.Find(TrackBlocks.ItemPoints) is { } h ? h.childCount : 0);
        // Without this, blocks with no points at all would satisfy the two counts below as 0
        // equals 0.
        Assert.True(points > 0);
        Assert.Equal(points, ItemSpawns.Fill(catalogue.ByName.Values));
        Assert.Equal(points, catalogue.ByName.Values.Sum(b => b.GetComponentsInChildren<GroupItemPoint>(true).Length));

        var holder = new GameObject("Templates");
        holder.SetActive(false);
        var models = new ItemModels();
        var built = PickUpTemplates.BuildAll(holder.transform, models);
        Assert.True(BlockCoinRows.Fill(catalogue.ByName.Values, models, built.BombEffect) > 0);
        TrackPropTemplates.Fill(catalogue.ByName.Values);
        foreach (var b in BlockCatalogue.Endless.Where(e => e.Kind == BlockKind.Street))
        {
            var block = catalogue.ByName[b.Name];
            Assert.Single(block.GetComponentsInChildren<ActivateManhole>(true));
            // what uses a lane: points, and the stretches of the block's own rows and of the rows the item points place
            var obstacles = block.transform.Find(TrackBlocks.ObstaclePoints) is { } o
                ? Enumerable.Range(0, o.childCount).Select(i => o.GetChild(i).localPosition).ToList() : new List<Vector3>();
            var starts = block.GetComponentsInChildren<GroupItemPoint>(true).Select(g => g.transform.localPosition).ToList();
            var rows = block.transform.Find(BlockCoinRows.HolderName) is { } r
                ? Enumerable.Range(0, r.childCount).Select(i => r.GetChild(i).localPosition).ToList() : new List<Vector3>();
            Assert.NotEmpty(rows);
            // Stretches that only touch do not overlap: 0 to 10 and 10 to 20 give 10 > 10, which
            // is false.
            static bool Overlap(float a0, float a1, float b0, float b1) => a0 < b1 && a1 > b0;
            foreach (var row in rows)
            {
                // An obstacle point is taken as 2 units long around its centre, and an X
                // difference under 0.5 means the same lane.
                Assert.DoesNotContain(obstacles, p => MathF.Abs(p.X - row.X) < 0.5f && Overlap(p.Z - 1f, p.Z + 1f, row.Z, row.Z + BlockCoinRows.Length));
                Assert.DoesNotContain(starts, p => MathF.Abs(p.X - row.X) < 0.5f && Overlap(p.Z, p.Z + BlockCoinRows.Length, row.Z, row.Z + BlockCoinRows.Length));
                // Each row overlaps itself, so exactly one match means no other row shares its
                // stretch.
                Assert.Single(rows, q => MathF.Abs(q.X - row.X) < 0.5f && Overlap(q.Z, q.Z + BlockCoinRows.Length, row.Z, row.Z + BlockCoinRows.Length));
            }
            foreach (var ball in block.GetComponentsInChildren<MoveBall>(true))
            {
                // The ball hangs under a parent, and it is the parent's position that is
                // comparable with the points and rows.
                var at = ball.transform.parent!.localPosition;
                Assert.DoesNotContain(obstacles.Concat(starts).Concat(rows), p => MathF.Abs(p.X - at.X) < 0.5f && MathF.Abs(p.Z - at.Z) < 2f);
                // The near check above only covers 2 units around a start; this one keeps the ball
                // out of the whole length of a row beginning there.
                Assert.DoesNotContain(starts.Concat(rows), p => MathF.Abs(p.X - at.X) < 0.5f && at.Z > p.Z && at.Z < p.Z + BlockCoinRows.Length);
                Assert.Equal(Tags.Ball, ball.gameObject.tag);
            }
        }
    }

    [Fact]
    public void TheRunSceneSetsItsSpecialsAndTheCatsPickUpEffects()
    {
        StartChain(true, Cities.Normal);
        Assert.Equal(enumItemType.Gift, Manager.GiftBox.GetComponent<Items>()!.ItemsType);
        Assert.Equal(enumItemType.Potion, Manager.Potion.GetComponent<Items>()!.ItemsType);
        Assert.Equal(enumItemType.Robots, Manager.Robot.GetComponent<Items>()!.ItemsType);
        Assert.Equal(enumItemType.MoreCharacter, Manager.Multiplayer.GetComponent<Items>()!.ItemsType);
        Assert.Equal(ItemTemplates.CharacterTokens, Manager.CharacterItems.Select(t => t.GetComponent<Items>()!.ItemsType));
        Assert.False(Manager.Thife.activeSelf);
        foreach (var effect in new[] { Cat.coineffect, Cat.CoinGoesEffect, Cat.CoinColotStar, Cat.CoinColotStar1, Cat.CoinColotStar2, Cat.CoinColotStar3, Cat.GiftScore, Cat.RobotScore, Cat.PotionScore })
            Assert.True(effect != null && !effect.activeSelf);
        Assert.True(Object.FindObjectOfType<CoinManagement>() != null);
        // the endless item steps and the level tables resolve every row's template
        Assert.All(Manager._InfinityItemsSettings.SelectMany(s => s.Items), r =>
        {
            Assert.True(r.Item != null);
            Assert.True(r.Item!.GetComponent<Items>() != null || r.Item.GetComponent<CoinSetRotationDelay>() != null, r.Item.name);
        });
    }

    [Fact]
    public void AnEndlessRunPutsItsGiftBoxInTheFirstBlockSwitchedOnPastItsDistance()
    {
        StartChain(true, Cities.Normal);
        // A point considers the character item before the gift box, so it is put out of reach.
        Manager.CharacterItemsSpawnDistance = 1e9f;
        Assert.False(Manager.isGiftBoxSpawned);
        // The distance counts in whole metres and must be passed: at 899 a run of 899.5 places
        // nothing, 900 does. It is set before the cat moves on, so the points switched on next
        // read it.
        MyCharacter.MetersRun = Manager.GiftBoxSpawnAt + 1;
        PutCatPastFirstBlock(LevelManager.EndlessChangeDistance + 1f);
        Step(30);
        Assert.True(Manager.isGiftBoxSpawned);
        // Inactive objects are left out of this search, so the one gift found is also switched on.
        var gifts = Chain.SelectMany(b => b.GetComponentsInChildren<Items>()).Where(i => i.ItemsType == enumItemType.Gift).ToList();
        var gift = Assert.Single(gifts);
        Assert.True(gift.GetComponentInParent<GroupItemPoint>() != null);
        // The copy must bear the template's plain name, since the free list is searched by exact
        // name.
        Assert.Equal(ItemTemplates.NameOf(enumItemType.Gift), gift.name);
    }
}
