using System.Globalization;

namespace FlumboozleBirds.Game.Scoring;

/// <summary>
/// The texts of the scores a run reaches, and the scores boxed as the turn end's message carries
/// them, made once when the scene is built, so counting a point or a new high score makes no new
/// object; a score past the table is written out or boxed as it comes.
/// </summary>
public sealed class ScoreTexts
{
    public const int Made = 1000;

    private readonly string[] _texts = new string[Made];
    private readonly object[] _boxes = new object[Made];

    public ScoreTexts()
    {
        for (var i = 0; i < Made; i++)
        {
            _texts[i] = i.ToString(CultureInfo.InvariantCulture);
            _boxes[i] = i;
        }
    }

    public string Of(int score) => (uint)score < Made ? _texts[score] : score.ToString(CultureInfo.InvariantCulture);

    public object Boxed(int score) => (uint)score < Made ? _boxes[score] : score;
}
