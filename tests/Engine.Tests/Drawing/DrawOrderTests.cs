/*
 * Checks in which order a scene draws its components and which ones it leaves out. Add creates an
 * object with a Mark, which draws the object's name as text, and Drawn runs one scene draw and
 * returns the names the recording renderer received. Comparing that list with the expected names
 * therefore tests order and skipping together.
 */
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Tests.Scenes;

namespace FlumboozleBirds.Engine.Tests.Drawing;

public class DrawOrderTests
{
    private readonly Rig _rig = new();
    private readonly RecordingRenderer _renderer = new();

    /// <summary>Draws its object's name as a text, so the order of the texts is the draw order.</summary>
    private sealed class Mark : Renderable
    {
        public bool Fail { get; set; }

        public override void Draw(IRenderer renderer)
        {
            // Thrown before the text is sent, so a failing mark leaves no name in the list.
            if (Fail)
            {
                throw new InvalidOperationException("cannot draw");
            }

            renderer.DrawText(SceneObject.Name, default, 10f, Color.White);
        }
    }

    private Mark Add(string name, int order = 0, RenderLayer layer = RenderLayer.World, SceneObject? parent = null)
    {
        var mark = _rig.Scene.CreateObject(name, parent).AddComponent<Mark>();
        mark.SortingOrder = order;
        mark.Layer = layer;
        return mark;
    }

    private string[] Drawn()
    {
        // The renderer collects over all draws, so old texts go first and the result holds a
        // single pass.
        _renderer.Texts.Clear();
        _rig.Scene.Draw(_renderer);
        return _renderer.Texts.ToArray();
    }

    [Fact]
    public void The_world_is_drawn_by_sorting_order_then_hierarchy_order_and_the_ui_after_it()
    {
        Add("menu", order: -100, layer: RenderLayer.Ui);
        var ground = Add("ground", order: 0);
        Add("pipe", order: 0, parent: ground.SceneObject);
        Add("bird", order: 10);
        Add("sky", order: -5);
        Add("cloud", order: 0);
        Add("score", order: -100, layer: RenderLayer.Ui);

        // The layer outranks the sorting order: menu and score come last despite -100. Among the
        // three at order 0, pipe follows its parent ground and precedes cloud, the next root
        // object.
        Assert.Equal(["sky", "ground", "pipe", "cloud", "bird", "menu", "score"], Drawn());
    }

    /// <summary>
    /// Forty items, because .NET's built-in sorts are unstable but use insertion sort on 16 or
    /// fewer, which would keep equal items in order by luck.
    /// </summary>
    [Fact]
    public void Equal_orders_keep_hierarchy_order_among_many()
    {
        var names = Enumerable.Range(0, 40).Select(i => $"m{i:00}").ToArray();
        foreach (var name in names)
        {
            Add(name);
        }

        Assert.Equal(names, Drawn());
    }

    [Fact]
    public void Inactive_objects_their_children_and_disabled_drawings_are_skipped()
    {
        var hidden = Add("hidden");
        Add("hidden child", parent: hidden.SceneObject);
        Add("disabled").Enabled = false;
        Add("shown");

        // Only the parent is switched off; its child has to vanish with it, though its own state
        // is untouched.
        hidden.SceneObject.SetActive(false);

        Assert.Equal(["shown"], Drawn());
    }

    [Fact]
    public void A_drawing_that_fails_is_logged_and_the_rest_are_drawn()
    {
        Add("before");
        Add("broken").Fail = true;
        Add("after");

        Assert.Equal(["before", "after"], Drawn());
        // Exactly one error is expected, naming both the object and the exception's message, so
        // the log leads to the culprit.
        var error = Assert.Single(_rig.Errors);
        Assert.Contains("broken", error);
        Assert.Contains("cannot draw", error);
    }
}
