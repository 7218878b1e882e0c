using System.Collections;

namespace CityCat.Game;

/// <summary>
/// The offline interstitial, a child of "ZephoraVideoAds": the ad player shows it when the device is
/// offline. It shows its canvas with the countdown ring for <see cref="timerSeconds"/> seconds of game
/// time, starts the countdown over after every pause of the app, ends at once when any connection is back,
/// then hides the canvas and hands back to the player. With the game's time scale below 1 (a slowed or
/// paused game, where game time would crawl) it does not start: <see cref="showNoConnectionInterstitial"/>
/// answers false and the player answers its requester false at once.
/// </summary>
public sealed class zephoraNoConnection : Behaviour, IAdOfflineInterstitial
{
    public float timerSeconds = 15f;
    public bool started;
    public GameObject? adCanvas;
    public GameObject? timer;
    public bool debugMessages;
    public bool pauseCounting;

    private void Start()
    {
        if (FindObjectsOfType<zephoraNoConnection>(true).Length > 1) Destroy(gameObject);
    }

    private void OnApplicationPause(bool paused) => pauseCounting = paused;

    private void Log(string line)
    {
        if (debugMessages) Debug.Log("ZNoCon " + line);
    }

    public bool showNoConnectionInterstitial()
    {
        if (Time.timeScale < 1f)
        {
            Log("the game runs slowed or paused: the offline interstitial is not shown");
            return false;
        }
        StartCoroutine(Countdown());
        return true;
    }

    private IEnumerator Countdown()
    {
        started = true;
        if (timer)
        {
            var ring = timer!.GetComponent<zephoraTimer>();
            if (ring) ring.time = timerSeconds;
        }
        if (adCanvas) adCanvas!.SetActive(true);
        if (timer) timer!.SetActive(true);
        float end = Time.time + timerSeconds;
        while (end > Time.time)
        {
            if (pauseCounting)
            {
                end = Time.time + timerSeconds;
                yield return null;
                continue;
            }
            yield return null;
            if (Application.internetReachability != NetworkReachability.NotReachable)
            {
                Log("online again: the countdown ends");
                break;
            }
        }
        if (adCanvas) adCanvas!.SetActive(false);
        started = false;
        var parent = transform.parent;
        if (!parent) yield break;
        var player = parent!.GetComponent<AdPlayer>();
        if (player) player.ZephoraNoConnection();
    }
}

/// <summary>
/// The countdown ring of the offline interstitial: each time its object is enabled it fills its radial
/// image from 0 to 1 over <see cref="time"/> seconds of game time; while the app is paused the end moves
/// on, so the ring holds its place.
/// </summary>
public sealed class zephoraTimer : Behaviour
{
    public float time = 15f;
    public bool pauseCounting;

    private void OnEnable() => StartCoroutine(Run());

    private void OnApplicationPause(bool paused) => pauseCounting = paused;

    /// <summary>The ring's fill, 0 to 1.</summary>
    public float Filled
    {
        get
        {
            var image = GetComponent<Image>();
            return image ? image.fillAmount : 0f;
        }
    }

    private IEnumerator Run()
    {
        var image = GetComponent<Image>();
        float start = Time.time, end = start + time;
        if (image) image.fillAmount = 0f;
        while (Time.time <= end)
        {
            if (pauseCounting) end = Time.time + time;
            else if (image) image.fillAmount = (Time.time - start) / Math.Max(end - start, 1e-4f);
            yield return null;
        }
        if (image) image.fillAmount = 1f;
    }
}
