using Raylib_cs;

namespace FlumboozleBirds.Window.Bench;

/// <summary>
/// The floor: the least a Raylib-cs window of the game's size can be. It opens 540 × 960 as the game's
/// window does, clears and draws a little at 60 frames a second, and says when its first frame is shown.
/// With a data folder it first starts the game's embedded server there and leaves it idle: what the server
/// alone adds to a window.
/// </summary>
public static class BareWindow
{
    public const string Option = "--bare";

    public const string WithServerOption = "--bare-with-server";

    public static int Run(string? serverFolder = null)
    {
        using var server = serverFolder is null ? null : new IdleServer(serverFolder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "Bare window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened.");
            return 1;
        }

        Raylib.SetTargetFPS(60);
        var frames = 0L;
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(96, 120, 140, 255));
            Raylib.DrawRectangleRounded(new Rectangle(40, 240, 460, 480), 0.1f, 8, Color.RayWhite);
            Raylib.DrawCircle(270, 400, 60, Color.Orange);
            Raylib.DrawText("Bare window", 150, 560, 40, Color.DarkGray);
            Raylib.EndDrawing();
            if (frames++ == 0)
            {
                Console.WriteLine(WindowRun.FirstFrameMarker);
            }
        }

        Raylib.CloseWindow();
        return 0;
    }
}
