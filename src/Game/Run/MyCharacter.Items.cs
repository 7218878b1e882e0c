using System.Collections;

namespace CityCat.Game;

// Pick-ups: what the cat does with an item it touches (a collider tagged "Items" with an Items component).
// Coins go to the run's count and the wallet, keys, robots and potions to the wallet, gift boxes to the run's
// gift count; bombs clear the obstacles near the cat and thieves take coins. Power-ups, rides, companions and
// character tokens start the power, ride or companion that they bring (the hooks at the end of this file).
public partial class MyCharacter
{
    /// <summary>Shown when the coin count passes a multiple of 50.</summary>
    public GameObject coineffect = null!;
    /// <summary>Shown when a thief takes coins.</summary>
    public GameObject CoinGoesEffect = null!;
    /// <summary>The four sparkles shown in turn on coin pick-ups.</summary>
    public GameObject CoinColotStar = null!, CoinColotStar1 = null!, CoinColotStar2 = null!, CoinColotStar3 = null!;
    /// <summary>Which sparkle comes next (0 to 3).</summary>
    public int CoinActivIndex;
    /// <summary>Game time until which the next coin raises the pitch.</summary>
    public float NextCoinSoundPLayTime;
    /// <summary>Pitch of the last coin sound.</summary>
    public float coinPItch;
    /// <summary>Gift boxes, robots and potions picked up in this run.</summary>
    public int GiftCount, RobotsCount, PotionCount;
    /// <summary>Display badges shown at the first gift box, robot or potion.</summary>
    public GameObject GiftScore = null!, RobotScore = null!, PotionScore = null!;
    /// <summary>Game time before which a further thief is ignored.</summary>
    public float nextThife;
    /// <summary>The sound of the companion-cat token.</summary>
    public clsAudio CharacterMultiplayer = new();

    /// <summary>The coin count passes a multiple of this when <see cref="coineffect"/> shows.</summary>
    public const int CoinEffectStep = 50;
    /// <summary>Coins closer together than this (seconds of game time) climb in pitch.</summary>
    public const float CoinChainGap = 0.5f;
    /// <summary>How much each coin of a chain raises the pitch.</summary>
    public const float CoinPitchStep = 0.125f;
    /// <summary>A thief within this many seconds of the last one is ignored.</summary>
    public const float ThiefGuard = 0.5f;
    /// <summary>The extra of the first hover board, on which coins count twice for the run.</summary>
    public const int FirstHoverBoardExtra = -3;

    partial void OnItemContact(Collider c)
    {
        var item = c.GetComponent<Items>();
        if (item) HandelItems(c, item.ItemsType, 0);
    }

    partial void ReadGiftCount(ref int gifts) => gifts = GiftCount;

    /// <summary>
    /// Handles the pick-up whose collider is <paramref name="c"/>. The kind is read from the collider's
    /// <see cref="Items"/> component (<paramref name="itype"/> is not used); <paramref name="chaIndex"/> is 0
    /// for the cats' own pick-ups and a companion's index when a companion hands one in. A pick-up that
    /// another contact of the same step has already taken (its object hidden or its collider switched off)
    /// is not taken again. Rockets and karts are refused under the hulk or football power and while any cat
    /// flies, rides the jet pack or a board or an animal; jump shoes, the motorbike, the jumping ball and the
    /// jet pack are refused under the hulk or football power. A refused item stays where it is, silent.
    /// </summary>
    public void HandelItems(Collider c, enumItemType itype, int chaIndex)
    {
        if (!c || !c.enabled || !c.gameObject.activeInHierarchy) return;
        var item = c.GetComponent<Items>();
        if (!item) return;
        var go = c.gameObject;
        switch (item.ItemsType)
        {
            case enumItemType.Coin:
                CoinPickUp(c, item, chaIndex);
                break;
            case enumItemType.Shield:
                RunServices.PlaySoundFx(item.clip);
                StartShieldAction(c);
                break;
            case enumItemType.Magnet:
                RunServices.PlaySoundFx(item.clip);
                StartMagnetAction(c);
                break;
            case enumItemType.Fly:
                if (RideRefused()) return;
                RunServices.PlaySoundFx(item.clip);
                StartFlyAction();
                ForOtherActiveCats(o => o.StartFlyAction());
                break;
            case enumItemType.kart:
                if (RideRefused()) return;
                RunServices.PlaySoundFx(item.clip);
                StartKartForAll(item, c);
                break;
            case enumItemType.Life:
                RunServices.PlaySoundFx(item.clip);
                Credit(enumItemType.Life);
                Remove(go);
                break;
            case enumItemType.JumpBall:
                if (isHulkPowerAndFootBallPower) return;
                RunServices.PlaySoundFx(item.clip);
                StartJumpBallStart(c);
                break;
            case enumItemType.Gift:
                RunServices.PlaySoundFx(item.clip);
                Show(GiftScore);
                GiftCount++;
                Remove(go);
                break;
            case enumItemType.Motorcycle:
                if (isHulkPowerAndFootBallPower) return;
                StartMotorCyleRide(c);
                break;
            case enumItemType.jumping_ball:
                if (isHulkPowerAndFootBallPower) return;
                StartJumpBallRide(c);
                break;
            case enumItemType.jet_pack:
                if (isHulkPowerAndFootBallPower) return;
                StartJetPack(c);
                break;
            case enumItemType.Robots:
                RunServices.PlaySoundFx(item.clip);
                Show(RobotScore);
                Credit(enumItemType.Robots);
                RobotsCount++;
                Remove(go);
                break;
            case enumItemType.Potion:
                RunServices.PlaySoundFx(item.clip);
                Show(PotionScore);
                Credit(enumItemType.Potion);
                PotionCount++;
                Remove(go);
                break;
            case enumItemType.Bomb:
                StartCoroutine(BombAction(c));
                break;
            case enumItemType.Thif:
                StartCoroutine(Thif(c));
                break;
            case enumItemType.MoreCharacter:
                RunServices.PlaySoundFx(CharacterMultiplayer);
                Remove(go);
                StartAddCharacter();
                break;
            case enumItemType.Trumpline:
            case enumItemType.TrumplineLongJump:
                StartTrumplineJump(go, item.ItemsType);
                break;
            case enumItemType.punkcat_item:
            case enumItemType.ninjacat_item:
            case enumItemType.rap_cat_item:
            case enumItemType.catwoman_item:
            case enumItemType.football_cat_item:
                isTemCharacter = true;
                StartCharacterChangeForAll(item, c);
                break;
        }
    }

