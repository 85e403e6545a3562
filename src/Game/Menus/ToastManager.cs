using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Time;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Menus;

/// <summary>A short line over everything that goes away by itself: news the player needs no answer to.</summary>
public sealed class ToastManager : Singleton<ToastManager>
{
    public const float DefaultShowSeconds = 4f;
    private const string HideSequenceName = "IE_HideToast";

    public SceneObject? Toast { get; set; }

    public UiText? Toast_Text { get; set; }

    /// <summary>Seconds of real time the toast stays: a paused game does not keep it up.</summary>
    public float ShowSeconds { get; set; } = DefaultShowSeconds;

    public bool IsShowing => Toast is { ActiveSelf: true };

    /// <summary>Shows the text; a toast already showing is replaced and its time starts again.</summary>
    public void ShowToast(string text)
    {
        if (Toast_Text is not null)
        {
            Toast_Text.Text = text;
        }

        Toast?.SetActive(true);
        StopSequence(HideSequenceName);
        StartSequence(HideSequenceName, IE_HideToast());
    }

    private IEnumerator<Wait> IE_HideToast()
    {
        yield return Wait.RealSeconds(ShowSeconds);
        Toast?.SetActive(false);
    }
}
