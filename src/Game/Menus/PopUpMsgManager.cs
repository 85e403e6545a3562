using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Menus;

/// <summary>A yes/no message over everything; the menus show their own news in their status texts, so this is for rare questions.</summary>
public sealed class PopUpMsgManager : Singleton<PopUpMsgManager>
{
    private Action? _yes;
    private Action? _no;

    public SceneObject? PopUpMessage { get; set; }

    public UiText? PopUpMessage_Text { get; set; }

    public void ShowPopUpMessage(string content, Action? yesCallback, Action? noCallback)
    {
        if (PopUpMessage_Text is not null)
        {
            PopUpMessage_Text.Text = content;
        }

        _yes = yesCallback;
        _no = noCallback;
        PopUpMessage?.SetActive(true);
    }

    /// <summary>Closes the message, then runs its yes answer.</summary>
    public void YesButtonHandle() => Answer(_yes);

    /// <summary>Closes the message, then runs its no answer.</summary>
    public void NoButtonHandle() => Answer(_no);

    private void Answer(Action? answer)
    {
        _yes = null;
        _no = null;
        PopUpMessage?.SetActive(false);
        answer?.Invoke();
    }
}