    // the handlers that hand the item to the other cats live apart, so only their pick-ups make the call's closure
    void StartKartForAll(Items item, Collider c)
    {
        StartKartAction(item, c);
        ForOtherActiveCats(o => o.StartKartAction(item, null));
    }

    void StartCharacterChangeForAll(Items item, Collider c)
    {
        StartCharacterChange(item, c, true);
        ForOtherCats(o => o.StartCharacterChange(item, c, false));
    }

    /// <summary>
    /// A coin: the 50-coin effect when the count before it had just reached a multiple of 50; the run's count
    /// grows by its value (twice on the first hover board), the wallet and the display's label by its value times
    /// the coin multiplier; the coin is hidden; a sparkle shows (not for a companion's pick-up, none at all on a
    /// low-end device); and its sound plays, an eighth higher than the last when that one was less than half a
    /// second ago, else at pitch 1.
    /// </summary>
    void CoinPickUp(Collider c, Items item, int chaIndex)
    {
        int v = item.Coins;
        int m = LevelCoinMultiplayer + isExtrCoinMultiplayer;
        if (Coins / CoinEffectStep > (Coins - v) / CoinEffectStep) Show(coineffect);
        Coins += intSpacailItemIndex == FirstHoverBoardExtra ? 2 * v : v;
        // the wallet's counter in memory only: it is stored when the run hands its coins over
        ShopData.AddRunCoins(v * m);
        RunState.WalletCoins += v * m;
        ShowCoinLabel(RunState.WalletCoins);
        c.gameObject.SetActive(false);

        if (!RunServices.IsLowEndDevice)
        {
            var sparkle = CoinActivIndex switch { 0 => CoinColotStar, 1 => CoinColotStar1, 2 => CoinColotStar2, _ => CoinColotStar3 };
            CoinActivIndex = CoinActivIndex >= 3 ? 0 : CoinActivIndex + 1;
            if (chaIndex == 0) Replay(sparkle);
        }

        float now = Time.time;
        if (NextCoinSoundPLayTime < now) coinPItch = 1f;
        else coinPItch += CoinPitchStep;
        NextCoinSoundPLayTime = now + CoinChainGap;
        item.clip.pitch = coinPItch;
        RunServices.PlaySoundFx(item.clip);
    }

    /// <summary>A bomb goes off: it goes back to the free list, the obstacles near the lead cat are cleared
    /// (<see cref="onFlyStop"/>), its effect is left where it was and its sound plays.</summary>
    public IEnumerator BombAction(Collider c)
    {
        Items? item = null;
        var at = transform.position;
        if (c)
        {
            var go = c.gameObject;
            item = go.GetComponent<Items>();
            at = go.transform.position;
            var pooling = OBjectPooling.Instance;
            if (pooling) pooling.ReturnCar(go);
            else
            {
                go.SetActive(false);
                go.transform.SetParent(null, true);
            }
        }
        onFlyStop?.Invoke();
        if (item && item!.partical) Instantiate(item.partical!, at, Quaternion.Identity);
        if (item) RunServices.PlaySoundFx(item!.clip);
        yield return null;
    }

