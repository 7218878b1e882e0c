using CityCat.Game.Content.Data;

namespace CityCat.Game.Content.Screens;

/// <summary>
/// The city picker over the main menu: four city cards (the normal city, China, Italy, the mixed city) with their
/// pictures, China, Italy and the mixed city under a lock overlay whose explanation shows when the locked card is
/// pressed, the first-visit hand on the normal city, and the way back to the menu. Keys 1 to 4 pick a city, Backspace
/// goes back.
/// </summary>
internal static class CityPickerPanel
{
    public const string Name = "SelectCity";

    static readonly string[][] Skies = [["#7EC8F2", "#D8F0FF"], ["#F2A65A", "#FFE3B8"], ["#8FD3A8", "#F2F7D0"], ["#A98BE0", "#FFD3F0"]];
    static readonly string[][] Houses = [["#B5553C", "#D9A066", "#8E9AAF"], ["#C0392B", "#E67E22", "#F1C40F"], ["#E3D5B8", "#D98E5F", "#A7C4A0"], ["#B5553C", "#E67E22", "#E3D5B8"]];

    public static GameObject Build(UiKit kit, Transform root, UIMainmenue menu)
    {
        var rt = UiKit.Fill(root, Name);
        var go = rt.gameObject;
        go.SetActive(false);
        go.AddComponent<ModalPanel>();
        UiKit.Veil(rt, "Veil", MenuWidgets.Veil);
        var picker = go.AddComponent<ChooseCity>();
        picker.MM = menu;

        var panel = kit.Panel(rt, "Panel", 90f, 100f, 1100f, 560f, MenuWidgets.PanelBlue, 34f, MenuWidgets.PanelEdge);
        MenuWidgets.Ribbon(kit, panel, "City.Title", MenuWidgets.Orange, 300f, -38f, 500f, 80f, 44);
        string[] keys = ["City.Normal", "City.China", "City.Italy", "City.Mixed"];
        Action[] picks = [picker.NormalRun, picker.ChinaRun, picker.ItalyRun, picker.MixRun];
        KeyCode[] digits = [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4];
        var locks = new GameObject?[4];
        for (int i = 0; i < 4; i++)
        {
            float left = 40f + i * 260f;
            var card = kit.Button(panel, "City" + i, left, 80f, 240f, 400f, MenuWidgets.Cream, null, null, picks[i], digits[i]);
            var face = (RectTransform)card.transform;
            var picture = UiKit.At(face, "Picture", 14f, 14f, 212f, 280f);
            var image = picture.gameObject.AddComponent<Image>();
            image.sprite = UiArt.City(i, Skies[i][0], Skies[i][1], Houses[i]);
            image.raycastTarget = false;
            kit.Caption(face, "Name", keys[i], 10f, 300f, 220f, 50f, 30, MenuWidgets.Ink, shadow: false);
            kit.Caption(face, "Tap", "City.Tap", 10f, 346f, 220f, 40f, 20, MenuWidgets.Grey, bold: false, shadow: false);
            if (i == 0) continue;
            locks[i] = Lock(kit, face, i);
        }
        (picker.LockChina, picker.LockIttaly, picker.LOckMix) = (locks[1], locks[2], locks[3]);
        kit.RoundButton(panel, "Home", 530f, -250f, 78f, MenuWidgets.Red, UiArt.Close(), picker.Home, KeyCode.Backspace);
        picker.Hand = MenuWidgets.Hand(panel, -400f, 262f, 110f);
        return go;
    }

    /// <summary>A lock overlay on a city card; pressing the card while it shows brings up its explanation.</summary>
    static GameObject Lock(UiKit kit, RectTransform card, int lockCity)
    {
        var overlay = UiKit.Fill(card, "Lock");
        var dim = overlay.gameObject.AddComponent<Image>();
        dim.color = new Color(0.05f, 0.06f, 0.16f, 0.55f);
        dim.raycastTarget = false;
        UiKit.Icon(overlay, "Padlock", UiArt.Lock(), 0f, -40f, 120f);
        var text = UiKit.At(overlay, "Text", 8f, 250f, 224f, 140f);
        kit.Rounded(text, MenuWidgets.Red, 18f, 0f, 0f, 0f, "Back");
        kit.Caption(text, "Caption", "City.Locked", 8f, 6f, 208f, 128f, 20, Color.white, bold: false, shadow: false);
        text.gameObject.SetActive(false);
        var unlock = overlay.gameObject.AddComponent<UnLock>();
        unlock.CityID = lockCity;
        unlock.Text = text.gameObject;
        return overlay.gameObject;
    }
}
