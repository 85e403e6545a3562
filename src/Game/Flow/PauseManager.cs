using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Replays;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Flow;

/// <summary>Pauses the game, runs the 3-2-1 resume countdown in real time, and pauses when the app goes away.</summary>
public sealed class PauseManager : Singleton<PauseManager>
{
    /// <summary>The pause button; the menus show it during a turn.</summary>
    public SceneObject? PauseBtn { get; set; }

    /// <summary>Off while a replay plays: its pauses come from the replay, so the button would only do nothing.</summary>
    public bool OffersPauseButton { get; set; } = true;

    /// <summary>True while the resume countdown runs.</summary>
    public bool canGameResume { get; private set; }

    /// <summary>Real seconds of the first countdown step.</summary>
    public float UpdateInterval { get; private set; }

    /// <summary>Real time at which the countdown started.</summary>
    public float LastInterval { get; private set; }

    /// <summary>Real time of the current countdown frame.</summary>
    public float TimeNow { get; private set; }

    /// <summary>The paused-state message.</summary>
    public SceneObject? Message { get; set; }

    /// <summary>Shows the countdown digit.</summary>
    public UiText? Counter_UnPause { get; set; }

    public int OnAppPause_Counter { get; private set; }

    /// <summary>Told of every pause and resume press, app pause and countdown end; the replays record them.</summary>
    public Action<ReplayInput>? InputRead { get; set; }

    /// <summary>
    /// When set, says in which frame the countdown ends instead of real time: a replay ends it in the
    /// frame it ended in when the run was played.
    /// </summary>
    public Func<bool>? CountdownOver { get; set; }

    /// <summary>Shows or hides the pause button; it never shows while <see cref="OffersPauseButton"/> is off.</summary>
    public void ShowPauseButton(bool shown) => PauseBtn?.SetActive(shown && OffersPauseButton);

    public void PauseGame()
    {
        InputRead?.Invoke(ReplayInput.PausePress);
        Pause();
    }

    private void Pause()
    {
        EventStateManager.Instance?.Dispatch(GameEvents.OnGamePause, nameof(PauseManager));
        Clock.TimeScale = 0f;
    }

    /// <summary>Starts the resume countdown; a second press while it runs changes nothing.</summary>
    public void UnPauseGame()
    {
        if (canGameResume)
        {
            return;
        }

        InputRead?.Invoke(ReplayInput.ResumePress);
        SetLastInterval();
        canGameResume = true;
    }

    public void ResumeGame()
    {
        InputRead?.Invoke(ReplayInput.CountdownEnd);
        // The digit sits on the game canvas, outside the pause panel: nothing else hides it.
        Counter_UnPause?.SceneObject.SetActive(false);
        EventStateManager.Instance?.Dispatch(GameEvents.OnGameRun, nameof(PauseManager));
        Clock.TimeScale = 1f;
        canGameResume = false;
    }

    public void SetLastInterval()
    {
        LastInterval = (float)Clock.RealTimeSinceStartup;
        TimeNow = LastInterval;
    }

    /// <summary>The platform's notice that the app goes to the background (true) or comes back (false).</summary>
    public void OnApplicationPause(bool paused)
    {
        InputRead?.Invoke(paused ? ReplayInput.AppPaused : ReplayInput.AppResumed);
        OnAppPause_Counter++;
        if (paused && EventStateManager.Instance is { OnGameRun: true, OnGamePause: false })
        {
            Pause();
        }
    }

    protected override void OnStart()
    {
        if (this.Require(EventStateManager.Instance) is not { } events)
        {
            return;
        }

        events.AddListener(GameEvents.OnGamePause, On_GamePause);
        UpdateInterval = 1f;
        LastInterval = (float)Clock.RealTimeSinceStartup;
    }

    protected override void OnUpdate()
    {
        if (!canGameResume)
        {
            return;
        }

        TimeNow = (float)Clock.RealTimeSinceStartup;
        Message?.SetActive(false);
        if (Counter_UnPause is null)
        {
            Log.Error($"{nameof(PauseManager)}: the countdown text is not assigned.");
            ResumeGame();
            return;
        }

        Counter_UnPause.SceneObject.SetActive(true);
        Counter_UnPause.Text = "3";
        if (TimeNow > LastInterval + UpdateInterval)
        {
            Counter_UnPause.Text = "2";
        }

        if (TimeNow > LastInterval + UpdateInterval + 1f)
        {
            Counter_UnPause.Text = "1";
        }

        if (CountdownOver?.Invoke() ?? TimeNow > LastInterval + UpdateInterval + 2f)
        {
            ResumeGame();
        }
    }

    private void On_GamePause()
    {
        Message?.SetActive(true);
        Counter_UnPause?.SceneObject.SetActive(false);
    }
}
