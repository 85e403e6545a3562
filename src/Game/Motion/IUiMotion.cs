namespace FlumboozleBirds.Game.Motion;

/// <summary>A UI motion that plays on request and stops where it is; the menu background drives its hills and clouds through it.</summary>
public interface IUiMotion
{
    void PlayAnimation();

    void StopAnimation();
}
