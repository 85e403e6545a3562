using System.Globalization;

namespace FlumboozleBirds.Game.Scoring;

/// <summary>
/// The texts of the scores a run reaches, made once when the scene is built, so counting a point
/// makes no new string; a score past the table is written out as it comes.
/// </summary>
public sealed class ScoreTexts
{
    public const int Made = 1000;

    private readonly string[] _texts = new string[Made];

    public ScoreTexts()
    {
        for (var i = 0; i < Made; i++)
        {
            _texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }
    }

    public string Of(int score) => (uint)score < Made ? _texts[score] : score.ToString(CultureInfo.InvariantCulture);
}
