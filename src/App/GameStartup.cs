using FlumboozleBirds.Desktop;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.App;

/// <summary>Puts the game into the window: builds its scene, connects the app's pause notice, starts play.</summary>
public static class GameStartup
{
    public static GameScene Build(DesktopHost host, GameSceneOptions options)
    {
        var game = GameSceneBuilder.Build(host.Scene, options);
        host.PauseChanged += game.Pause.OnApplicationPause;

        // Last, so every manager has registered its listeners before the first log-in and game.
        if (options.BackendClient is not null)
        {
            host.Scene.CreateObject("DirectLogin").AddComponent(new DirectLogin());
        }

        host.Scene.CreateObject("DirectPlay").AddComponent(new DirectPlay());
        return game;
    }

    public static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "Content");
}
