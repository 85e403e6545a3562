using System.Numerics;
using FlumboozleBirds.App;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>
/// Where the game's controls are on the canvas, read from the same scene the app builds (on a
/// headless host), so a test that clicks them follows the layout wherever it moves.
/// </summary>
internal sealed class CanvasPoints
{
    private readonly GameScene _game;

    public CanvasPoints()
    {
        var host = new HeadlessHost();
        _game = GameSceneBuilder.Build(host, new GameSceneOptions { ContentDirectory = GameStartup.ContentDirectory });
        host.RunFrame();
        // The start-up menu shrinks the game's canvas to nothing; its controls are read at their size in play.
        _game.Menus.Manager.SetFakeActiveMainGameCanvas(true);
    }

    /// <summary>The centre of a control of one menu.</summary>
    public Vector2 Of<TMenu>(MenuTypes menuType, Func<TMenu, UiSelectable?> control)
        where TMenu : UIMenu
    {
        var menu = Assert.IsType<TMenu>(_game.Menus.Manager.GetMenu(menuType));
        var selectable = control(menu) ?? throw new InvalidOperationException($"{typeof(TMenu).Name} has no such control.");
        return Centre(selectable.SceneObject.GetComponent<UiImage>() ?? (UiElement)selectable);
    }

    /// <summary>The centre of an object's image.</summary>
    public Vector2 Image(Func<GameScene, Engine.Scenes.SceneObject?> find) =>
        Centre(find(_game)?.GetComponent<UiImage>() ?? throw new InvalidOperationException("The object has no image to click."));

    private static Vector2 Centre(UiElement element) => element.Rect.Center;
}
