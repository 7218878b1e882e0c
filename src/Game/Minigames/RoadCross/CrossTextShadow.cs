namespace CityCat.Game;

/// <summary>Keeps a label's shadow (a darker copy drawn just under it) showing the label's text.</summary>
public sealed class CrossTextShadow : Behaviour
{
    public Text shadow = null!;
    Text? _text;
    string? _last;

    void LateUpdate()
    {
        if (!shadow) return;
        if (!_text) _text = GetComponent<Text>();
        if (!_text) return;
        var t = _text!.text;
        if (ReferenceEquals(t, _last)) return;
        _last = t;
        shadow.text = t;
    }
}
