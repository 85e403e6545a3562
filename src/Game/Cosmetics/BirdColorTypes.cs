/*
 * Names the six colour types that ColorManager turns into tone pairs.
 */
namespace FlumboozleBirds.Game.Cosmetics;

public enum BirdColorTypes
{
    Red = 0,
    Blue = 1,
    Green = 2,
    Orange = 3,
    Purple = 4,
    Platinum = 5,
}
