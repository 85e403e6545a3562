using Raylib_cs;

namespace FlumboozleBirds.Desktop;

/// <summary>What a key pressed while a replay plays asks for.</summary>
public enum ReplayKey
{
    None,
    PauseOrGoOn,
    Speed1,
    Speed2,
    Speed4,
    Quit,
}

/// <summary>The keys of a replay being watched: Space pauses and goes on, 1, 2 and 4 set the speed, Escape or Q quits.</summary>
public static class ReplayKeys
{
    /// <summary>The first replay key pressed in this window frame, or <see cref="ReplayKey.None"/>.</summary>
    public static ReplayKey Read()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Q))
        {
            return ReplayKey.Quit;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Space))
        {
            return ReplayKey.PauseOrGoOn;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.One) || Raylib.IsKeyPressed(KeyboardKey.Kp1))
        {
            return ReplayKey.Speed1;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Two) || Raylib.IsKeyPressed(KeyboardKey.Kp2))
        {
            return ReplayKey.Speed2;
        }

        return Raylib.IsKeyPressed(KeyboardKey.Four) || Raylib.IsKeyPressed(KeyboardKey.Kp4) ? ReplayKey.Speed4 : ReplayKey.None;
    }
}
