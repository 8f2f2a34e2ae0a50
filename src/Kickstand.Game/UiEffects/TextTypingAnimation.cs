using System.Collections;

namespace Kickstand.Game.UiEffects;

/// <summary>
/// Types a dialogue into a label one character (one UTF-16 code unit) at a time, each time its object is shown.
/// Speakers are separated by U+0008, which the label draws as a line break. The position in the text is never
/// reset: a dialogue cut short goes on where it stopped when its object shows again.
/// </summary>
public sealed class TextTypingAnimation : Component
{
    /// <summary>Separates the speakers' lines of a dialogue.</summary>
    public const char Separator = '\u0008';

    /// <summary>The dialogue typed where a scene sets none.</summary>
    public static readonly string DefaultDialogue = string.Join(Separator,
        "Anny: Hy its Anny here", "Tim: hy its Tim ", " Anny: I need two liter of milk at my location", " Tim: Ok it will be there on time");

    public UiText? lettering;
    public string? fullText = DefaultDialogue;
    /// <summary>Seconds of game time after each typed character.</summary>
    public float typingSpeed = 0.1f;
    int characterIndex;

    public override void OnEnable()
    {
        if (lettering == null) return; // reported before the first frame
        lettering.text = "";
        if (fullText != null) StartCoroutine(TypeText());
    }

    public override void Start()
    {
        if (lettering == null)
        {
            Log.Error("Lettering component is not assigned!");
            enabled = false;
        }
        else if (fullText == null)
        {
            Log.Error("Full text is not set!");
            enabled = false;
        }
    }

    IEnumerator TypeText()
    {
        while (fullText != null && lettering != null && characterIndex < fullText.Length)
        {
            lettering.text += fullText[characterIndex];
            characterIndex++;
            yield return new WaitForSeconds(typingSpeed);
        }
    }
}
