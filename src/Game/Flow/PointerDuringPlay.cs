using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Flow;

/// <summary>Hides the mouse pointer while a turn runs, where it would only cover the field, and shows it on every menu and the pause.</summary>
public sealed class PointerDuringPlay : Component
{
    public IPlatformServices? Platform { get; set; }

    protected override void OnStart()
    {
        if (this.Require(EventStateManager.Instance) is not { } events)
        {
            return;
        }

        events.AddListener(GameEvents.OnGameRun, Hide);
        events.AddListener(GameEvents.OnGamePause, Show);
        events.AddListener(GameEvents.OnTurnEnd, Show);
        events.AddListener(GameEvents.OnGameEnd, Show);
        events.AddListener(GameEvents.PreGameStart, Show);
    }

    protected override void OnDestroy() => Show();

    private void Hide() => SetHidden(true);

    private void Show() => SetHidden(false);

    private void SetHidden(bool hidden)
    {
        if (Platform is { } platform && platform.IsPointerHidden != hidden)
        {
            platform.IsPointerHidden = hidden;
        }
    }
}
