using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Scoring;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Enemies;

/// <summary>
/// What kind of bird an enemy is: its colours and, for three kinds, its movement pattern; and the
/// draws, at each deployment, of whether and into what it changes as the score rises.
/// </summary>
public sealed class EnemyVariantManager : Singleton<EnemyVariantManager>
{
    /// <summary>Above this score enemies may change type; above twice it a third type joins.</summary>
    public const int TypeChangeScore = 10;

    // One candidate array per size, refilled at each draw, so a deployment allocates nothing.
    private readonly int[][] _candidates = [new int[1], new int[2], new int[3]];

    public void SetEnemyBirdType(SceneObject target, BirdTypes birdType)
    {
        if (target.GetComponent<EnemyAI>() is not { } enemy)
        {
            Log.Error($"{nameof(EnemyVariantManager)}: '{target.Name}' is not an enemy bird.");
            return;
        }

        if (this.Require(ColorManager.Instance) is not { } colors)
        {
            return;
        }

        switch (birdType)
        {
            case BirdTypes.None:
                enemy.SetBirdColor(colors.Bird_Dark, colors.Bird_Wing_Dark);
                enemy.MovementPattern = MovementPatterns.Linear;
                break;
            case BirdTypes.Blue:
                enemy.SetBirdColor(colors.Bird_Blue, colors.Bird_Wing_Blue);
                enemy.MovementPattern = MovementPatterns.ShortStop;
                break;
            case BirdTypes.Green:
                enemy.SetBirdColor(colors.Bird_Green, colors.Bird_Wing_Green);
                enemy.MovementPattern = MovementPatterns.ForthAndBack;
                break;
            case BirdTypes.Yellow:
                enemy.SetBirdColor(colors.Bird_Yellow, colors.Bird_Wing_Yellow);
                break;
            case BirdTypes.Platinum:
                enemy.SetBirdColor(colors.Bird_Platinum, colors.Bird_Wing_Platinum);
                break;
        }
    }

    /// <summary>A 4-in-10 chance above a score of 10; the number is drawn whatever the score.</summary>
    public bool ChangeBirdType()
    {
        var r = Scene.Random.Range(0, 10);
        return r >= 6 && Score > TypeChangeScore;
    }

    /// <summary>The candidate types for the score, shuffled; the deployment takes the first.</summary>
    public int[] DetermineBirdTypeIndexes()
    {
        var score = Score;
        var candidates = score <= TypeChangeScore ? _candidates[0] : score <= 2 * TypeChangeScore ? _candidates[1] : _candidates[2];
        for (var i = 0; i < candidates.Length; i++)
        {
            candidates[i] = i;
        }

        RandFuncs.Shuffle(Scene.Random, candidates);
        return candidates;
    }

    private static int Score => ScoreManager.Instance?.Counter_Score ?? 0;
}
