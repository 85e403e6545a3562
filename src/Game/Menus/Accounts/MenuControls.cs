using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Data;

namespace FlumboozleBirds.Game.Menus.Accounts;

/// <summary>Shows, hides and fills a menu's controls; a control the scene lacks is skipped.</summary>
internal static class MenuControls
{
    public static void Show(this Component? control, bool visible) => control?.SceneObject.SetActive(visible);

    public static void Show(this SceneObject? section, bool visible) => section?.SetActive(visible);

    public static void Set(this UiText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }

    /// <summary>
    /// A name field's edit, ended by the player, becomes the profile's nickname. An edit that ends
    /// because the menu closed stores nothing: the profile may have loaded another name since.
    /// </summary>
    public static void StoreNicknameFrom(UiInputField field, string text)
    {
        if (field.IsActiveAndEnabled && PlayerDataManager.Instance?.PlayerProfile is { } profile)
        {
            profile.Nickname = text;
        }
    }

    /// <summary>The field's text, or empty when the scene has no such field.</summary>
    public static string TextOf(UiInputField? field) => field?.Text ?? string.Empty;
}
