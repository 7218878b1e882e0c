namespace CityCat.Game;

/// <summary>
/// Clears an obstacle near the cat when it is revived: on <see cref="MyCharacter.onDeleteCloseObjects"/> an
/// object closer than <see cref="Radius"/> to the lead cat is destroyed, or, with
/// <see cref="isReplacePlateForm"/>, its whole block <see cref="Parent"/> is swapped for the empty block at
/// the same place in the chain.
/// </summary>
public class DeleteCloseItems : Behaviour
{
    public bool isReplacePlateForm;
    /// <summary>The block to replace.</summary>
    public GameObject Parent = null!;

    /// <summary>Objects this far from the lead cat or farther stay.</summary>
    public const float Radius = 200f;

    void OnEnable() => MyCharacter.onDeleteCloseObjects += HandelCloseItmes;

    void OnDisable() => MyCharacter.onDeleteCloseObjects -= HandelCloseItmes;

    public void HandelCloseItmes()
    {
        var lead = MyCharacter.Instance;
        if (!lead || !this) return;
        if (Vector3.Distance(transform.position, lead.transform.position) >= Radius) return;
        if (!isReplacePlateForm)
        {
            Destroy(gameObject);
            return;
        }
        var blocks = LevelManager.BlocksInScene;
        int index = Parent ? blocks.IndexOf(Parent) : -1;
        var list = BlockList.Instance;
        if (index < 0 || !list || !list!.EmptyBlock) return;
        var empty = Instantiate(list!.EmptyBlock!);
        empty.name = list.EmptyBlock!.name;
        var oldBack = Parent.transform.Find("BP");
        var newBack = empty.transform.Find("BP");
        if (oldBack && newBack) empty.transform.position += oldBack.position - newBack.position;
        else empty.transform.position = Parent.transform.position;
        empty.SetActive(Parent.activeSelf);
        blocks[index] = empty;
        Destroy(Parent);
    }
}
