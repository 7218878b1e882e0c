namespace CityCat.Game;

// Contacts with obstacles, items and track pieces. The run loop hands every hit of its forward cast here;
// until the contact rules are built a hit only records where and on what it happened.
public partial class MyCharacter
{
    public bool isInSubway;
    public bool isLevelWin;
    public bool isGameWin;

    /// <summary>Handles a contact with <paramref name="c"/>. For now it records the last contact for the crash log.</summary>
    public void HandelOnCollistion(Collider c, bool isTrigger, int kind)
    {
        if (!c) return;
        lastCollisionType = c.gameObject.tag;
        var root = c.transform.root;
        lastCollisionTile = root ? root.name : "";
        OnContact(c, isTrigger, kind);
    }

    partial void OnContact(Collider c, bool isTrigger, int kind);
}
