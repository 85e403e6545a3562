namespace FlumboozleBirds.Game.Menus;

/// <summary>Every menu of the game; the value is also the menu's position in <see cref="MenuManager.Menus"/>.</summary>
public enum MenuTypes
{
    Menu_PreGame = 0,
    Menu_InGame = 1,
    Menu_PauseGame = 2,
    Menu_Tutorial = 3,
    Menu_PreAds = 4,
    Menu_VariantSelection = 5,
    Menu_CallToAction = 6,
    Menu_Leaderboard = 7,
    Menu_PlayerAuthentication = 8,
    Menu_PlayerSettings = 9,
    Menu_PromotionEvent = 10,
    Menu_BirdEquipment = 11,
    Menu_ItemUnlock = 12,
    Menu_GameModeSelection = 13,
    Menu_StageSelection = 14,
    Menu_AccountRegistration = 15,
    Menu_Intro = 16,
    Menu_AccountLogin = 17,
}
