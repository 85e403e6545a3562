/*
 * Checks that the human-like bot reacts and taps no faster than a person could. TapLog is the
 * host's input driver: it passes each poll on to the bot, then records the bird's height and
 * judges any tap. Start wires the three together, and the tests play games to their end before
 * reading the log.
 */
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Game.Bot;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Tests.Bot;

public class HumanLikeBotTests
{
    /// <summary>
    /// Plays the bot and checks every tap of a run against the bird's past heights: the bird must
    /// have been below the bot's target at a moment a person's reaction ago.
    /// </summary>
    private sealed class TapLog(HumanLikeBot bot, GameFixture fixture) : IInputSource
    {
        private readonly List<(double Time, float Y)> _heights = [];

        public List<double> TapTimes { get; } = [];

        /// <summary>Taps of the run (after its first) with no such moment behind them.</summary>
        public List<string> Unseen { get; } = [];

        public void Poll(InputState state)
        {
            var now = fixture.Host.Scene.Clock.Time;
            // Read before the bot is polled, so the tap that starts the run still counts as
            // outside it and is not logged.
            var running = fixture.Game.Events.OnGameRun;
            if (!running)
            {
                // Heights of an earlier run must not serve as the reason for a tap in the next.
                _heights.Clear();
            }

            bot.Poll(state);
            if (!running)
            {
                return;
            }

            var sensor = fixture.Game.Play.Character.Player_Sensor!.GetComponent<CircleCollider2D>()!;
            // Added before the tap is judged, so the list has at least one entry when its first
            // one is read below.
            _heights.Add((now, sensor.WorldCenter.Y));
            if (!state.Tap)
            {
                return;
            }

            TapTimes.Add(now);
            var step = fixture.Host.Step;
            // The window reaches one reaction back, give or take the jitter, and is widened by a
            // frame on both sides because heights are sampled once per frame.
            var earliest = now - HumanLikeBot.ReactionSeconds - HumanLikeBot.ReactionJitterSeconds - step;
            var latest = now - HumanLikeBot.ReactionSeconds + HumanLikeBot.ReactionJitterSeconds + step;
            // A tap is judged only once the record reaches back to the start of the window;
            // earlier in a run the sample that caused it may be missing.
            if (_heights[0].Time <= earliest && !_heights.Exists(h => h.Time >= earliest && h.Time <= latest && h.Y < bot.Target))
            {
                Unseen.Add($"the tap at {now:F2} s answered nothing seen a reaction ago (target {bot.Target:F0})");
            }
        }
    }

    private static (GameFixture Fixture, HumanLikeBot Bot, TapLog Log) Start(int seed)
    {
        var fixture = new GameFixture(seed, testMode: false, playerCanDie: true);
        var bot = new HumanLikeBot(fixture.Host.Scene);
        var log = new TapLog(bot, fixture);
        fixture.Host.Input.Driver = log;
        return (fixture, bot, log);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void It_answers_the_bird_sinking_below_its_target_no_sooner_than_a_person_could(int seed)
    {
        var (fixture, _, log) = Start(seed);
        var ends = fixture.RecordEvents(GameEvents.OnGameEnd);
        fixture.InitGame();

        Assert.True(fixture.Host.RunUntil(() => ends.Count > 0, 600f), "the game ends");

        // Without enough taps the empty Unseen list below would prove nothing.
        Assert.True(log.TapTimes.Count > 3, "the bot taps");
        Assert.Empty(log.Unseen);
    }

    [Fact]
    public void It_never_taps_faster_than_a_person_and_its_games_end()
    {
        var (fixture, bot, log) = Start(seed: 4);
        var ends = fixture.RecordEvents(GameEvents.OnGameEnd);
        for (var game = 1; game <= 5; game++)
        {
            fixture.InitGame();
            Assert.True(fixture.Host.RunUntil(() => ends.Count == game, 600f), $"game {game} ends");
        }

        Assert.Empty(fixture.Errors);
        Assert.True(bot.Taps > 10, "the bot taps");
        // Pairs each tap with the next: times 1.0, 1.4 and 2.1 give gaps of 0.4 and 0.7. TapTimes
        // is not cleared between games, so gaps across them are checked as well.
        var gaps = log.TapTimes.Zip(log.TapTimes.Skip(1), (a, b) => b - a);
        // The tiny allowance absorbs rounding in the subtraction of two doubles.
        Assert.All(gaps, gap => Assert.True(gap >= HumanLikeBot.MinTapIntervalSeconds - 1e-9, $"two taps {gap:F3} s apart"));
    }
}
