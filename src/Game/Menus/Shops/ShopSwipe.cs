namespace CityCat.Game;

/// <summary>
/// The sideways swipe of the character and car shops: a press (not while an arrow is held) notes where it began and
/// the list's scroll value; its release, when the list did not scroll and the pointer moved more than 2 px
/// sideways, steps the shop: a swipe to the left shows the next item (+1), to the right the previous one (-1).
/// </summary>
public static class ShopSwipe
{
    /// <summary>The step this frame's pointer gives: +1, -1 or 0. <paramref name="isPressed"/>,
    /// <paramref name="iniPos"/> and <paramref name="sbValue"/> are the shop's own swipe state.</summary>
    public static int Step(ref bool isPressed, ref Vector3 iniPos, ref float sbValue, float scrollValue, bool arrowHeld)
    {
        if (Input.GetMouseButtonDown(0) && !arrowHeld)
        {
            iniPos = Input.mousePosition;
            isPressed = true;
            sbValue = scrollValue;
        }
        if (!Input.GetMouseButtonUp(0) || !isPressed) return 0;
        isPressed = false;
        float dx = Input.mousePosition.X - iniPos.X;
        if (scrollValue != sbValue || Math.Abs(dx) <= 2f) return 0;
        return dx < 0f ? 1 : -1;
    }
}
