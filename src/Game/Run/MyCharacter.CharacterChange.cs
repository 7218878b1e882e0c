using System.Collections;
using System.Globalization;

namespace CityCat.Game;

// The character change: a character token turns every running cat into one of five special cats for a while.
public partial class MyCharacter
{
    /// <summary>How long a character change lasts, in seconds of game time.</summary>
    public const float CharacterChangeDuration = 30f;

    /// <summary>Template of the burst shown where a cat changes (and changes back).</summary>
    public GameObject? CharacterChangePartical;
    /// <summary>The sound of a change.</summary>
    public clsAudio? CharacterChangeAudio;

    /// <summary>The cat id a character token turns the cats into, or -1 for any other item.</summary>
    public static int CharacterIdOf(enumItemType item) => item switch
    {
        enumItemType.punkcat_item => 12,
        enumItemType.ninjacat_item => 14,
        enumItemType.rap_cat_item => 13,
        enumItemType.catwoman_item => 16,
        enumItemType.football_cat_item => 15,
        _ => -1,
    };

    /// <summary>The display's portrait of a character token (named like the token).</summary>
    public static Sprite? PortraitOf(GUIScript gs, enumItemType item) => item switch
    {
        enumItemType.punkcat_item => gs.punkcat_item,
        enumItemType.ninjacat_item => gs.ninjacat_item,
        enumItemType.rap_cat_item => gs.rap_cat_item,
        enumItemType.catwoman_item => gs.catwoman_item,
        enumItemType.football_cat_item => gs.football_cat_item,
        _ => null,
    };

    // a cat whose object is switched off (a companion put away) takes no part in a change
    partial void StartCharacterChange(Items item, Collider c, bool isUPdateGUI)
    {
        if (!gameObject.activeInHierarchy) return;
        StartCoroutine(CharacterChange(item, c, isUPdateGUI));
    }

    /// <summary>Starts <see cref="CharacterChange"/> with the same arguments (for scene bindings).</summary>
    public void _ChangeCharacter(Items? i, Collider? c, bool isUpdateGUi)
    {
        if (!gameObject.activeInHierarchy) return;
        StartCoroutine(CharacterChange(i, c, isUpdateGUi));
    }

    /// <summary>
    /// One cat's character change. With a token the cat takes the token's cat (which also becomes
    /// <see cref="tempCharacterID"/> for companions that join later) and the display shows its portrait; without one
    /// it takes <see cref="tempCharacterID"/>. The cat takes that record's jump and armour (a stat of -1 counts as
    /// none) and skin for 30 s of game time; the cat given <paramref name="isUPdateGUI"/> empties the display's timer.
    /// The first cat whose change ends clears <see cref="isTemCharacter"/>, which ends every other cat's change at its
    /// next frame; each turns back into the selected cat <see cref="OriginalChaID"/> with that record's stats.
    /// The token's number is stored as taken ("CScount", "CSItemIndex-n"). A cat id without a record changes nothing.
    /// </summary>
    public IEnumerator CharacterChange(Items? i, Collider? c, bool isUPdateGUI)
    {
        var lm = LM ? LM : LevelManager.Instance;
        if (lm)
        {
            Prefs.SetInt(PrefKeys.CScount, lm.CSIIndex);
            Prefs.SetInt(PrefKeys.CharacterItemKey(lm.CSIIndex), 1);
        }

        int id;
        if (i)
        {
            id = CharacterIdOf(i!.ItemsType);
            tempCharacterID = id;
            if (GS && GS.CharacterImage)
            {
                var portrait = PortraitOf(GS, i.ItemsType);
                if (portrait) GS.CharacterImage.sprite = portrait!;
            }
        }
        else id = tempCharacterID;

        var rec = lm ? lm.FindCharacter(id) : null;
        if (rec == null)
        {
            Debug.LogWarning("Cat: no record for the change to cat " + id.ToString(CultureInfo.InvariantCulture) + "; the cat stays as it is");
            if (c) Destroy(c!.gameObject);
            yield break;
        }
        levelJump = Math.Max(0, rec.jumpHight);
        LevelShiled = Math.Max(0, rec.Shiled);
        CharacterID = id;

        if (c) Destroy(c!.gameObject);

        float endTime = Time.time + CharacterChangeDuration;
        float start = Time.time;
        ChangeBurst();
        if (lm) lm.LoadCharacter(id, this);
        if (GS && GS.CharacterTimer)
        {
            GS.CharacterTimer.gameObject.SetActive(true);
            if (isUPdateGUI) GS.CharacterTimer.fillAmount = 1f;
        }

        while (Time.time < endTime)
        {
            if (isUPdateGUI && GS && GS.CharacterTimer)
                GS.CharacterTimer.fillAmount = 1f - (Time.time - start) / CharacterChangeDuration;
            if (!isTemCharacter) break;
            yield return null;
        }

        isTemCharacter = false;
        if (GS && GS.CharacterTimer) GS.CharacterTimer.gameObject.SetActive(false);
        ChangeBurst();
        CharacterID = OriginalChaID;
        if (lm)
        {
            lm.LoadCharacter(OriginalChaID, this);
            var own = lm.FindCharacter(OriginalChaID);
            if (own != null)
            {
                levelJump = Math.Max(0, own.jumpHight);
                LevelShiled = Math.Max(0, own.Shiled);
            }
        }
        if (GS && GS.CharacterImage && GS.DefaultSprite) GS.CharacterImage.sprite = GS.DefaultSprite;
        yield return null;
    }

    void ChangeBurst()
    {
        if (!CharacterChangePartical) return;
        var burst = Instantiate(CharacterChangePartical!, transform.position, Quaternion.Identity);
        burst.SetActive(true);
        Destroy(burst, 2f);
        RunServices.PlaySoundFx(CharacterChangeAudio);
    }
}
