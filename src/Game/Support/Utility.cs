/*
 * Gathers stateless helpers for collecting child objects and components, switching UI colours and
 * buttons, and handling text, numbers and Unix time. The three methods that fill a list from a
 * parent first go through CheckParentAndList, which logs a missing argument and makes them return
 * with the list untouched. The remaining helpers do not check their arguments, so callers must
 * pass usable ones.
 */
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Game.Support;

/// <summary>Screen-position, child-list, text and UI helpers.</summary>
public static partial class Utility
{
    public const string MissingListMessage = "Target Children List is not assigned";

    /// <summary>The world position of a viewport point of the camera.</summary>
    public static Vector3 GetCameraRelativePos(float left, float up) => ScreenSpace.ViewportToWorld(left, up);

    public static int GetChildCount(SceneObject obj) => obj.Transform.ChildCount;

    /// <summary>Fills the list with the component of each direct child; with inactive children an empty entry stands for a child without one.</summary>
    public static void AssignChildrenComponentToList<T>(SceneObject? parent, List<T?>? list, bool getInactiveObject) where T : class
    {
        if (!CheckParentAndList(parent, list))
        {
            return;
        }

        // Both null-forgiving marks rest on the check above, which returns true only when parent
        // and list are set.
        list!.Clear();
        var transform = parent!.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (getInactiveObject)
            {
                list.Add(child.GetComponent<T>());
            }
            else if (child.ActiveSelf)
            {
                // Skipped inactive children shift the indexes: for children on, off, on, the third
                // child's entry lands at index 1. Only with getInactiveObject does an entry's
                // index equal its child's index.
                list.Add(child.GetComponent<T>());
            }
        }
    }

    /// <summary>
    /// Replaces the list's content with the direct children, inactive ones included, so list index
    /// and child index agree.
    /// </summary>
    public static void AssignChildrenSceneObjectToList(SceneObject? parent, List<SceneObject>? list)
    {
        if (!CheckParentAndList(parent, list))
        {
            return;
        }

        list!.Clear();
        for (var i = 0; i < parent!.Transform.ChildCount; i++)
        {
            list.Add(parent.Transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>Appends every component of the class below the parent, each child then its subtree.</summary>
    public static void FindAndAssignChildrenComponentToList<T>(SceneObject? parent, List<T>? list) where T : class
    {
        if (!CheckParentAndList(parent, list))
        {
            return;
        }

        // The list is not cleared first, so earlier entries stay. The search starts at the
        // children, which leaves out components on the parent itself.
        for (var i = 0; i < parent!.Transform.ChildCount; i++)
        {
            parent.Transform.GetChild(i).SceneObject.GetComponentsInChildren(list!, includeInactive: true);
        }
    }

    /// <summary>Removes every space character; tabs and line breaks stay.</summary>
    public static string RemoveWhiteSpaceFromString(string text) => text.Replace(" ", string.Empty, StringComparison.Ordinal);

    public static void RemoveWhiteSpaceFromStringList(IList<string> texts)
    {
        for (var i = 0; i < texts.Count; i++)
        {
            texts[i] = RemoveWhiteSpaceFromString(texts[i]);
        }
    }

    /// <summary>
    /// The target is coloured first, so a target that is also in otherImages ends in originalColor.
    /// </summary>
    public static void CheckHighlightImages(UiImage targetImage, Color highlightedColor, Color originalColor, IReadOnlyList<UiImage> otherImages)
    {
        targetImage.Color = highlightedColor;
        for (var i = 0; i < otherImages.Count; i++)
        {
            otherImages[i].Color = originalColor;
        }
    }

    public static void SetEnableButtons(bool active, IReadOnlyList<UiButton> buttons)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            buttons[i].Interactable = active;
        }
    }

    /// <summary>A whole number in [min, max) that is never <paramref name="except"/>.</summary>
    public static int GetRandomIntWithException(Engine.Randomness.SeededRandom random, int min, int max, int except)
    {
        // Draws from one value fewer, then shifts results from except upwards by one to close the
        // gap. With min 0, max 5 and except 2, the draw is 0 to 3, and 2 and 3 become 3 and 4.
        // This needs except within [min, max); otherwise one permitted number can never come up.
        var value = random.Range(min, max - 1);
        return value >= except ? value + 1 : value;
    }

    /// <summary>
    /// A zero b throws DivideByZeroException; a zero a counts as divisible by any other b.
    /// </summary>
    public static bool IsDivisible(int a, int b) => a % b == 0;

    /// <summary>
    /// Accepts ASCII letters and digits only, and at least one of them, so an empty text gives
    /// false.
    /// </summary>
    public static bool IsAlphaNumeric(string text) => AlphaNumeric().IsMatch(text);

    public static byte[] GetBytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Only decodes UTF-8 and does not check for JSON; invalid byte sequences become replacement
    /// characters.
    /// </summary>
    public static string GetJson(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    public static DateTimeOffset ConvertFromUnixTimestamp(long seconds) => DateTimeOffset.FromUnixTimeSeconds(seconds);

    /// <summary>
    /// The offset does not change the result, and fractions of a second are dropped.
    /// </summary>
    public static long ConvertToUnixTimestamp(DateTimeOffset time) => time.ToUniversalTime().ToUnixTimeSeconds();

    /// <summary>
    /// Checks the parent first, so when both are missing only the parent is logged. Without a
    /// loaded scene nothing is logged, but the result is still false.
    /// </summary>
    private static bool CheckParentAndList(SceneObject? parent, object? list)
    {
        var log = Scene.Loaded?.Log;
        if (parent is null)
        {
            log?.Error("The parent object is not assigned.");
            return false;
        }

        if (list is null)
        {
            log?.Error(MissingListMessage);
            return false;
        }

        return true;
    }

    // \z, not $: $ also matches before a final line break.
    [GeneratedRegex(@"^[a-zA-Z0-9]+\z")]
    private static partial Regex AlphaNumeric();
}
