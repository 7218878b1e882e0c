using CityCat.Game;
using CityCat.Game.Tests.Run;

namespace CityCat.Game.Tests.Companions;

/// <summary>A run of the real scene with helpers to hand tokens to a cat.</summary>
public abstract class TeamTestBase : RunTestBase
{
    protected readonly List<string> Played = new();

    public override void Dispose()
    {
        Random.source = null;
        RunServices.PlayHook = null;
        base.Dispose();
    }

    /// <summary>A run whose cats are held still (no obstacle reaches them); sounds played are recorded.</summary>
    protected void StartStill(Action? beforeLoad = null)
    {
        StartRun(beforeLoad);
        Cat.isGameOver = true;
        RunServices.PlayHook = fx => Played.Add(fx.Clip!.name);
    }

    /// <summary>A pick-up far below the street, so only the contact handed over reaches the cat.</summary>
    protected static Collider Token(enumItemType kind)
    {
        var go = new GameObject(kind.ToString()) { tag = Tags.Items };
        go.transform.position = new Vector3(0, -500, 0);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        var item = go.AddComponent<Items>();
        item.ItemsType = kind;
        item.clip = new clsAudio { Clip = Synth.Tone("TokenSound", 440f, 0.05f) };
        return box;
    }

    /// <summary>Hands a more-cats token to <paramref name="cat"/> and runs the frames the adding takes.</summary>
    protected void AddCompanions(MyCharacter cat)
    {
        cat.HandelOnCollistion(Token(enumItemType.MoreCharacter), false, 0);
        Step(4);
    }

    protected List<MyCharacter> Running() => Manager.Mc.Where(c => c && c.gameObject.activeInHierarchy).ToList();
}
