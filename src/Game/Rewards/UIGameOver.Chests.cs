namespace CityCat.Game;

// the run-end screen's chest row: its one try at a new chest and the drawing of the row
public partial class UIGameOver
{
    partial void SpawnGift(ref bool placed)
    {
        var chests = SlotBasedGiftManager.Instance;
        if (!chests) chests = FindChests();
        placed = chests && chests!.SpawnGift();
    }

    partial void DrawChestRow()
    {
        var chests = SlotBasedGiftManager.Instance;
        if (!chests) chests = FindChests();
        if (chests) chests!.EnableGameoverRootStart();
    }

    // the manager takes its instance 0.25 s after it starts; a run that ends sooner still gets its chest
    static SlotBasedGiftManager? FindChests() => Object.FindObjectOfType<SlotBasedGiftManager>();
}