    /// <summary>
    /// A thief takes 30 to 99 percent of the run's coins: the run's count falls by that share of it, and the
    /// wallet and the display's label by that share of what the run has added to the wallet, so a thief never
    /// raises the run's count, whatever the coin multiplier. The coin-loss effect shows, the thief's sound plays
    /// and its "ThifCatch" trigger fires; the scene's thief shows when there were coins to take. A thief within
    /// half a second of the last one is ignored.
    /// </summary>
    public IEnumerator Thif(Collider c)
    {
        if (Time.time < nextThife) yield break;
        nextThife = Time.time + ThiefGuard;
        int n = Math.Max(Coins, 0);
        int p = Random.Range(30, 100);
        int stolen = (int)((long)n * p / 100);
        int fromWallet = (int)((long)Math.Max(RunState.WalletCoins, 0) * p / 100);
        RunState.WalletCoins -= fromWallet;
        ShopData.AddRunCoins(-fromWallet);
        ShowCoinLabel(RunState.WalletCoins);
        Show(CoinGoesEffect);
        if (c)
        {
            var item = c.GetComponent<Items>();
            if (item) RunServices.PlaySoundFx(item.clip);
            var machine = c.GetComponent<Animator>();
            if (machine) machine.SetTrigger("ThifCatch");
        }
        var lm = LevelManager.Instance;
        if (n > 0 && lm && lm.Thife) Replay(lm.Thife);
        Coins = n - stolen;
        yield return null;
    }

    /// <summary>Credits one item of a wallet kind. Pick-ups go round the wallet's throttle, so two taken in the
    /// same frame both count.</summary>
    static void Credit(enumItemType kind)
    {
        var wallet = ShopData.Instance;
        if (wallet) wallet!.GrantItems(kind, 1);
        else Debug.LogWarning("Pick-up: there is no wallet; the " + kind + " taken is not kept");
    }

    /// <summary>Rockets and karts are refused under the hulk or football power and while any cat of the run
    /// flies, rides the jet pack, a board or an animal.</summary>
    bool RideRefused()
    {
        if (isHulkPowerAndFootBallPower) return true;
        var lm = LM ? LM : LevelManager.Instance;
        if (!lm || lm.Mc.Count == 0) return Riding(this);
        foreach (var cat in lm.Mc)
            if (cat && Riding(cat)) return true;
        return false;
    }

    static bool Riding(MyCharacter cat) => cat.isFlying || cat.isInJetPack || cat.isInHoverBord || cat.isInPig;

    void ForOtherActiveCats(Action<MyCharacter> act)
    {
        var lm = LM ? LM : LevelManager.Instance;
        if (!lm) return;
        foreach (var o in lm.Mc)
            if (o && o != this && o.gameObject.activeInHierarchy) act(o);
    }

    /// <summary>Destroys a taken item; it is hidden at once, so no other contact of this frame takes it again.</summary>
    static void Remove(GameObject go)
    {
        go.SetActive(false);
        Destroy(go);
    }

    static void Show(GameObject? go)
    {
        if (go) go!.SetActive(true);
    }

    /// <summary>Shows an effect object, starting it again from its beginning when it is still showing.</summary>
    static void Replay(GameObject? go)
    {
        if (!go) return;
        if (go!.activeSelf) go.SetActive(false);
        go.SetActive(true);
    }

    /// <summary>A part of a compound obstacle or car that carries <see cref="DestroyeParent"/> names its whole
    /// object as the one to remove.</summary>
    static partial void RedirectDestroy(GameObject part, ref GameObject? target)
    {
        var marker = part.GetComponent<DestroyeParent>();
        if (marker && marker.Parent) target = marker.Parent;
    }

    // ------------------------------------------------------------------ operations started by a pick-up
    // Each starts a power, a ride or the companions; until those are in the game the call does nothing and the
    // item stays on the track.

    /// <summary>The shield picked up (ShieldAction with the item).</summary>
    partial void StartShieldAction(Collider c);
    /// <summary>The magnet picked up (MagnetAction with the item).</summary>
    partial void StartMagnetAction(Collider c);
    /// <summary>The rocket flight (FlyAction), started on every running cat.</summary>
    partial void StartFlyAction();
    /// <summary>A kart ride (KartAction): with the item's collider on the cat that took it, without on the others.</summary>
    partial void StartKartAction(Items item, Collider? c);
    /// <summary>The jump shoes (JumpBallStart).</summary>
    partial void StartJumpBallStart(Collider c);
    /// <summary>The motorbike ride (StartMotorCyle).</summary>
    partial void StartMotorCyleRide(Collider c);
    /// <summary>The jumping-ball ride (Start_jump_Ball).</summary>
    partial void StartJumpBallRide(Collider c);
    /// <summary>The jet pack (Start_Jet_Pack with the item, from the track, no delay).</summary>
    partial void StartJetPack(Collider c);
    /// <summary>A trampoline jump (TrumplineJump) with the trampoline and its kind.</summary>
    partial void StartTrumplineJump(GameObject trampoline, enumItemType kind);
    /// <summary>The companion cats join (AddCharacter).</summary>
    partial void StartAddCharacter();
    /// <summary>A character change (CharacterChange); the cat that took the token also updates the display.</summary>
    partial void StartCharacterChange(Items item, Collider c, bool isUPdateGUI);
    /// <summary>The display's coin label shows what the run has added to the wallet.</summary>
    partial void ShowCoinLabel(int coins);
}
