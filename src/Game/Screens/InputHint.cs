using TetherGlide.Engine;

namespace TetherGlide.Game.Screens;

/// <summary>
/// A hint that names the player's input: the touch words for pointer players (as built), the key or the pad
/// button once the last press came from one. A longer text shrinks to stay on its one line.
/// </summary>
public sealed class InputHint : Behaviour
{
    /// <summary>The label and its shadow: every text here shows the same words.</summary>
    public UiText[] labels = [];
    public string keysText = "";
    public string padText = "";

    private string pointerText = "";
    private float pointerSize;
    private InputKind shown = InputKind.Pointer;

    protected override void Awake()
    {
        if (labels.Length == 0) return;
        pointerText = labels[0].text;
        pointerSize = labels[0].authoredFontSize;
    }

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        var kind = Input.lastInput;
        if (kind == shown || labels.Length == 0) return;
        shown = kind;
        string text = kind switch { InputKind.Keys => keysText, InputKind.Pad => padText, _ => pointerText };
        var first = labels[0];
        first.text = text;
        float size = pointerSize;
        first.fontSize = size;
        while (first.lineCount > 1 && size > pointerSize * 0.5f) first.fontSize = size *= 0.92f;
        for (int i = 0; i < labels.Length; i++)
        {
            labels[i].text = text;
            labels[i].fontSize = size;
        }
    }
}
