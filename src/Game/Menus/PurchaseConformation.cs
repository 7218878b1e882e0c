namespace CityCat.Game;

/// <summary>
/// The one confirmation box that shops and offers show after a purchase or as a notice. <see cref="ShowMessage"/>
/// shows the text and remembers who asked: <see cref="Close"/> (the box's button) sends that sender the callback
/// message by name (without argument; a sender that does not answer it is no error; a callback name without a
/// sender is never sent), hides the box and sets the time scale to 1. The back key, released while the box is
/// shown, closes it too, but instead of the callback it hides the sender's own object. Either way the box forgets
/// its sender and callback when it closes; while it is hidden the back key is not its business.
/// </summary>
public class PurchaseConformation : Behaviour
{
    public static PurchaseConformation Instance = null!;
    public Text Message = null!;
    public GameObject Root = null!;
    public string CallBackFunction = "";
    public GameObject? Sender;

    void OnEnable() => Instance = this;

    /// <summary>Whether the box is on screen.</summary>
    public bool isShown => Root && Root.activeInHierarchy;

    /// <summary>Shows the box with <paramref name="message"/>; <paramref name="sender"/> and <paramref name="callBack"/> may be none.</summary>
    public void ShowMessage(GameObject? sender, string? callBack, string message)
    {
        CallBackFunction = callBack ?? "";
        Sender = sender;
        if (Message) Message.text = message ?? "";
        if (Root) Root.SetActive(true);
    }

    /// <summary>The box's button: the sender gets its callback, the box closes.</summary>
    public void Close()
    {
        var sender = Sender;
        string callBack = CallBackFunction;
        Forget();
        if (sender && callBack.Length > 0) sender!.SendMessage(callBack, SendMessageOptions.DontRequireReceiver);
        if (Root) Root.SetActive(false);
        Time.timeScale = 1f;
    }

    void Update()
    {
        if (!isShown || !Input.GetKeyUp(KeyCode.Escape)) return;
        var sender = Sender;
        Forget();
        if (sender) sender!.SetActive(false);
        Root.SetActive(false);
        Time.timeScale = 1f;
    }

    void Forget()
    {
        Sender = null;
        CallBackFunction = "";
    }
}
