using FlumboozleBirds.Engine.Time;
using FlumboozleBirds.Game.Data;

namespace FlumboozleBirds.Game.Cosmetics;

/// <summary>
/// An unlock check as reusable steps, as it runs at every game end: it waits until each record that
/// has begun loading has loaded, one record after another, then runs the check.
/// </summary>
internal sealed class UnlockCheckSteps(Func<IReadOnlyList<PlayerData_FlagItem>?> records, float waitStep, Action check) : SequenceSteps
{
    private int _record;

    protected override bool Run(int index, out Wait wait)
    {
        wait = Wait.Seconds(waitStep);
        if (index == 0)
        {
            _record = 0;
        }

        if (records() is { } list)
        {
            for (; _record < list.Count; _record++)
            {
                if (list[_record].IsInited && !list[_record].IsLoaded)
                {
                    return true;
                }
            }
        }

        check();
        return false;
    }
}
