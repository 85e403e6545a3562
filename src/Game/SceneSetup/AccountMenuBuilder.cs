/*
 * Puts together the account menus in code and hands them to the caller. Build runs one private
 * method per menu; each makes a screen with a card on it, fills the card through the small helpers
 * further down, collects the widgets in a menu component and adds a UiForm for the keys. The
 * object and its component come back as a pair and go to the caller's slot callback; the component
 * is not added to the object here. The policy page is the exception: it attaches its own
 * component, is switched off and is not reported. Positions count from the centre of the parent,
 * so a card's height and its y values must change together.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Menus.Accounts;

namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>
/// Builds the account menus (authentication, login, registration, intro, player settings) on the
/// menus' canvas, each a card in the field's style and a form: Enter sends, Tab moves between
/// the fields, Escape closes where there is a close button.
/// </summary>
internal static class AccountMenuBuilder
{
    private const float FieldTextSize = 56f;
    private const float StatusSize = 50f;
    /// <summary>
    /// Also the text size of the policy page, so a change here alters that page as well as the
    /// server reports.
    /// </summary>
    private const float DebugSize = 48f;
    private const float LinkTextSize = 48f;
    /// <summary>
    /// Leaves 70 units free at each side of a text centred on the card.
    /// </summary>
    private const float InnerWidth = MenuLayout.CardWidth - 140f;

    /// <summary>
    /// The y values of stacked fields rely on this height. Login puts its fields at 250 and 80, so
    /// 170 - 140 leaves a gap of 30; Registration's step of 165 leaves 25. A taller field needs new
    /// y values in both.
    /// </summary>
    private static readonly Vector2 FieldSize = new(760f, 140f);
    private static readonly Color FieldColor = Color.FromHex("#EEF3F8");
    private static readonly Color Secondary = Color.FromHex("#DCE6F0");

    /// <summary>Builds the five menus and hands each to <paramref name="slot"/> with its type.</summary>
    public static void Build(Scene scene, SceneObject canvas, PolicyPages policies, Action<MenuTypes, SceneObject, UIMenu> slot)
    {
        // Each menu is handed over as soon as it is built. The UI draws in hierarchy order, so the
        // order of these calls also decides which menu lies on top if two are active at once.
        var (authentication, authenticationMenu) = Authentication(scene, canvas, policies);
        slot(MenuTypes.Menu_PlayerAuthentication, authentication, authenticationMenu);
        var (settings, settingsMenu) = Settings(scene, canvas);
        slot(MenuTypes.Menu_PlayerSettings, settings, settingsMenu);
        var (registration, registrationMenu) = Registration(scene, canvas, policies);
        slot(MenuTypes.Menu_AccountRegistration, registration, registrationMenu);
        var (intro, introMenu) = Intro(scene, canvas);
        slot(MenuTypes.Menu_Intro, intro, introMenu);
        var (login, loginMenu) = Login(scene, canvas);
        slot(MenuTypes.Menu_AccountLogin, login, loginMenu);
        // Comes last and has no slot call, because no MenuTypes value stands for this page; it
        // deactivates itself instead.
        Policies(scene, canvas);
    }

    private static (SceneObject, UIMenu) Authentication(Scene scene, SceneObject canvas, PolicyPages policies)
    {
        // The same constant goes to Card and CloseButton, so the two agree on the card's size.
        // With 1320 the card's edges lie at 660 and -660, which puts the title at 510 150 units
        // below the top.
        const float height = 1320f;
        var menu = MenuLayout.Screen(scene, nameof(MenuTypes.Menu_PlayerAuthentication), canvas, Palette.Shade);
        var card = MenuLayout.Card(scene, "Card", menu, new Vector2(0f, 60f), height);
        var title = MenuLayout.Title(scene, card, 510f, string.Empty);
        var subtitle = Body(scene, "Subtitle", card, 340f, string.Empty);
        var field = Field(scene, "NicknameInputField", card, 200f, "Your fancy name");
        // Groups the register button so that the menu can hide it by switching off one object. The
        // section is given no offset, so its children use the same y values as things placed
        // directly on the card.
        var section = scene.CreateObject("RegistrationSection", card);
        var register = MenuLayout.Button(scene, "RegistrationButton", section, new Vector2(0f, 40f), "LET'S FLY!");
        // Shares its position with the register button but hangs on the card, outside the section,
        // so it stays when the section is switched off. The two cover each other, so just one of
        // them can be in use at a time.
        var retry = MenuLayout.Button(scene, "RetryButton", card, new Vector2(0f, 40f), "TRY AGAIN");
        var status = Status(scene, card, -150f);
        var debug = Debug(scene, card, -290f);
        var (terms, privacy, ugc) = PolicyRow(scene, card, -500f);
        // The close button is made inside this initializer, after the card's other parts, and so
        // comes last in the card's drawing order.
        var component = new PlayerAuthenticationMenu
        {
            CloseButton = MenuLayout.CloseButton(scene, card, height),
            RegistrationButton = register,
            NicknameInputField = field,
            StatusText = status,
            Title = title,
            Subtitle = subtitle,
            DebugText = debug,
            RegistrationSection = section,
            RetryButton = retry,
            ToCButton = terms,
            PrivacyPolicyButton = privacy,
            UGCPolicyButton = ugc,
            Policies = policies,
        };
        // Has to follow the initializer, since the close button exists only from then on. Enter is
        // tied to the register button and Escape to the close button.
        Form(menu, register, component.CloseButton);
        return (menu, component);
    }

    private static (SceneObject, UIMenu) Login(Scene scene, SceneObject canvas)
    {
        const float height = 1360f;
        var menu = MenuLayout.Screen(scene, nameof(MenuTypes.Menu_AccountLogin), canvas, Palette.Shade);
        var card = MenuLayout.Card(scene, "Card", menu, new Vector2(0f, 60f), height);
        var title = MenuLayout.Title(scene, card, 520f, "LOG IN");
        var subtitle = Body(scene, "Subtitle", card, 410f, "Welcome back, flyer!");
        var username = Field(scene, "UsernameInputField", card, 250f, "User name");
        var password = Field(scene, "PasswordInputField", card, 80f, "Password");
        // Set afterwards because Field builds a plain text field and has no parameter for the
        // content type.
        password.ContentType = InputContentType.Password;
        var login = MenuLayout.Button(scene, "LoginButton", card, new Vector2(0f, -100f), "LOG IN");
        var register = MenuLayout.Button(scene, "RegisterButton", card, new Vector2(0f, -290f), "NEW ACCOUNT", Secondary);
        // Lies over the fields on purpose-made numbers: the body is 220 high around y 120 and
        // spans 10 to 230, across the password field (10 to 150) and the lower part of the user
        // name field (180 to 320). Being created after the fields, it draws on top of them once it
        // is activated.
        var bird = Bird(scene, card, new Vector2(0f, 120f));
        var status = Status(scene, card, -450f);
        var debug = Debug(scene, card, -570f);
        var component = new AccountLoginMenu
        {
            CloseButton = MenuLayout.CloseButton(scene, card, height),
            UsernameInputField = username,
            PasswordInputField = password,
            StatusText = status,
            Title = title,
            Subtitle = subtitle,
            DebugText = debug,
            LoginButton = login,
            RegisterButton = register,
            PlayerBird_2D = bird,
        };
        Form(menu, login, component.CloseButton);
        return (menu, component);
    }

    private static (SceneObject, UIMenu) Registration(Scene scene, SceneObject canvas, PolicyPages policies)
    {
        const float height = 1560f;
        var menu = MenuLayout.Screen(scene, nameof(MenuTypes.Menu_AccountRegistration), canvas, Palette.Shade);
        var card = MenuLayout.Card(scene, "Card", menu, new Vector2(0f, 40f), height);
        var title = MenuLayout.Title(scene, card, 620f, "REGISTER");
        var subtitle = Body(scene, "Subtitle", card, 510f, "Keep your birds safe");
        // Holds the three fields and the button, so the menu can take the whole entry part away
        // with one switch. Status and debug text are children of the card and stay visible to
        // report the result.
        var section = scene.CreateObject("RegistrationSection", card);
        var username = Field(scene, "UsernameInputField", section, 350f, "User name");
        var password = Field(scene, "PasswordInputField", section, 185f, "Password");
        password.ContentType = InputContentType.Password;
        var email = Field(scene, "EmailInputField", section, 20f, "E-mail");
        var register = MenuLayout.Button(scene, "RegistrationButton", section, new Vector2(0f, -170f), "REGISTER");
        var status = Status(scene, card, -350f);
        var debug = Debug(scene, card, -480f);
        // A section of its own, so the policy links can be shown or hidden independently of the
        // entry fields.
        var policySection = scene.CreateObject("PolicySection", card);
        var (terms, privacy, ugc) = PolicyRow(scene, policySection, -640f);
        var component = new AccountRegistrationMenu
        {
            CloseButton = MenuLayout.CloseButton(scene, card, height),
            RegistrationButton = register,
            UsernameInputField = username,
            PasswordInputField = password,
            EmailInputField = email,
            StatusText = status,
            Title = title,
            Subtitle = subtitle,
            DebugText = debug,
            RegistrationSection = section,
            PolicySection = policySection,
            ToCButton = terms,
            PrivacyPolicyButton = privacy,
            UGCPolicyButton = ugc,
            Policies = policies,
        };
        Form(menu, register, component.CloseButton);
        return (menu, component);
    }

    private static (SceneObject, UIMenu) Settings(Scene scene, SceneObject canvas)
    {
        const float height = 1100f;
        var menu = MenuLayout.Screen(scene, nameof(MenuTypes.Menu_PlayerSettings), canvas, Palette.Shade);
        var card = MenuLayout.Card(scene, "Card", menu, new Vector2(0f, 80f), height);
        // The results of this call and the next are dropped because the menu component has no
        // property for them; their wording stays as written here.
        MenuLayout.Title(scene, card, 410f, "SETTINGS");
        Body(scene, "Text_NicknameLabel", card, 290f, "Your name on the boards");
        var nickname = UiFactory.Text(scene, "NicknameText", card, new Vector2(0f, 170f), new Vector2(InnerWidth, 120f), string.Empty, 72f, Palette.Ink);
        // Takes the same place as the nickname text, at y 170, just as the rename and save buttons
        // share the point (0, 0). Each pair is two states of one spot: reading the name or editing
        // it.
        var field = Field(scene, "NicknameInputField", card, 170f, "Your fancy name");
        var edit = MenuLayout.Button(scene, "EditNicknameButton", card, new Vector2(0f, 0f), "RENAME", Secondary);
        var confirm = MenuLayout.Button(scene, "ConfirmNicknameButton", card, new Vector2(0f, 0f), "SAVE NAME");
        var register = MenuLayout.Button(scene, "RegisterAccountButton", card, new Vector2(0f, -200f), "REGISTER");
        var status = Status(scene, card, -380f);
        // Start in the reading state: name and rename button visible, input field and save button
        // hidden. Leaving any of these active would draw it over its partner.
        field.SceneObject.SetActive(false);
        confirm.SceneObject.SetActive(false);
        var component = new PlayerSettingsMenu
        {
            CloseButton = MenuLayout.CloseButton(scene, card, height),
            NicknameText = nickname,
            EditNicknameButton = edit,
            ConfirmNicknameButton = confirm,
            NicknameInputField = field,
            RegisterAccountButton = register,
            StatusText = status,
        };
        // Enter is tied to the save button, the one that belongs to the input field, and not to
        // the rename button in the same place.
        Form(menu, confirm, component.CloseButton);
        return (menu, component);
    }

    private static (SceneObject, UIMenu) Intro(Scene scene, SceneObject canvas)
    {
        const float height = 900f;
        var menu = MenuLayout.Screen(scene, nameof(MenuTypes.Menu_Intro), canvas, Palette.Shade);
        var card = MenuLayout.Card(scene, "Card", menu, new Vector2(0f, 60f), height);
        MenuLayout.Title(scene, card, 300f, "HELLO, FLYER!");
        Body(scene, "Subtitle", card, 180f, "Play as a guest or log in");
        var quickPlay = MenuLayout.Button(scene, "QuickPlayButton", card, new Vector2(0f, 0f), "QUICK PLAY");
        var login = MenuLayout.Button(scene, "LoginAccountButton", card, new Vector2(0f, -200f), "LOG IN", Secondary);
        var component = new IntroMenu { QuickPlayButton = quickPlay, LoginAccountButton = login };
        // This card has no close button, so there is nothing for Escape to press; the player has
        // to pick one of the two buttons.
        Form(menu, quickPlay, null);
        return (menu, component);
    }

    /// <summary>The policy page: a card of text that no menu opens, kept inactive on the canvas.</summary>
    private static void Policies(Scene scene, SceneObject canvas)
    {
        var menu = MenuLayout.Screen(scene, "Menu_Policies", canvas, Palette.Shade);
        var card = MenuLayout.Card(scene, "Card", menu, Vector2.Zero, 1400f);
        // The text box is 1200 high in a card of 1400, leaving 100 units above and below. The
        // wording comes from PoliciesMenu, so it is edited there.
        var text = UiFactory.Text(scene, "ScrollViewText", card, Vector2.Zero, new Vector2(InnerWidth, 1200f), PoliciesMenu.PrivacyPolicyText, DebugSize, Palette.Ink);
        menu.AddComponent(new PoliciesMenu { ScrollViewText = text });
        menu.SetActive(false);
    }

    /// <summary>
    /// The form sits on the menu's own object, one per menu. A null cancel is allowed and means
    /// that the menu has no button for Escape.
    /// </summary>
    private static void Form(SceneObject menu, UiButton submit, UiButton? cancel) =>
        menu.AddComponent(new UiForm { SubmitButton = submit, CancelButton = cancel });

    /// <summary>
    /// The y value is relative to the parent, which may be the card or a section on it. The field
    /// is returned so that callers can adjust it further, as the password fields do.
    /// </summary>
    private static UiInputField Field(Scene scene, string name, SceneObject parent, float y, string placeholder)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(0f, y, 0f);
        return obj.AddComponent(new UiInputField
        {
            Size = FieldSize,
            FontSize = FieldTextSize,
            Padding = 36f,
            CornerRadius = 44f,
            BackgroundColor = FieldColor,
            TextColor = Palette.Ink,
            CaretColor = Palette.AccentDark,
            PlaceholderColor = Palette.Ink.WithAlpha(0.4f),
            Placeholder = placeholder,
        });
    }

    private static UiText Body(Scene scene, string name, SceneObject card, float y, string text) =>
        UiFactory.Text(scene, name, card, new Vector2(0f, y), new Vector2(InnerWidth, 90f), text, MenuLayout.BodySize, Palette.Ink.WithAlpha(0.75f));

    /// <summary>
    /// The box is 140 high around y, and Debug's is 120. In Authentication they stand at -150 and
    /// -290, so status ends at -220 and debug starts at -230; moving one means checking the other.
    /// </summary>
    private static UiText Status(Scene scene, SceneObject card, float y) =>
        UiFactory.Text(scene, "StatusText", card, new Vector2(0f, y), new Vector2(InnerWidth, 140f), string.Empty, StatusSize, Palette.Ink);

    /// <summary>Where the server's own report goes: small and quiet, but all of it readable.</summary>
    private static UiText Debug(Scene scene, SceneObject card, float y) =>
        UiFactory.Text(scene, "DebugText", card, new Vector2(0f, y), new Vector2(InnerWidth, 120f), string.Empty, DebugSize, Palette.AccentDark);

    private static (UiButton Terms, UiButton Privacy, UiButton Ugc) PolicyRow(Scene scene, SceneObject parent, float y)
    {
        // Wide enough for "Community" on one line in the window's font.
        var size = new Vector2(270f, 96f);
        // Captures parent, y and size, so the three links differ only in name, x and label and
        // cannot drift out of line.
        UiButton Link(string name, float x, string label) =>
            UiFactory.Button(scene, name, parent, new Vector2(x, y), size, label, LinkTextSize, Secondary, Palette.Ink);
        // Callers unpack this tuple by position and all three values are UiButton, so swapping two
        // entries would still compile and open the wrong policy. The centres are 285 apart and the
        // buttons 270 wide, which leaves gaps of 15 and a row 840 wide.
        return (Link("ToCButton", -285f, "Terms"), Link("PrivacyPolicyButton", 0f, "Privacy"), Link("UGCPolicyButton", 285f, "Community"));
    }

    /// <summary>A small bird of circles, in the player's colours, shown while a login is under way.</summary>
    private static SceneObject Bird(Scene scene, SceneObject card, Vector2 position)
    {
        var bird = scene.CreateObject("PlayerBird_2D", card);
        bird.Transform.LocalPosition = new Vector3(position, 0f);
        // The panels go from back to front, since the UI draws in hierarchy order. A corner radius
        // of half the side makes a circle: 110 for the 220 body, 35 for the 70 eye. The beak
        // starts at x 90, inside the body's edge at 110, so no gap shows.
        UiFactory.Panel(scene, "Body", bird, Vector2.Zero, new Vector2(220f, 220f), Palette.Accent, 110f);
        UiFactory.Panel(scene, "Wing", bird, new Vector2(-40f, -20f), new Vector2(110f, 80f), Palette.AccentDark, 40f);
        UiFactory.Panel(scene, "Eye", bird, new Vector2(45f, 45f), new Vector2(70f, 70f), Palette.Paper, 35f);
        UiFactory.Panel(scene, "Pupil", bird, new Vector2(55f, 45f), new Vector2(32f, 32f), Palette.Ink, 16f);
        UiFactory.Panel(scene, "Beak", bird, new Vector2(125f, 0f), new Vector2(70f, 44f), Palette.AccentDark, 20f);
        // Starts hidden, as it would otherwise cover the login fields.
        bird.SetActive(false);
        return bird;
    }
}
