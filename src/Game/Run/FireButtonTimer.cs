namespace CityCat.Game;

/// <summary>
/// The reload of the first hover board's fire button: <see cref="Fire"/> locks <see cref="fireButton"/>, its own
/// image fills from empty to full over <see cref="FireTimer"/> seconds of game time, and then the button can fire
/// again. A bomb while the button reloads is not possible, since the locked button takes no press.
/// </summary>
public class FireButtonTimer : Behaviour
{
    /// <summary>Seconds until the button can fire again.</summary>
    public float FireTimer = 5f;
    /// <summary>The button locked while reloading.</summary>
    public Button fireButton = null!;

    float _start;
    bool _reloading;

    /// <summary>The button is reloading.</summary>
    public bool Reloading => _reloading;

    /// <summary>Locks the button and starts the reload.</summary>
    public void Fire()
    {
        if (fireButton) fireButton.interactable = false;
        _start = Time.time;
        _reloading = true;
        Fill(0f);
    }

    void Update()
    {
        if (!_reloading) return;
        float f = FireTimer > 0f ? (Time.time - _start) / FireTimer : 1f;
        if (f >= 1f)
        {
            _reloading = false;
            if (fireButton) fireButton.interactable = true;
            Fill(1f);
            return;
        }
        Fill(f);
    }

    void Fill(float f)
    {
        var img = fireButton ? fireButton.GetComponent<Image>() : GetComponent<Image>();
        if (img) img.fillAmount = Mathf.Clamp01(f);
    }
}
