using System.Collections;

namespace CityCat.Game;

/// <summary>
/// The gift plane. Each time its object is shown it flies for 12 s of game time over a lane next to the lead cat
/// (starting 8 above and 5 behind it), along its own −y axis, and either drops things or, on a device with 8 or
/// more processors, sometimes carries a particle show instead. The drops are one of three patterns of
/// <see cref="Gift1"/>, <see cref="Gift2"/> and <see cref="Gift3"/>; a drop that picks position 4 of its list
/// gives the six-coin shower (<see cref="StartSpawningCons"/>) from the coin template at position 4 of
/// <see cref="GoodItems"/>. Empty lists and missing templates make a drop do nothing; no sound list drops silently.
/// Touching a tunnel, the floor or the subway entrance makes it climb (<see cref="yVal"/> 2) until a later flight
/// changes nothing about that. Its own collider is off until 0.25 s into each flight.
/// </summary>
public class PlaneF : Behaviour
{
    /// <summary>How long a flight lasts, in seconds of game time.</summary>
    public const float FlightTime = 12f;
    /// <summary>How long after a flight starts the plane's collider comes on.</summary>
    public const float ColliderDelay = 0.25f;
    /// <summary>The coins of a shower, and how long apart they drop after a wait of half a second.</summary>
    public const int ShowerCoins = 6;
    public const float ShowerGap = 0.1f;
    /// <summary>Position of the coin template in the lists (a drop there is a coin shower).</summary>
    public const int CoinPosition = 4;
    /// <summary>The show rule's time test holds after this much game time since the first run began.</summary>
    public const float ShowAfterSeconds = 800f;

    public float Speed = 10f;
    public MyCharacter MC = null!;
    public List<GameObject> GoodItems = new();
    public List<GameObject> BadItems = new();
    public List<clsAudio> DropSoundList = new();
    public List<GameObject> Particlas = new();
    public Transform ParticalSpanPoint = null!;
    public GameObject? Partical;
    public float yVal;
    public bool isSpawnGift;
    /// <summary>The plane's own collider, off in the template and between flights.</summary>
    public Collider? PlaneCollider;

    void OnEnable()
    {
        isSpawnGift = true;
        if (Partical) Destroy(Partical);
        Partical = null;
        if (!PlaneCollider) PlaneCollider = GetComponent<Collider>();
        if (PlaneCollider) PlaneCollider!.enabled = false;

        if (RunServices.Is8CoreDevice() && ShowRule() && Random.Range(0, 2) == 0 && Particlas.Count > 0)
            StartShow();

        MC = MyCharacter.Instance;
        if (MC)
        {
            var p = MC.transform.position;
            float x = Random.Range(0, 10) < 5 ? MC.LeftDistance1 : MC.RightDistance1;
            transform.position = new Vector3(x, p.Y + 8f, p.Z - 5f);
        }
        StartCoroutine(UpdateMovement());
        StartCoroutine(EnableCollider());
    }

    /// <summary>A show may replace the drops once more than <see cref="ShowAfterSeconds"/> of game time have passed
    /// since the first run began, or when the run's second distance counter is above 20000.</summary>
    public static bool ShowRule() =>
        Time.time - LevelManager.GameStartTime > ShowAfterSeconds || MyCharacter.RowMeterRow > 20000f;

    void StartShow()
    {
        int index = Prefs.GetInt(PrefKeys.ParticalIndex, 0);
        if (index < 0 || index >= Particlas.Count) index = 0;
        var template = Particlas[index];
        Prefs.SetInt(PrefKeys.ParticalIndex, index + 1);
        if (!template) return;
        isSpawnGift = false;
        var show = Instantiate(template, ParticalSpanPoint ? ParticalSpanPoint : transform);
        show.transform.localPosition = Vector3.Zero;
        show.SetActive(true);
        Partical = show;
    }

    public IEnumerator EnableCollider()
    {
        yield return new WaitForSeconds(ColliderDelay);
        if (PlaneCollider) PlaneCollider!.enabled = true;
    }

    /// <summary>The plane's speed bonus for a distance run: <see cref="Speed"/>, raised step by step with the distance.</summary>
    public static float SpeedBonus(float speed, float meters)
    {
        (float a, float b) rung = meters switch
        {
            > 200000f => (18f, 1.6f),
            > 100000f => (16f, 1.5f),
            > 60000f => (12f, 1.4f),
            > 40000f => (10f, 1.3f),
            > 30000f => (8f, 1.2f),
            > 20000f => (5f, 1.1f),
            _ => (0f, 1f),
        };
        return (speed + rung.a) * rung.b;
    }

