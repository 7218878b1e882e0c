namespace CityCat.Game;

/// <summary>
/// The camera's motion blur, switched on and off only: in preview mode it carries the preview scale the race
/// controller sets each frame (the boat's steer and speed, at most 10 long). It draws nothing itself.
/// </summary>
public class MotionBlurEffect : Behaviour
{
    public bool preview;
    public Vector3 previewScale;
}

/// <summary>The blur behind the race's menus: while enabled, a soft veil over the water under the screens.</summary>
public class ScreenBlurEffect : Behaviour
{
    public Image? veil;

    void OnEnable() { if (veil) veil!.enabled = true; }

    void OnDisable() { if (veil) veil!.enabled = false; }
}

/// <summary>The camera's antialiasing, switched off on phones; it draws nothing itself.</summary>
public class AntialiasingEffect : Behaviour { }
