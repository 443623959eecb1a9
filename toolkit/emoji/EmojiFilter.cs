using PivraEngine;
using PivraEngine.UI;

namespace PivraToolkit;

/// <summary>Mirrors an input field's text into its child "Text", so that emoji codes typed into the
/// field show as pictures there. The scene binds <see cref="OnInputChange"/> to an event of the field.</summary>
public sealed class EmojiFilter : MonoBehaviour
{
    public InputField? input;

    public void OnInputChange()
    {
        if (input is null || !input) return;
        var child = input.transform.Find("Text");
        if (child is null) return;
        var text = child.GetComponent<Text>();
        if (text is not null && text) text.text = input.text;
    }
}
