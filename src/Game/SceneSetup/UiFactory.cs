using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>Small builders for the UI elements the scene is made of.</summary>
internal static class UiFactory
{
    public static SceneObject Panel(Scene scene, string name, SceneObject? parent, Vector2 position, Vector2 size, Color color, float cornerRadius = 0f)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        obj.AddComponent(new UiImage { Size = size, Color = color, CornerRadius = cornerRadius, RaycastTarget = false });
        return obj;
    }

    /// <summary>A text; one that stands on the sky gets a soft shadow so it reads on light blue.</summary>
    public static UiText Text(Scene scene, string name, SceneObject? parent, Vector2 position, Vector2 size, string text, float fontSize, Color color, bool onSky = false)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        return obj.AddComponent(new UiText
        {
            Size = size,
            Text = text,
            FontSize = fontSize,
            Color = color,
            ShadowColor = onSky ? Palette.Ink.WithAlpha(0.45f) : Color.Clear,
            ShadowOffset = new Vector2(MathF.Min(fontSize * 0.05f, 5f), -MathF.Min(fontSize * 0.07f, 7f)),
        });
    }

    /// <summary>A button with its image and label; it bumps on hover unless <paramref name="hoverMotion"/> is off (a full-screen tap area).</summary>
    public static UiButton Button(Scene scene, string name, SceneObject? parent, Vector2 position, Vector2 size, string label, float fontSize, Color color, Color labelColor, bool hoverMotion = true)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        obj.AddComponent(new UiImage { Size = size, Color = color, CornerRadius = size.Y * 0.3f });
        var button = obj.AddComponent(new UiButton());
        if (label.Length > 0)
        {
            Text(scene, name + "_Label", obj, Vector2.Zero, size, label, fontSize, labelColor);
        }

        if (hoverMotion)
        {
            MotionBuilder.HoverBump(button);
        }

        return button;
    }
}