    /// <summary>The chance in 10 that <see cref="Gift1"/> drops a bad item: grows with the distance in an endless run
    /// and with the level number otherwise.</summary>
    public static int BadChance(bool infinity, float meters, int levelNo)
    {
        if (infinity) return meters > 20000f ? 5 : meters > 4000f ? 3 : 0;
        return levelNo >= 51 ? 5 : levelNo >= 16 ? 3 : 0;
    }

    public IEnumerator UpdateMovement()
    {
        float end = Time.time + FlightTime;
        switch (Random.Range(0, 3))
        {
            case 0:
                StartCoroutine(Gift1(3f));
                break;
            case 1:
                StartCoroutine(Gift2(3f));
                StartCoroutine(Gift2(4f));
                break;
            default:
                StartCoroutine(Gift1(3f));
                StartCoroutine(Gift2(5f));
                StartCoroutine(Gift3(6f));
                break;
        }
        while (Time.time < end)
        {
            float run = MC ? MC.RunningSpeed : 1f;
            float factor = run + SpeedBonus(Speed, MyCharacter.MetersRun);
            transform.Translate(new Vector3(0, -1f, yVal) * factor * Time.deltaTime, Space.Self);
            yield return null;
        }
        gameObject.SetActive(false);
    }

    public IEnumerator Gift1(float f)
    {
        if (!isSpawnGift) yield break;
        yield return new WaitForSeconds(f);
        var lm = LevelManager.Instance;
        int c = lm ? BadChance(lm._InfinityMode, MyCharacter.MetersRun, lm.CurrentLevelNo) : 0;
        Drop(Random.Range(0, 10) < c ? BadItems : GoodItems);
    }

    public IEnumerator Gift2(float f)
    {
        if (!isSpawnGift) yield break;
        yield return new WaitForSeconds(f);
        Drop(GoodItems);
    }

    public IEnumerator Gift3(float f)
    {
        if (!isSpawnGift) yield break;
        yield return new WaitForSeconds(f);
        Drop(GoodItems);
    }

    void Drop(List<GameObject> list)
    {
        if (list.Count == 0) return;
        int at = Random.Range(0, list.Count);
        if (at == CoinPosition)
        {
            StartCoroutine(StartSpawningCons());
            return;
        }
        var template = list[at];
        if (!template) return;
        var copy = Instantiate(template, transform.position, Quaternion.Identity);
        copy.SetActive(true);
        if (DropSoundList.Count > 0) RunServices.PlaySoundFx(DropSoundList[Random.Range(0, DropSoundList.Count)]);
    }

    /// <summary>Six coins appear under the plane and travel with it; after half a second they drop one by one,
    /// 0.1 s apart, each switching its sphere collider and its fall on. Without a coin template nothing happens.</summary>
    public IEnumerator StartSpawningCons()
    {
        if (GoodItems.Count <= CoinPosition || !GoodItems[CoinPosition]) yield break;
        var template = GoodItems[CoinPosition];
        var coins = new List<GameObject>(ShowerCoins);
        for (int i = 0; i < ShowerCoins; i++)
        {
            var coin = Instantiate(template, transform.position + new Vector3(0, 0.5f, 0), Quaternion.Identity);
            coin.SetActive(true);
            coin.transform.SetParent(transform, true);
            coins.Add(coin);
        }
        yield return new WaitForSeconds(0.5f);
        foreach (var coin in coins)
        {
            if (coin)
            {
                var sphere = coin.GetComponent<SphereCollider>();
                if (sphere) sphere.enabled = true;
                coin.transform.SetParent(null, true);
                var fall = coin.GetComponent<Falling>();
                if (fall) fall.enabled = true;
                if (DropSoundList.Count > 0) RunServices.PlaySoundFx(DropSoundList[0]);
            }
            yield return new WaitForSeconds(ShowerGap);
        }
    }

    void OnTriggerEnter(Collider other) => Touch(other);

    void OnCollisionEnter(Collision collision) => Touch(collision.collider);

    internal void Touch(Collider other)
    {
        if (!other) return;
        var go = other.gameObject;
        if (go.CompareTag(Tags.Tunnel) || go.CompareTag(Tags.Floor) || go.name == Tags.MetroEnterName) yVal = 2f;
    }
}
