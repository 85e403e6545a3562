using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Cosmetics;

/// <summary>The face-mask promotion: whether it runs and how often it was shown on this device.</summary>
public sealed class PromotionEventManager : Singleton<PromotionEventManager>
{
    /// <summary>A setting: the face-mask promotion is running.</summary>
    public bool IsFaceMaskEvent { get; set; }

    /// <summary>How often the promotion was shown; kept in the local store.</summary>
    public int FaceMaskEventReminderCount { get; set; }
}
