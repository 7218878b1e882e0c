namespace CityCat.Game;

// The checkpoint picker's distance for the run start's timed start.
public partial class LoadMainScene
{
    partial void ReadPickerScore(ref int score)
    {
        if (!playMode) return;
        var picker = playMode!.GetComponentInChildren<UnlockCheckpoint>(true);
        if (picker) score = picker.ActiveScore;
    }
}
