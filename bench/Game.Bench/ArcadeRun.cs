using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.Game.Bench;

/// <summary>
/// Arcade games one after another on one host, a frame at a time, keeping what each frame
/// allocated: the frame on which the first game ends on its own, and every frame after it, where
/// a running game should allocate nothing. The next game starts just before the frame after an
/// end, and what starting it allocates counts to that frame.
/// </summary>
internal sealed class ArcadeRun
{
    private readonly HeadlessHost _host;
    private readonly GameScene _game;
    private bool _restart;

    public ArcadeRun(HeadlessHost host, GameScene game)
    {
        _host = host;
        _game = game;
        game.Events.AddListener(GameEvents.OnGameEnd, () =>
        {
            GamesEnded++;
            _restart = true;
        });
        host.RunFrame();
        Start();
    }

    public int GamesEnded { get; private set; }

    /// <summary>Bytes allocated on the frame the first game ended; -1 until it has.</summary>
    public long FirstEndBytes { get; private set; } = -1;

    /// <summary>The most bytes allocated on the frame of a later game's end.</summary>
    public long MaxLaterEndBytes { get; private set; }

    public long FramesAfterFirstEnd { get; private set; }

    public long AllocatingFramesAfterFirstEnd { get; private set; }

    public long MaxBytesAfterFirstEnd { get; private set; }

    /// <summary>Runs one frame and returns the managed bytes it allocated.</summary>
    public long Frame()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        if (_restart)
        {
            _restart = false;
            Start();
        }

        var ended = GamesEnded;
        _host.RunFrame();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (FirstEndBytes < 0)
        {
            if (GamesEnded > ended)
            {
                FirstEndBytes = bytes;
            }

            return bytes;
        }

        FramesAfterFirstEnd++;
        if (GamesEnded > ended)
        {
            MaxLaterEndBytes = Math.Max(MaxLaterEndBytes, bytes);
        }

        if (bytes > 0)
        {
            AllocatingFramesAfterFirstEnd++;
            MaxBytesAfterFirstEnd = Math.Max(MaxBytesAfterFirstEnd, bytes);
        }

        return bytes;
    }

    private void Start()
    {
        _game.Modes.SetCurrentGameMode(GameModeTypes.Arcade);
        _game.Stages.CurrentStage = 0;
        _game.Modes.InitGameMode();
    }
}
