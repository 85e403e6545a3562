/*
 * Checks how points are counted, shown and settled at the end of a turn, against the real game run
 * by a test host. PlayRun.Start hands over a game whose run already accepts points; the phase test
 * builds its own GameFixture because it needs the stages before and after that. The tests set
 * bonuses, high score or abilities first, call CountScore, then read the counter's number, text,
 * colour or font size. EndGame carries the counter's value on to the current and high scores.
 */
using FlumboozleBirds.Engine.Events;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Scoring;
using FlumboozleBirds.Game.Tests.Birds;

namespace FlumboozleBirds.Game.Tests.Scoring;

public class ScoreTests
{
    /// <summary>
    /// Abilities add to a point and do not multiply it: score bonus plus career bonus, plus 1 for
    /// each of the two double abilities, minus 2 for the decrease. The last row gives 2 + 1 + 1 + 1
    /// - 2 = 3, and a lone decrease turns a point of 1 into -1, so the counter may go below zero.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 1, 0, 1)]
    [InlineData(true, false, false, 1, 0, 2)]
    [InlineData(false, true, false, 1, 0, -1)]
    [InlineData(false, false, true, 1, 0, 2)]
    [InlineData(true, false, true, 1, 0, 3)]
    [InlineData(true, true, false, 1, 0, 0)]
    [InlineData(false, true, true, 1, 0, 0)]
    [InlineData(true, true, true, 1, 0, 1)]
    [InlineData(false, false, false, 3, 0, 3)]
    [InlineData(false, false, false, 1, 2, 3)]
    [InlineData(true, true, true, 2, 1, 3)]
    public void A_point_is_worth_its_bonus_and_the_career_bonus_with_each_active_ability_added(
        bool doubleScore, bool decreaseScore, bool doubleScoreTurn, int scoreBonus, int careerBonus, int expected)
    {
        var fixture = PlayRun.Start();
        var abilities = fixture.Game.Play.Abilities;
        var score = fixture.Game.Play.Score;
        score.CareerBonus = careerBonus;
        if (doubleScore)
        {
            abilities.ActivateDoubleScore();
        }

        if (decreaseScore)
        {
            abilities.ActivateDecreaseScore();
        }

        if (doubleScoreTurn)
        {
            abilities.ActivateDoubleScoreTurn();
        }

        score.CountScore(scoreBonus);

        Assert.Equal(expected, score.Counter_Score);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), score.Text_Counter_Score!.Text);
    }

    [Theory]
    [InlineData("tutorial")]
    [InlineData("pause")]
    [InlineData("turn end")]
    public void A_point_outside_the_run_changes_nothing(string phase)
    {
        // InitGame alone stops at the tutorial and the tap starts the run, so the tutorial case
        // skips both the tap and the first point.
        var fixture = new GameFixture();
        fixture.InitGame();
        if (phase != "tutorial")
        {
            fixture.Host.Tap();
            fixture.Game.Play.Score.CountScore(1);
            if (phase == "pause")
            {
                fixture.Game.Pause.PauseGame();
            }
            else
            {
                fixture.Game.Events.EndGame();
            }
        }

        // Read after the pause or turn end, so the comparison covers the refused point alone and
        // not what the phase change does to the counter.
        var before = fixture.Game.Play.Score.Counter_Score;
        fixture.Game.Play.Score.CountScore(1);

        Assert.Equal(before, fixture.Game.Play.Score.Counter_Score);
    }

    [Fact]
    public void The_counter_takes_the_record_colour_at_the_first_point_above_the_high_score_and_keeps_it_until_the_next_turn()
    {
        var fixture = PlayRun.Start();
        var score = fixture.Game.Play.Score;
        var colors = fixture.Game.Play.Colors;
        score.HighScore = 2;

        // With a high score of 2 the counter goes 1, 2, 3: equalling the record keeps black, and
        // only 3 passes it.
        var seen = new List<Engine.Drawing.Color>();
        for (var i = 0; i < 3; i++)
        {
            score.CountScore(1);
            seen.Add(score.Text_Counter_Score!.Color);
        }

        // Decrease score makes this point worth 1 - 2 = -1, so the counter drops back to 2, no
        // longer above the high score, and the record colour must still hold.
        fixture.Game.Play.Abilities.ActivateDecreaseScore();
        score.CountScore(1);
        seen.Add(score.Text_Counter_Score!.Color);

        Assert.Equal([colors.Full_Black, colors.Full_Black, colors.New_Record, colors.New_Record], seen);
        // Guards the check above, which would say little if both colours were the same.
        Assert.NotEqual(colors.Full_Black, colors.New_Record);

        fixture.Game.Events.EndGame();
        fixture.Host.AdvanceSeconds(3.1f);
        fixture.InitGame();
        fixture.Host.Tap();
        Assert.Equal(colors.Full_Black, score.Text_Counter_Score!.Color);
        Assert.Equal("0", score.Text_Counter_Score.Text);
        Assert.Equal(0, score.CurrentScore);
    }

    [Fact]
    public void Falling_to_zero_under_decrease_score_plays_the_every_ten_sound_and_leaves_the_colour()
    {
        var fixture = PlayRun.Start();
        var score = fixture.Game.Play.Score;
        score.HighScore = 5;
        score.CountScore(1);
        // Silenced first, so that a playing source below can only come from the second point,
        // which takes the counter from 1 to 0.
        fixture.Game.Audio.Source_RecordBreak!.Stop();
        fixture.Game.Play.Abilities.ActivateDecreaseScore();

        score.CountScore(1);

        Assert.Equal(0, score.Counter_Score);
        Assert.True(fixture.Game.Audio.Source_RecordBreak.IsPlaying);
        Assert.Equal(fixture.Game.Play.Colors.Full_Black, score.Text_Counter_Score!.Color);
    }

    [Fact]
    public void Two_points_within_the_pulse_give_one_pulse_and_the_font_returns_to_its_size()
    {
        var fixture = PlayRun.Start();
        var score = fixture.Game.Play.Score;
        var counter = score.Text_Counter_Score!;
        var size = counter.FontSize;

        score.CountScore(1);
        fixture.Host.AdvanceSeconds(0.05f);
        score.CountScore(1);

        // The second point came 0.05 seconds after the first, while the font was still enlarged,
        // so the growth must appear once and not twice.
        Assert.Equal(size + ScoreManager.PulseFontGrowth, counter.FontSize);
        fixture.Host.AdvanceSeconds(0.12f);
        Assert.Equal(size, counter.FontSize);
        Assert.True(score.canAnimateScore);
    }

    [Theory]
    [InlineData(5, 3, 5)]
    [InlineData(2, 7, 7)]
    public void The_turn_end_settles_the_high_score_has_it_saved_then_announces_it(int points, int highScore, int expectedHigh)
    {
        var fixture = PlayRun.Start();
        var score = fixture.Game.Play.Score;
        score.HighScore = highScore;
        var order = new List<string>();
        // Noting the high score at the moment of saving proves it was settled before the save; the
        // list check below also fails on a second save or announcement.
        score.SaveData = () => order.Add("saved " + score.HighScore);
        object? announced = null;
        fixture.Host.Scene.Messages.AddListener(this, EventList.AllScoreCalculated, (Message m) =>
        {
            order.Add("announced");
            announced = m.Data;
        });
        for (var i = 0; i < points; i++)
        {
            score.CountScore(1);
        }

        fixture.Game.Events.EndGame();

        Assert.Equal(points, score.CurrentScore);
        Assert.Equal(expectedHigh, score.HighScore);
        Assert.Equal(["saved " + expectedHigh, "announced"], order);
        Assert.Equal(expectedHigh, announced);
        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), score.Text_CurrentScore!.Text);
        Assert.Equal(expectedHigh.ToString(System.Globalization.CultureInfo.InvariantCulture), score.Text_HighScore!.Text);
        Assert.DoesNotContain(fixture.Errors, e => e.StartsWith(nameof(ScoreManager), StringComparison.Ordinal));
    }
}
