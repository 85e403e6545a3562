/*
 * Subscribes to EventStateManager in OnStart so that game phases switch one menu object on and
 * off; without that manager nothing is subscribed. Filling the hint texts is a separate path that
 * leaves the menu's visibility alone.
 */
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Flow;

/// <summary>The hint overlay: on at the start control, off at the first tap and at game end.</summary>
public sealed class TutorialManager : Singleton<TutorialManager>
{
    public SceneObject? TutorialMenu { get; set; }

    /// <summary>Hint lines; the fixed hints need two.</summary>
    public List<UiText> Texts { get; } = [];

    public List<string> Messages { get; } = [];

    public bool ActivateCycleTutorialMessage { get; set; }

    public void ShowTutorialMessages()
    {
        // The count is checked before the first write, so with 0 or 1 texts neither line changes;
        // texts past the second keep what they had.
        if (Texts.Count < 2)
        {
            Log.Error($"{nameof(TutorialManager)}: the hint overlay needs two text elements, it has {Texts.Count}.");
            return;
        }

        Texts[0].Text = "TAP TO FLY THE BIRD";
        Texts[1].Text = "CAREER BONUS: +0.1 SCORE";
    }

    protected override void OnStart()
    {
        if (this.Require(EventStateManager.Instance) is not { } events)
        {
            return;
        }

        // The handlers read TutorialMenu when the event fires, so it may be assigned after
        // OnStart.
        events.AddListener(GameEvents.OnGameStart, () => TutorialMenu?.SetActive(true));
        events.AddListener(GameEvents.OnTurnStart, () => TutorialMenu?.SetActive(false));
        events.AddListener(GameEvents.OnGameEnd, () => TutorialMenu?.SetActive(false));
    }
}
