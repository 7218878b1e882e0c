namespace CityCat.Game;

/// <summary>
/// A companion figure that runs along with a cat: it hands its pick-ups to <see cref="myCharacter"/> (with
/// <see cref="CharacterIndex"/> on a trigger contact, 0 on a physical one) and dies on an obstacle unless its
/// <see cref="Shield"/> is up, which absorbs that one obstacle. A light street object (trash can, manhole, ball,
/// chicken) also plays its knock: the figure's side-hit, the object's hit animation and the cat's sounds.
/// </summary>
public class SubCats : Behaviour
{
    public MyCharacter myCharacter = null!;
    public GameObject Shield = null!;
    public GameObject diePartical = null!;
    public int CharacterIndex;
    public Animator Am = null!;
    // worn ride and power objects, set in the scene; no operation reads them
    public GameObject Shoe = null!, Magnet = null!, Star = null!, Missile = null!, Kart = null!, Ball = null!, JetPack = null!, MotorBike = null!;

    void OnTriggerEnter(Collider other) => Contact(other, CharacterIndex);

    void OnCollisionEnter(Collision collision) => Contact(collision.collider, 0);

    internal void Contact(Collider other, int index)
    {
        if (!other) return;
        if (other.CompareTag(Tags.Items))
        {
            var item = other.GetComponent<Items>();
            if (item && myCharacter) myCharacter.HandelItems(other, item.ItemsType, index);
        }
        else if (other.CompareTag(Tags.Obstacles) || IsLight(other.tag)) CollistionObstical(other.gameObject);
    }

    /// <summary>The figure runs into obstacle <paramref name="g"/>.</summary>
    public void CollistionObstical(GameObject g)
    {
        if (!g) return;
        string tag = g.tag;
        if (IsLight(tag))
        {
            var own = Am ? Am : GetComponent<Animator>();
            if (own) own.SetTrigger("LeftHit");
            var machine = g.GetComponent<Animator>();
            if (machine) machine.SetTrigger("HitAction");
            else
            {
                var inner = g.GetComponentInChildren<Animator>(true);
                if (inner) inner.enabled = true;
            }
            if (myCharacter)
            {
                if (tag == Tags.TrashCan)
                {
                    RunServices.PlaySoundFx(myCharacter.TrashCanHit);
                    RunServices.PlaySoundFx(myCharacter.SideHitSound);
                    RunServices.PlaySoundFx(myCharacter.DogBarkingSound);
                }
                if (tag == Tags.Ball) PlayOneOf(myCharacter.BallSound);
                if (tag == Tags.Chicken) PlayOneOf(myCharacter.CheckenSound);
            }
            var clip = g.GetComponent<Animation>();
            if (clip) clip.Play();
        }

        if (Shield && Shield.activeSelf)
        {
            Shield.SetActive(false);
            return;
        }
        if (diePartical)
        {
            var fx = Instantiate(diePartical, transform.position, Quaternion.Identity);
            fx.SetActive(true);
        }
        gameObject.SetActive(false);
    }

    static bool IsLight(string tag) => tag == Tags.TrashCan || tag == Tags.Manhole || tag == Tags.Ball || tag == Tags.Chicken;

    static void PlayOneOf(List<clsAudio> sounds)
    {
        if (sounds.Count > 0) RunServices.PlaySoundFx(sounds[Random.Range(0, sounds.Count)]);
    }
}
