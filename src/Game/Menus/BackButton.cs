namespace CityCat.Game;

/// <summary>A message by method name, without argument, that the back key sends to an object.</summary>
[Serializable]
public class clsSendMessage
{
    public GameObject? obj;
    public string methodeName = "";
}

/// <summary>
/// The back key and back button of menus and of the run's overlays.
/// <list type="bullet">
/// <item>The back key (outside a run only, that is, while there is no cat): sends the <see cref="SendMessage"/>
/// entries, shows <see cref="EnableObjects"/>, hides <see cref="DisableObjects"/>; it leaves <see cref="Camera"/>
/// and <see cref="Root"/> alone.</item>
/// <item><see cref="PressBack"/> in a run whose cat has died: the same, and enables <see cref="Camera"/>;
/// <see cref="Root"/> stays. In a run whose cat is alive: shows <see cref="EnableInRunObjects"/> and hides
/// <see cref="Root"/>. Outside a run: messages, lists, camera, then hides <see cref="Root"/>.</item>
/// </list>
/// Lists go in order; empty entries are skipped.
/// </summary>
public class BackButton : Behaviour
{
    public List<GameObject?> EnableInRunObjects = new();
    public List<GameObject?> EnableObjects = new();
    public List<GameObject?> DisableObjects = new();
    public new List<clsSendMessage> SendMessage = new();
    public Camera? Camera;
    public GameObject? Root;

    void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || MyCharacter.Instance) return;
        SendAndToggle();
    }

    public void PressBack()
    {
        var cat = MyCharacter.Instance;
        if (cat && cat.isGameOver)
        {
            SendAndToggle();
            if (Camera) Camera!.enabled = true;
            return;
        }
        if (cat)
        {
            Show(EnableInRunObjects, true);
            if (Root) Root!.SetActive(false);
            return;
        }
        SendAndToggle();
        if (Camera) Camera!.enabled = true;
        if (Root) Root!.SetActive(false);
    }

    void SendAndToggle()
    {
        foreach (var m in SendMessage)
            if (m != null && m.obj && !string.IsNullOrEmpty(m.methodeName))
                m.obj!.SendMessage(m.methodeName, SendMessageOptions.DontRequireReceiver);
        Show(EnableObjects, true);
        Show(DisableObjects, false);
    }

    static void Show(List<GameObject?> list, bool on)
    {
        foreach (var go in list)
            if (go) go!.SetActive(on);
    }
}
