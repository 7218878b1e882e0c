namespace CityCat.Game;

/// <summary>Receives the animation events of the cat model's clips: footsteps and the face-front jump voice.</summary>
public class CatAnimationEvent : Behaviour
{
    public MyCharacter myCharacter = null!;
    public List<clsAudio> FaceFronjump = new();

    public void LeftStep()
    {
        if (myCharacter) myCharacter.SpawnLShouePartical();
    }

    public void RightStep()
    {
        if (myCharacter) myCharacter.SpawnRShouePartical();
    }

    /// <summary>Plays one of the jump voices, picked at random; an empty list plays nothing.</summary>
    public void FaceFronJumFun()
    {
        if (FaceFronjump.Count == 0) return;
        RunServices.PlaySoundFx(FaceFronjump[Random.Range(0, FaceFronjump.Count)]);
    }
}
