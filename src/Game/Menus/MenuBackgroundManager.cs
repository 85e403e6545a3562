using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Motion;
using FlumboozleBirds.Game.Options;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Menus;

/// <summary>
/// Sets the hills and the clouds moving when a turn starts and puts them back where they started
/// when the pre-game menu opens. Each carries a start-info tracker and an <see cref="IUiMotion"/>
/// (a layer without one only goes back to its place).
/// </summary>
public sealed class MenuBackgroundManager : Singleton<MenuBackgroundManager>
{
    public SceneObject? Mountain_Parents { get; set; }

    public SceneObject? Cloud_Parents { get; set; }

    protected override void OnStart()
    {
        if (this.Require(EventStateManager.Instance) is not { } events)
        {
            return;
        }

        events.AddListener(GameEvents.OnTurnStart, On_TurnStart);
        events.AddListener(GameEvents.PreGameStart, On_PreGameStart);
        if (PlayerOptionsManager.Instance is { } options)
        {
            // Reduced motion chosen in the pause stills the sky at once, not at the next turn.
            options.Changed += () =>
            {
                if (options.ReducedMotion)
                {
                    On_PreGameStart();
                }
            };
        }
    }

    private static void Play(SceneObject? parent) => parent?.GetComponent<IUiMotion>()?.PlayAnimation();

    private static void Reset(SceneObject? parent)
    {
        if (parent is null)
        {
            return;
        }

        parent.GetComponent<IUiMotion>()?.StopAnimation();
        parent.GetComponent<ObjectStartInfoTracker>()?.ResetLocalPosition();
    }

    private void On_TurnStart()
    {
        Play(Mountain_Parents);
        Play(Cloud_Parents);
    }

    private void On_PreGameStart()
    {
        Reset(Mountain_Parents);
        Reset(Cloud_Parents);
    }
}
