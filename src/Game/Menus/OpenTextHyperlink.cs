using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Menus;

/// <summary>A run of a text that is a link: where it starts, how long it is, and the address it opens.</summary>
public readonly record struct TextLink(int Start, int Length, string Id);

/// <summary>
/// Makes the links of the text on its object clickable: a click on a link's characters opens the
/// link's address through the platform's opener, which takes http and https addresses only.
/// Give it the text's size so the whole text catches the pointer.
/// </summary>
public sealed class OpenTextHyperlink : UiSelectable
{
    public List<TextLink> Links { get; } = [];

    /// <summary>The platform's address opener; the composition connects it.</summary>
    public Func<string, bool>? OpenAddress { get; set; }

    /// <summary>The index of the link at this character of the text, -1 for none.</summary>
    public int FindLink(int characterIndex)
    {
        for (var i = 0; i < Links.Count; i++)
        {
            if (characterIndex >= Links[i].Start && characterIndex < Links[i].Start + Links[i].Length)
            {
                return i;
            }
        }

        return -1;
    }

    public override void Draw(IRenderer renderer)
    {
        // The text draws itself; this only catches clicks on it.
    }

    protected override void OnPointerClick()
    {
        GameDebugLogger.Log_Focus("OnPointerClick");
        if (GetComponent<UiText>() is not { } text)
        {
            return;
        }

        var index = FindLink(text.HitTestCharacter(Scene.InputState.PointerPosition));
        if (index == -1)
        {
            return;
        }

        if (this.Require(OpenAddress, "address opener") is { } open && !open(Links[index].Id))
        {
            Log.Warning($"The link address '{Links[index].Id}' could not be opened.");
        }
    }
}
