using FlumboozleBirds.Desktop;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.App;

/// <summary>Puts the game into the window: builds its scene, connects the app's pause notice, starts play.</summary>
public static class GameStartup
{
    /// <summary>Builds the game; <paramref name="stage"/> (an index) plays that stage instead of arcade games.</summary>
    public static GameScene Build(DesktopHost host, GameSceneOptions options, int? stage = null)
    {
        var game = GameSceneBuilder.Build(host.Scene, options);
        host.PauseChanged += game.Pause.OnApplicationPause;

        // Last, so every manager has registered its listeners before the first log-in and game.
        if (options.BackendClient is not null)
        {
            host.Scene.CreateObject("DirectLogin").AddComponent(new DirectLogin());
        }

        host.Scene.CreateObject("DirectPlay").AddComponent(new DirectPlay { Stage = stage });
        return game;
    }

    public static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "Content");
}
