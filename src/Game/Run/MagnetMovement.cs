using System.Collections;

namespace CityCat.Game;

/// <summary>
/// On every coin the magnet can pull. While the coin's object is enabled it is in the static list
/// <see cref="Coins"/>, from which the run's <see cref="CoinManagement"/> hands the coins ahead of a cat with
/// the magnet to <see cref="StartMoving"/>; a coin handed over leaves the list and comes back into it only
/// when it is enabled again.
/// </summary>
public class MagnetMovement : Behaviour
{
    /// <summary>The cat the coin flies to.</summary>
    public MyCharacter? MC;
    /// <summary>Seconds the coin waits when it starts (no further effect).</summary>
    public float delay;

    /// <summary>Below this squared distance to the magnet the coin is collected.</summary>
    public const float CollectSqrDistance = 5f;

    /// <summary>The coins that can be pulled now; it outlives the run scene and is emptied when the run's coin
    /// manager first runs.</summary>
    public static List<GameObject> Coins = new();

    void OnEnable() => Coins.Add(gameObject);

    void OnDisable() => Coins.Remove(gameObject);

    IEnumerator Start()
    {
        MC = MyCharacter.Instance;
        yield return new WaitForSeconds(delay);
    }

    /// <summary>Flies the coin to <paramref name="cat"/>'s magnet point at twice the run's speed and collects it
    /// there. A coin handed to a cat that has no magnet point or no longer exists stays where it is, its collider
    /// on, so it can still be run into.</summary>
    public void StartMoving(MyCharacter cat)
    {
        MC = cat;
        if (!cat || !cat.MagnetObj || !gameObject.activeInHierarchy) return;
        StartCoroutine(EStartMoving());
    }

    IEnumerator EStartMoving()
    {
        var own = GetComponent<Collider>();
        if (own) own.enabled = false;
        float speed = 2f * MyCharacter.CurrentSpeed;
        while (true)
        {
            var cat = MC;
            if (!cat || !cat!.MagnetObj)
            {
                // the cat or its magnet went: the coin stays where it is and can be run into
                if (own) own.enabled = true;
                yield break;
            }
            var target = cat.MagnetObj!.transform.position;
            transform.position = Vec3.MoveTowards(transform.position, target, speed * Time.deltaTime);
            if ((transform.position - target).LengthSquared() < CollectSqrDistance)
            {
                if (own)
                {
                    own.enabled = true;
                    cat.HandelOnCollistion(own, false, 0);
                }
                yield break;
            }
            yield return null;
        }
    }
}
